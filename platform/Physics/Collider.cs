namespace Trellan.Platform;

/// <summary>A collision shape on a scene object. (Shapes and queries are filled in by the physics facility.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
