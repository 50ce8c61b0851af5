using System.Numerics;

namespace Trellan.Platform;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>The world point hit.</summary>
    public Vector3 Point { get; }
    /// <summary>The surface normal at the point, facing the ray.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance { get; }
    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>The transform of the hit collider's rigid body when it has one, else of the collider.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
}
