namespace Trellan.Platform;

/// <summary>A contact between two solid colliders, as told to the components of each.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
}
