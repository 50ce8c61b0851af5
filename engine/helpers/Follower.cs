using System.Numerics;
using Trellan.Platform;

/// <summary>
/// Follows a target's position (in world space, or through its own local position) and rotation, with smoothing,
/// per-axis masks, a dead zone and a leash.
/// </summary>
public class Follower : Component
{
    public enum FollowType { World = 1, Local = 2 }

    public enum Modes { PerFrame = 0, PerPhysicsStep = 1, AfterFrame = 2 }

    public bool FollowPosition = true;
    public bool FollowRotation = true;
    public Transform? Target;
    /// <summary><see cref="FollowType.World"/> follows in world space; any other value (the default 0 too) follows locally.</summary>
    public FollowType Type;
    public Vector3 Offset;
    public bool AddInitialDistanceXToXOffset;
    public bool AddInitialDistanceYToYOffset;
    public bool AddInitialDistanceZToZOffset;
    public bool InterpolatePosition = true;
    public bool InterpolateRotation = true;
    public float FollowPositionSpeed = 10f;
    public float FollowRotationSpeed = 10f;
    public Modes UpdateMode = Modes.PerFrame;
    public bool FollowPositionX = true;
    public bool FollowPositionY = true;
    public bool FollowPositionZ = true;
    public bool UseMinimumDistanceBeforeFollow;
    public float MinimumDistanceBeforeFollow = 1f;
    public bool UseMaximumDistance;
    public float MaximumDistance = 1f;

    protected Vector3 _newTargetPosition;
    protected Vector3 _initialPosition;
    protected Vector3 _initialLocalPosition;
    protected Vector3 _lastTargetPosition;
    protected Vector3 _direction;
    protected Quaternion _newTargetRotation = Quaternion.Identity;
    protected Quaternion _initialRotation = Quaternion.Identity;

    private bool HasTarget => Target != null && !Target.SceneObject.IsDestroyed;

    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        SetInitialPosition();
        SetOffset();
    }

    /// <summary>Stops following the position; the rotation keeps following.</summary>
    public virtual void StopFollowing() => FollowPosition = false;

    public virtual void StartFollowing()
    {
        FollowPosition = true;
        SetInitialPosition();
    }

    public virtual void SetInitialPosition()
    {
        _initialLocalPosition = Transform.LocalPosition;
        _initialPosition = Transform.Position;
        _initialRotation = Transform.Rotation;
        _lastTargetPosition = Transform.Position;
    }

    /// <summary>Takes the start distance to the target as the offset on the chosen axes; otherwise the z offset is
    /// shortened by 0.8, which the scene's follow distances are tuned for.</summary>
    public virtual void SetOffset()
    {
        if (!HasTarget) return;
        var own = Transform.Position;
        var target = Target!.Position;
        if (AddInitialDistanceXToXOffset) Offset.X = own.X - target.X;
        if (AddInitialDistanceYToYOffset) Offset.Y = own.Y - target.Y;
        Offset.Z = AddInitialDistanceZToZOffset ? own.Z - target.Z : Offset.Z - 0.8f;
    }

    /// <summary>Moves at once to the target's world position plus the offset, on the followed axes.</summary>
    public virtual void SnapToTarget()
    {
        if (!HasTarget) return;
        Transform.Position = Mask(Target!.Position + Offset, Transform.Position);
    }

    protected override void Update()
    {
        if (!HasTarget || UpdateMode != Modes.PerFrame) return;
        Follow();
    }

    protected override void FixedUpdate()
    {
        if (UpdateMode != Modes.PerPhysicsStep) return;
        Follow();
    }

    protected override void LateUpdate()
    {
        if (UpdateMode != Modes.AfterFrame) return;
        Follow();
    }

    private void Follow()
    {
        FollowTargetRotation();
        if (Type == FollowType.World) FollowTargetPosition();
        else FollowLocalTargetPosition();
    }

    /// <summary>Moves through the local position towards the target's world position plus the offset, in the object's own axes.</summary>
    protected virtual void FollowLocalTargetPosition()
    {
        if (!HasTarget || !FollowPosition) return;
        var own = Transform.LocalPosition;
        _newTargetPosition = Mask(Target!.Position + Offset, own);
        float step = Step(own);
        Transform.Translate(_direction * step, Space.Self);
    }

    protected virtual void FollowTargetPosition()
    {
        if (!HasTarget || !FollowPosition) return;
        var own = Transform.Position;
        _newTargetPosition = Mask(Target!.Position + Offset, own);
        float step = Step(own);
        Transform.Translate(_direction * step, Space.World);
    }

    protected virtual void FollowTargetRotation()
    {
        if (!HasTarget || !FollowRotation) return;
        _newTargetRotation = Target!.Rotation;
        Transform.Rotation = InterpolateRotation
            ? Quaternion.Lerp(Transform.Rotation, _newTargetRotation, MathX.Clamp01(Time.DeltaTime * FollowRotationSpeed))
            : _newTargetRotation;
    }

    private Vector3 Mask(Vector3 goal, Vector3 own)
    {
        if (!FollowPositionX) goal.X = own.X;
        if (!FollowPositionY) goal.Y = own.Y;
        if (!FollowPositionZ) goal.Z = own.Z;
        return goal;
    }

    /// <summary>How far to move towards <see cref="_newTargetPosition"/> this update; sets <see cref="_direction"/>.</summary>
    private float Step(Vector3 own)
    {
        var delta = _newTargetPosition - own;
        float distance = delta.Length();
        _direction = MathX.SafeNormalize(delta);
        float step = InterpolatePosition ? MathX.Lerp(0f, distance, Time.DeltaTime * FollowPositionSpeed) : distance;
        if (UseMinimumDistanceBeforeFollow && distance - step < MinimumDistanceBeforeFollow) step = 0f;
        if (UseMaximumDistance && distance - step >= MaximumDistance) step = distance - MaximumDistance;
        return step;
    }
}
