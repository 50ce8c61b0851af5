using Trellan.Platform;

namespace TrellanEngine.Scripts.Pooling;

/// <summary>Lets a group object go away once its pooled children have all been freed.</summary>
public class Die : Component
{
    public void Destroy() => SceneObject.Destroy();
}
