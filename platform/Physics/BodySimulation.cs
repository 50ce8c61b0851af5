using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Trellan.Platform.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trellan.Platform;

/// <summary>
/// The rigid-body simulation (a Jitter2 world, stepped on one thread): a body for every rigid body, built from its
/// solid colliders, and a static body for every solid collider without one (the road, obstacles). Static and
/// kinematic bodies follow their transforms; dynamic bodies write their poses back after each step.
/// </summary>
internal sealed class BodySimulation : IDisposable
{
    private readonly World _world = new();
    private readonly PhysicsWorld _physics;
    private readonly Dictionary<ulong, Collider> _owners = new(256);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _members = new(8);
    private readonly List<(RigidBodyShape Shape, Collider Owner, Vector3 Offset, Quaternion Rotation)> _parts = new(8);
    private readonly Action<Arbiter> _onBegin, _onEnd;
    // Static bodies of colliders that left, kept empty for the next collider that needs one (pooled objects come back).
    private readonly Stack<JBody> _spareStatics = new(64);
    private int _dynamicCount;
    private bool _disposed;

    public BodySimulation(PhysicsWorld physics)
    {
        _physics = physics;
        Contacts = new ContactTracker(_owners);
        _onBegin = Contacts.OnBegin;
        _onEnd = Contacts.OnEnd;
        _world.BroadPhaseFilter = new LayerFilter(this);
    }

    public ContactTracker Contacts { get; }
    public World World => _world;
    public int DynamicCount => _dynamicCount;

    public Vector3 Gravity
    {
        get => ToN(_world.Gravity);
        set => _world.Gravity = ToJ(value);
    }

    // ---- rigid bodies ----

    public void Add(Rigidbody rb)
    {
        if (_disposed) return;
        var body = rb.SpareIn == this ? rb.SpareBody : null;
        rb.SpareBody = null;
        rb.SpareIn = null;
        body ??= NewBody(rb);
        rb.Body = body;
        rb.ShapesDirty = true;
        rb.CenterOfMassOffset = Vector3.Zero;
        rb.AppliedDrag = rb.AppliedAngularDrag = -1f;
        rb.ResetStoredMotion();
        var t = rb.Transform;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Position = ToJ(t.Position);
        body.Orientation = ToJ(t.Rotation);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
        body.AffectedByGravity = rb.UseGravity;
        body.SetMassInertia(rb.Mass);
        body.AllowedMotion = rb.AllowedMotion;
        // A kept body was asleep while it waited.
        body.SetActivationState(true);
        if (!rb.IsKinematic) _dynamicCount++;
        rb.Depth = DepthOf(rb.Transform);
        _bodies.Add(rb);
    }

