using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A contact between two solid colliders, as told to the components on one side of it. A value: telling a contact
/// makes no object, and one kept for later still says what it said.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; }
    /// <summary>The contact normal, pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; }
    /// <summary>The other side's velocity relative to this side's, when the contact began or ended.</summary>
    public Vector3 RelativeVelocity { get; }
}
