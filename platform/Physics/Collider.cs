using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trellan.Platform;

/// <summary>
/// A collision shape on a scene object. While the component is enabled on an active object it takes part in its
/// scene's physics: trigger tracking, queries and, when solid, the rigid-body simulation. Its world shape follows
/// the object's position, rotation and scale.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never blocks bodies.</summary>
    public bool IsTrigger;
    private Vector3 _center;

    // Live physics state; a copy made by instantiation starts without it.
    [NonSerialized] internal PhysicsWorld? Owner;
    [NonSerialized] internal int Id;
    [NonSerialized] internal int WorldIndex = -1;
    [NonSerialized] internal WorldShape Shape;
    [NonSerialized] private int _shapeTransformVersion = -1, _shapeRevision = -1;
    [NonSerialized] private int _revision;
    [NonSerialized] internal Rigidbody? Body;
    [NonSerialized] internal bool WasSolid;
    [NonSerialized] internal float SweepMin, SweepMax;
    [NonSerialized] internal JBody? StaticBody;
    [NonSerialized] internal RigidBodyShape? JitterShape;
    [NonSerialized] internal Vector4 BuiltSignature;
    [NonSerialized] internal Vector3 BuiltOffset;
    [NonSerialized] internal Quaternion BuiltRotation;
    /// <summary>Bumped whenever <see cref="Shape"/> is recomputed; the simulation skips colliders whose stamp it has seen.</summary>
    [NonSerialized] internal int ShapeStamp;
    [NonSerialized] internal int SyncedShapeStamp = -1, SyncedPoseStamp = -1, CheckedPartStamp = -1;
    /// <summary>The shape last given to a static body, kept for the next time the collider takes part again.</summary>
    [NonSerialized] internal RigidBodyShape? SpareStaticShape;
    /// <summary>The collider's part of its rigid body's shape when last built, and the size it was built at: built again only when that changes.</summary>
    [NonSerialized] internal TransformedShape? BodyPart;
    [NonSerialized] internal Vector4 BodyPartSignature;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; _revision++; } }

    /// <summary>The world-space box around the collider, from the object's current pose.</summary>
    public Bounds Bounds => ComputeWorldShape().Bounds;

    /// <summary>The rigid body this collider belongs to: the nearest one on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var list = t.SceneObject.Components;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is Rigidbody rb && !rb.IsDestroyed) return rb;
            }
            return null;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="worldPoint"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint)
    {
        var s = ComputeWorldShape();
        return s.Kind == ShapeKind.None ? worldPoint : ShapeQueries.ClosestPoint(s, worldPoint);
    }

    /// <summary>Casts a ray against this collider alone, from the object's current pose.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var dir = MathX.SafeNormalize(ray.Direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        var s = ComputeWorldShape();
        if (s.Kind == ShapeKind.None || !RaycastShape(s, ray.Origin, dir, out float d, out var n) || d > maxDistance) return false;
        hit = new RaycastHit(this, ray.Origin + dir * d, n, d);
        return true;
    }

    protected sealed override void OnEnable() => Scene?.Physics.Register(this);
    protected sealed override void OnDisable() => Owner?.Unregister(this);

    /// <summary>The collider's shape placed by the object's current transform.</summary>
    internal abstract WorldShape ComputeWorldShape();

    /// <summary>The ray test against the placed shape; meshes test their triangles.</summary>
    internal virtual bool RaycastShape(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        ShapeQueries.Raycast(shape, origin, direction, out distance, out normal);

    /// <summary>The simulation shape in its own frame, built at the given world scale.</summary>
    internal abstract RigidBodyShape BuildJitterShape(in WorldShape shape);

    /// <summary>
    /// Makes <paramref name="built"/>, a shape this collider built for its rigid body and now out of the simulation,
    /// what <see cref="BuildJitterShape"/> would build for <paramref name="shape"/>: a collider that changes size (a
    /// shrinking piece, a pooled piece with a new mesh) keeps its shape. False when it cannot; a new one is built.
    /// </summary>
    internal virtual bool ResizeJitterShape(RigidBodyShape built, in WorldShape shape) => false;

    /// <summary>A shape of this collider's kind that <see cref="ResizeJitterShape"/> can size later, or null.</summary>
    internal virtual RigidBodyShape? BlankJitterShape()
    {
        var shape = ComputeWorldShape();
        return shape.Kind == ShapeKind.None ? null : BuildJitterShape(shape);
    }

    /// <summary>Numbers that change whenever the simulation shape must be rebuilt (size, scale, mesh version).</summary>
    internal abstract Vector4 JitterSignature(in WorldShape shape);

    /// <summary>The world frame the simulation shape is built in.</summary>
    internal virtual void JitterFrame(in WorldShape shape, out Vector3 origin, out Quaternion rotation)
    {
        origin = shape.Center;
        rotation = shape.Rotation;
    }

    internal bool IsSolid => !IsTrigger && Shape.Kind != ShapeKind.None;

    /// <summary>Recomputes the cached world shape when the transform or a shape property changed since.</summary>
    internal void RefreshShape()
    {
        int revision = Revision;
        var t = Transform;
        if (t.Version == _shapeTransformVersion && revision == _shapeRevision) return;
        Shape = ComputeWorldShape();
        ShapeStamp++;
        _shapeTransformVersion = t.Version;
        _shapeRevision = revision;
    }

    /// <summary>Bumped by every setter that changes the shape.</summary>
    internal virtual int Revision => _revision;

    private protected void ShapeChanged() => _revision++;

    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);
}