    private JBody NewBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
        return body;
    }

    /// <summary>
    /// Makes the simulation body of a rigid body not taking part yet, kept on it as a body taken out is
    /// (<see cref="Remove"/>), so that it joins later without making one.
    /// </summary>
    public void Prepare(Rigidbody rb)
    {
        if (_disposed || rb.Body != null || rb.SpareIn == this) return;
        var body = NewBody(rb);
        body.MotionType = MotionType.Kinematic;
        rb.SpareBody = body;
        rb.SpareIn = this;
    }

    /// <summary>
    /// Builds the part a collider of a rigid body will have in its body's shape, before it takes part: sized again when
    /// it joins (<see cref="Collider.ResizeJitterShape"/>), not made then.
    /// </summary>
    public static void Prepare(Collider c)
    {
        if (c.BodyPart != null || c.IsTrigger) return;
        var shape = c.BlankJitterShape();
        if (shape == null) return;
        c.BodyPart = new TransformedShape(shape, JVector.Zero);
        // Matches no size: the first build sizes the part.
        c.BodyPartSignature = new Vector4(float.NaN);
    }

    /// <summary>
    /// Takes a body out of the simulation. Its simulation body stays in the world, without shapes, asleep and with
    /// its constraints switched off, kept on the rigid body for the next time it takes part (pooled objects come
    /// back): <see cref="Discard"/> removes it for good.
    /// </summary>
    public void Remove(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        _bodies.Remove(rb);
        if (!rb.IsKinematic) _dynamicCount--;
        rb.Body = null;
        rb.ResetStoredMotion();
        if (_disposed) return;
        ReleaseShapes(body);
        foreach (var c in body.Constraints) c.IsEnabled = false;
        // Kinematic, not static, and left to fall asleep by itself (a second or so at rest): a body made static or
        // sent to sleep and brought back before the next step stays asleep in mid-air when it is woken.
        body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.SpareBody = body;
        rb.SpareIn = this;
    }

    /// <summary>Removes the simulation body a rigid body kept for its return (it is destroyed).</summary>
    public void Discard(Rigidbody rb)
    {
        var body = rb.SpareIn == this ? rb.SpareBody : null;
        rb.SpareBody = null;
        rb.SpareIn = null;
        if (body == null || _disposed) return;
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
        _world.Remove(body);
    }

    /// <summary>Switches a body between kinematic and dynamic.</summary>
    public void MotionChanged(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null || _disposed) return;
        if (rb.IsKinematic)
        {
            _dynamicCount--;
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            _dynamicCount++;
            var t = rb.Transform;
            body.MotionType = MotionType.Dynamic;
            body.Position = ToJ(t.Position + Vector3.Transform(rb.CenterOfMassOffset, t.Rotation));
            body.Orientation = ToJ(t.Rotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.LastPosition = t.Position;
            rb.LastRotation = t.Rotation;
            body.SetActivationState(true);
        }
        rb.PendingAcceleration = rb.PendingAngularAcceleration = Vector3.Zero;
    }

    // ---- colliders ----

    /// <summary>Drops a collider's static body, or marks its rigid body for a rebuild.</summary>
    public void ColliderRemoved(Collider c)
    {
        if (c.StaticBody != null) RemoveStatic(c);
        if (c.Body != null) c.Body.ShapesDirty = true;
    }

    // ---- stepping ----

    /// <summary>Brings the simulation up to date with the scene: bodies, shapes, poses and queued forces.</summary>
    public void PreStep(float dt, List<Collider> colliders)
    {
        if (_disposed) return;
        bool followStatics = _dynamicCount > 0; // moving non-dynamic bodies only matters when something can hit them
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            bool solid = c.IsSolid;
            if (solid && c.Body == null) SyncStatic(c, followStatics);
            else if (c.StaticBody != null) RemoveStatic(c);
            if (solid && c.Body != null && !c.Body.ShapesDirty && (c.JitterShape == null || c.CheckedPartStamp != c.ShapeStamp))
            {
                // A part only goes stale when its collider moved or changed, which bumps the stamp.
                if (PartIsStale(c)) c.Body.ShapesDirty = true;
                c.CheckedPartStamp = c.ShapeStamp;
            }
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Depth = DepthOf(_bodies[i].Transform);
        SortBodiesByDepth();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.ShapesDirty) Rebuild(rb, colliders);
            SyncPose(rb, followStatics, dt);
            ApplyQueuedMotion(rb, dt);
        }
    }

    /// <summary>Advances the dynamic bodies and copies their poses to the transforms; false when nothing moved.</summary>
    public bool Simulate(float dt)
    {
        if (_disposed || _dynamicCount == 0) return false;
        long mark = LibraryAllocations.Mark();
        _world.Step(dt, false);
        LibraryAllocations.Library(mark);
        bool moved = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic || !body.IsActive) continue;
            var rot = Quaternion.Normalize(ToN(body.Orientation));
            var pos = ToN(body.Position) - Vector3.Transform(rb.CenterOfMassOffset, rot);
            var t = rb.Transform;
            t.SetPositionAndRotation(pos, rot);
            rb.LastPosition = t.Position;
            rb.LastRotation = t.Rotation;
            moved = true;
        }
        return moved;
    }

    public void DeliverContacts() => Contacts.Deliver(_world);

    private static void SyncPose(Rigidbody rb, bool followKinematic, float dt)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        if (rb.HasMovePosition) { t.Position = rb.MoveTarget; rb.HasMovePosition = false; }
        if (rb.HasMoveRotation) { t.Rotation = rb.MoveRotationTarget; rb.HasMoveRotation = false; }
        var pos = t.Position; var rot = t.Rotation;
        if (rb.IsKinematic)
        {
            if (followKinematic) FollowTransform(body, pos + Vector3.Transform(rb.CenterOfMassOffset, rot), rot, dt);
            return;
        }
        // Something other than the simulation moved a dynamic body's transform: take the new pose, keep the motion.
        if (Near(pos, rb.LastPosition) && Near(rot, rb.LastRotation)) return;
        body.Position = ToJ(pos + Vector3.Transform(rb.CenterOfMassOffset, rot));
        body.Orientation = ToJ(rot);
        rb.LastPosition = pos;
        rb.LastRotation = rot;
        body.SetActivationState(true);
    }

    /// <summary>
    /// Moves a kinematic body to its transform's pose during the coming step by giving it the velocities that
    /// get it there, so that what it pushes is pushed at that speed. Long jumps (a pooled object placed anew,
    /// a body that was not followed while nothing could hit it) are teleports.
    /// </summary>
    private static void FollowTransform(JBody body, Vector3 target, Quaternion rotation, float dt)
    {
        var current = ToN(body.Position);
        var delta = target - current;
        if (delta.LengthSquared() > MaxKinematicStep * MaxKinematicStep || dt <= 0f)
        {
            body.Position = ToJ(target);
            body.Orientation = ToJ(rotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = ToJ(delta / dt);
        var turn = rotation * Quaternion.Conjugate(ToN(body.Orientation));
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        float angle = 2f * MathF.Atan2(sinHalf, turn.W);
        body.AngularVelocity = sinHalf > 1e-7f ? ToJ(axis * (angle / (sinHalf * dt))) : JVector.Zero;
    }

    private const float MaxKinematicStep = 1f;

    private static void ApplyQueuedMotion(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            rb.PendingAcceleration = rb.PendingAngularAcceleration = Vector3.Zero;
            return;
        }
        if (rb.PendingAcceleration != Vector3.Zero)
        {
            body.Velocity += ToJ(rb.Mask(rb.PendingAcceleration * dt, linear: true));
            rb.PendingAcceleration = Vector3.Zero;
        }
        if (rb.PendingAngularAcceleration != Vector3.Zero)
        {
            body.AngularVelocity += ToJ(rb.Mask(rb.PendingAngularAcceleration * dt, linear: false));
            rb.PendingAngularAcceleration = Vector3.Zero;
        }
        if (rb.AppliedDrag != rb.Drag || rb.AppliedAngularDrag != rb.AngularDrag || rb.AppliedStep != dt)
        {
            // The simulation scales velocity by (1 - f) per step; f = d dt / (1 + d dt) is drag d per second.
            float lin = rb.Drag * dt, ang = rb.AngularDrag * dt;
            body.Damping = (Math.Clamp(lin / (1f + lin), 0f, 1f), Math.Clamp(ang / (1f + ang), 0f, 1f));
            rb.AppliedDrag = rb.Drag;
            rb.AppliedAngularDrag = rb.AngularDrag;
            rb.AppliedStep = dt;
        }
    }

    // ---- shapes ----

    // A collider whose shape did not change since it was last seen costs nothing here.
    private void SyncStatic(Collider c, bool followPose)
    {
        var body = c.StaticBody;
        if (body != null && c.SyncedShapeStamp == c.ShapeStamp && (!followPose || c.SyncedPoseStamp == c.ShapeStamp)) return;
        c.JitterFrame(c.Shape, out var origin, out var rotation);
        if (body == null)
        {
            var sig = c.JitterSignature(c.Shape);
            body = _spareStatics.Count > 0 ? _spareStatics.Pop() : _world.CreateRigidBody();
            body.Tag = c;
            c.StaticBody = body;
            body.MotionType = MotionType.Static;
            AttachStaticShape(c, body, sig);
            body.Position = ToJ(origin);
            body.Orientation = ToJ(rotation);
            c.SyncedShapeStamp = c.SyncedPoseStamp = c.ShapeStamp;
            return;
        }
        if (c.SyncedShapeStamp != c.ShapeStamp)
        {
            var sig = c.JitterSignature(c.Shape);
            if (!SameShape(sig, c.BuiltSignature))
            {
                ReleaseShapes(body);
                AttachStaticShape(c, body, sig);
            }
            c.SyncedShapeStamp = c.ShapeStamp;
        }
        if (!followPose) return;
        c.SyncedPoseStamp = c.ShapeStamp;
        if (Near(ToN(body.Position), origin) && Near(ToN(body.Orientation), rotation)) return;
        body.Position = ToJ(origin);
        body.Orientation = ToJ(rotation);
    }

    private void AttachStaticShape(Collider c, JBody body, Vector4 signature)
    {
        // The shape the collider had the last time it took part serves again when its size is the same.
        var shape = c.SpareStaticShape != null && SameShape(signature, c.BuiltSignature) ? c.SpareStaticShape : c.BuildJitterShape(c.Shape);
        c.SpareStaticShape = null;
        body.AddShape(shape);
        _owners[shape.ShapeId] = c;
        c.JitterShape = shape;
        c.BuiltSignature = signature;
    }

    private void RemoveStatic(Collider c)
    {
        var body = c.StaticBody!;
        c.StaticBody = null;
        if (_disposed) return;
        var shape = c.JitterShape;
        ReleaseShapes(body);
        c.SpareStaticShape = shape;
        body.Tag = null;
        _spareStatics.Push(body);
    }

    /// <summary>Detaches a body's shapes from their colliders and ends their contacts.</summary>
    private void ReleaseShapes(JBody body)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            ulong id = shapes[i].ShapeId;
            Contacts.ShapeRemoved(id);
            if (_owners.Remove(id, out var owner) && owner.JitterShape == shapes[i]) owner.JitterShape = null;
        }
        // One by one: clearing them all at once allocates in Jitter2.
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>True when a collider of a rigid body changed size or moved relative to the body since its shape was built.</summary>
    private static bool PartIsStale(Collider c)
    {
        if (c.JitterShape == null) return true;
        RelativeFrame(c, c.Body!, out var offset, out var rotation);
        // A sphere looks the same however it turns: its world shape carries no rotation, so a turning body (an
        // animated head) would otherwise rebuild its shape every step.
        bool turned = c.Shape.Kind != ShapeKind.Sphere && !Near(rotation, c.BuiltRotation);
        return !SameShape(c.JitterSignature(c.Shape), c.BuiltSignature) || !SameOffset(offset, c.BuiltOffset) || turned;
    }

    private static void RelativeFrame(Collider c, Rigidbody rb, out Vector3 offset, out Quaternion rotation)
    {
        c.JitterFrame(c.Shape, out var origin, out var worldRotation);
        var t = rb.Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        offset = Vector3.Transform(origin - t.Position, inv);
        rotation = Quaternion.Normalize(inv * worldRotation);
    }

    /// <summary>Rebuilds a rigid body's shape from its solid colliders, centred on their common centre of mass.</summary>
    private void Rebuild(Rigidbody rb, List<Collider> colliders)
    {
        var body = rb.Body!;
        ReleaseShapes(body);
        _members.Clear();
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Body == rb && colliders[i].IsSolid) _members.Add(colliders[i]);

        _parts.Clear();
        var weighted = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < _members.Count; i++)
        {
            var c = _members[i];
            RelativeFrame(c, rb, out var offset, out var rotation);
            // The part the collider had the last time it was built serves again when its size is the same.
            var signature = c.JitterSignature(c.Shape);
            var kept = c.BodyPart;
            RigidBodyShape raw;
            if (kept != null && SameShape(signature, c.BodyPartSignature)) raw = kept.OriginalShape;
            // Out of the simulation since the release above, the part is resized in place.
            else if (kept != null && kept.RigidBody == null && c.ResizeJitterShape(kept.OriginalShape, c.Shape)) raw = kept.OriginalShape;
            else raw = c.BuildJitterShape(c.Shape);
            raw.CalculateMassInertia(out _, out var com, out float mass);
            weighted += (offset + Vector3.Transform(ToN(com), rotation)) * mass;
            total += mass;
            _parts.Add((raw, c, offset, rotation));
            c.BuiltSignature = c.BodyPartSignature = signature;
            c.BuiltOffset = offset;
            c.BuiltRotation = rotation;
        }
        var centre = total > 0f ? weighted / total : Vector3.Zero;
        for (int i = 0; i < _parts.Count; i++)
        {
            var (raw, owner, offset, rotation) = _parts[i];
            var kept = owner.BodyPart;
            TransformedShape placed;
            if (kept != null && kept.OriginalShape == raw && kept.RigidBody == null)
            {
                placed = kept;
                placed.Translation = ToJ(offset - centre);
                placed.Transformation = JMatrix.CreateFromQuaternion(ToJ(rotation));
            }
            else placed = new TransformedShape(raw, ToJ(offset - centre), JMatrix.CreateFromQuaternion(ToJ(rotation)));
            body.AddShape(placed, MassInertiaUpdateMode.Preserve);
            _owners[placed.ShapeId] = owner;
            owner.JitterShape = placed;
            owner.BodyPart = placed;
        }
        _parts.Clear();
        _members.Clear();
        rb.CenterOfMassOffset = centre;
        body.SetMassInertia(rb.Mass);
        rb.ShapesDirty = false;

        var t = rb.Transform;
        body.Position = ToJ(t.Position + Vector3.Transform(centre, t.Rotation));
        body.Orientation = ToJ(t.Rotation);
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
    }

    // ---- helpers ----

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    // Parents before children, so writing a parent's pose never drags a child that was already placed.
    private void SortBodiesByDepth()
    {
        for (int i = 1; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > b.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = b;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Contacts.Clear();
        _owners.Clear();
        _world.Dispose();
    }

    /// <summary>Skips contacts between layers set to ignore each other, between a body and its own ancestors or
    /// descendants (the chain of a ragdoll, a held piece and its holder), and between a kinematic body carried by a
    /// moving one and the rest of that figure (a sword in a limp hand): pushing its own figure with the infinite
    /// mass of a kinematic body, which the figure's motion drives in turn, it would keep the figure awake and
    /// shove it along the ground for ever.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly BodySimulation _sim;
        public LayerFilter(BodySimulation sim) { _sim = sim; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            long mark = LibraryAllocations.Mark();
            bool pair = Pairs(proxyA, proxyB);
            LibraryAllocations.Callback(mark);
            return pair;
        }

        private bool Pairs(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var owners = _sim._owners;
            if (!owners.TryGetValue(sa.ShapeId, out var a) || !owners.TryGetValue(sb.ShapeId, out var b)) return true;
            if (!_sim._physics.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
            var ra = a.Body; var rb = b.Body;
            if (ra == null || rb == null) return true;
            if (ra.Transform.IsChildOf(rb.Transform) || rb.Transform.IsChildOf(ra.Transform)) return false;
            if (ra.IsKinematic == rb.IsKinematic) return true;
            var kinematic = ra.IsKinematic ? ra : rb;
            var other = ra.IsKinematic ? rb : ra;
            var carrier = MovingCarrier(kinematic.Transform);
            return carrier == null || TopBody(carrier.Transform) != TopBody(other.Transform);
        }

        /// <summary>The nearest rigid body above <paramref name="t"/> that moves under forces, or null.</summary>
        private static Rigidbody? MovingCarrier(Transform t)
        {
            for (var p = t.Parent; p != null; p = p.Parent)
                if (p.SceneObject.GetComponent<Rigidbody>() is { IsKinematic: false } body) return body;
            return null;
        }

        /// <summary>The transform of the topmost rigid body at or above <paramref name="t"/>.</summary>
        private static Transform TopBody(Transform t)
        {
            var top = t;
            for (var p = t.Parent; p != null; p = p.Parent)
                if (p.SceneObject.GetComponent<Rigidbody>() != null) top = p;
            return top;
        }
    }
}
