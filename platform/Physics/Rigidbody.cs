using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trellan.Platform;

/// <summary>
/// Makes its object a rigid body. A dynamic body moves under gravity, forces and contacts, and its pose is copied
/// to the transform after every physics step; a kinematic body follows its transform. The colliders on the object
/// and its children (down to the next rigid body) are its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;

    [NonSerialized] internal PhysicsWorld? Owner;
    [NonSerialized] internal JBody? Body;
    [NonSerialized] internal bool ShapesDirty;
    /// <summary>The simulation body kept while the rigid body is out of the physics, and the simulation it belongs to.</summary>
    [NonSerialized] internal JBody? SpareBody;
    [NonSerialized] internal BodySimulation? SpareIn;
    /// <summary>The centre of mass in the body's own (unscaled) frame, relative to the transform's position.</summary>
    [NonSerialized] internal Vector3 CenterOfMassOffset;
    [NonSerialized] internal Vector3 LastPosition;
    [NonSerialized] internal Quaternion LastRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 PendingAcceleration, PendingAngularAcceleration;
    [NonSerialized] internal int Depth;
    [NonSerialized] internal float AppliedDrag = -1f, AppliedAngularDrag = -1f, AppliedStep;
    [NonSerialized] internal bool HasMovePosition, HasMoveRotation;
    [NonSerialized] internal Vector3 MoveTarget;
    [NonSerialized] internal Quaternion MoveRotationTarget;
    [NonSerialized] private Vector3 _velocity, _angularVelocity;

    /// <summary>A kinematic body is moved by its transform only; forces and gravity do not act on it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Owner?.Simulation.MotionChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Mass in kilograms; values below 1e-7 (and NaN) are raised to 1e-7.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value >= 1e-7f ? value : 1e-7f;
            Body?.SetMassInertia(_mass);
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag { get => _drag; set => _drag = value >= 0f ? value : 0f; }
    /// <summary>Angular drag per second.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = value >= 0f ? value : 0f; }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null) Body.AllowedMotion = AllowedMotion;
        }
    }

    public bool IsSimulated => Body != null && !_isKinematic;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => IsSimulated ? JitterMath.ToN(Body!.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (!IsSimulated) return;
            Body!.Velocity = JitterMath.ToJ(Mask(value, linear: true));
            Body.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => IsSimulated ? JitterMath.ToN(Body!.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (!IsSimulated) return;
            Body!.AngularVelocity = JitterMath.ToJ(Mask(value, linear: false));
            Body.SetActivationState(true);
        }
    }

    /// <summary>The world centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMassOffset, Transform.Rotation);

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    public void Sleep() => Body?.SetActivationState(false);
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Pushes a dynamic body; kinematic and inactive bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsSimulated || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Body!.SetActivationState(true);
    }

    /// <summary>Turns a dynamic body; the torque is in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsSimulated || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularAcceleration += ApplyInverseInertia(torque); break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        Body!.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with a force that falls off linearly to zero
    /// at <paramref name="explosionRadius"/>, measured to the nearest point of the body's colliders (a radius of 0
    /// means no fall-off). <paramref name="upwardsModifier"/> lowers the apparent centre, lifting what it pushes.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!IsSimulated) return;
        var center = WorldCenterOfMass;
        float distance = Owner!.DistanceToBody(this, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var dir = MathX.SafeNormalize(center - (explosionPosition - new Vector3(0f, upwardsModifier, 0f)));
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to a world position at the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMovePosition = true;
        MoveTarget = position;
    }

    /// <summary>Turns the body to a world rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveRotationTarget = rotation;
    }

    protected override void OnEnable() => Scene?.Physics.Register(this);
    protected override void OnDisable() => Owner?.Unregister(this);
    protected override void OnDestroy() => SpareIn?.Discard(this);

    internal MotionAxes AllowedMotion
    {
        get
        {
            var m = MotionAxes.All;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
            if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
            if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
            if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
            if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
            return m;
        }
    }

    /// <summary>Clears the components of a velocity along frozen axes.</summary>
    internal Vector3 Mask(Vector3 v, bool linear)
    {
        if (_constraints == RigidbodyConstraints.None) return v;
        int shift = linear ? 1 : 4;
        int c = (int)_constraints >> shift;
        return new Vector3((c & 1) != 0 ? 0f : v.X, (c & 2) != 0 ? 0f : v.Y, (c & 4) != 0 ? 0f : v.Z);
    }

    internal void MarkShapesDirty() => ShapesDirty = true;

    internal void ResetStoredMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingAcceleration = PendingAngularAcceleration = Vector3.Zero;
    }

    private Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        var body = Body!;
        var q = JitterMath.ToN(body.Orientation);
        var local = JitterMath.ToJ(Vector3.Transform(worldTorque, Quaternion.Conjugate(q)));
        var inv = body.InverseInertia;
        var w = Jitter2.LinearMath.JVector.Transform(local, inv);
        return Vector3.Transform(JitterMath.ToN(w), q);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
