using Trellan.Platform;

namespace TrellanEngine.Scripts.Pooling;

/// <summary>Lets a group object go away once its pooled children have all been freed.</summary>
public class Die : Component
{
    /// <summary>
    /// Takes the emptied group instead of destroying it, when set: the level manager keeps its groups for the next
    /// ones it lays out, so a run makes no new object for each group.
    /// </summary>
    [NonSerialized] public Action<SceneObject>? Keep;

    public void Destroy()
    {
        if (Keep != null) Keep(SceneObject);
        else SceneObject.Destroy();
    }
}
