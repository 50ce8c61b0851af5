using Trellan.Platform;

namespace TrellanEngine.Scripts.Pooling;

/// <summary>A volume that hands pooled objects back to their pools as they leave it; the finish is never recycled.</summary>
public class PoolableObjectDestroyer : Component
{
    protected override void OnTriggerExit(Collider other) => Recycle(other.SceneObject);

    protected override void OnCollisionExit(Collision collision) => Recycle(collision.SceneObject);

    private static void Recycle(SceneObject leaving)
    {
        if (leaving.Name.Contains("Finish", StringComparison.Ordinal)) return;
        leaving.GetComponent<PoolableObject>()?.Destroy();
    }
}
