using System.Collections;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace TrellanEngine.Scripts.Characters;

/// <summary>
/// Moves the runner: forward on its own, sideways (and up and down) after the finger within the road, turning
/// with its position and its drag; falls and dies in a gap; goes back to the start for the next run.
/// </summary>
public partial class CharacterController : Component
{
    public float RoadWidth = 4f;
    public float RoadHeight = 4f;
    public float MovementDelay = 1f;
    public bool MoveLeftAndRight = true;
    protected float _currentMovementX;
    protected float _currentMovementY;
    public float MovementInertia = 1f;
    public float LeftRightSpeed = 12f;
    public bool AutoMoveForward = true;
    public float ForwardSpeed = 12f;
    public bool MoveUpAndDown = true;
    public float UpDownSpeed = 12f;
    public bool RotateByMovement = true;
    public float RotationAngleX = 60f;
    public float RotationAngleY;
    public bool RotateTowardsMovement = true;
    public SceneObject? RotationObject;
    public float RotationSmooth = 5f;
    public float RotationOffset = -180f;
    protected bool _shouldMove;
    protected float _maxBoundsX;
    protected float _maxBoundsY;
    protected float _startPosX;
    protected float _startPosY;
    protected HumanoidController? _humanoidController;
    protected Tween _superPowerMovement;
    protected List<SceneObject>? _superPowerObjects;
    protected bool _spawnerEnabled;
    protected bool _falling;
    private Tween _fallTween;
    private Sequence? _dieSequence;
    private bool _sideBounds;
    private float _sideMin, _sideMax;

    /// <summary>Set while a hop carries the runner: the hop owns its sideways position, so steering waits.</summary>
    public bool Airborne { get; set; }

    public bool ShouldMove => _shouldMove;
    public bool Falling => _falling;
    public float CurrentMovementX => _currentMovementX;
    public float MaxBoundsX => _maxBoundsX;
    public float StartPosX => _startPosX;
    public float StartPosY => _startPosY;

    /// <summary>
    /// Steering keeps the runner between these world x (a raised lane it stands on) instead of within the road's
    /// width, until <see cref="ClearSideBounds"/>.
    /// </summary>
    public void SetSideBounds(float min, float max)
    {
        _sideBounds = true;
        _sideMin = min;
        _sideMax = max;
    }

    public void ClearSideBounds() => _sideBounds = false;

    protected override void Awake()
    {
        _humanoidController = GetComponent<HumanoidController>();
        var box = GetComponent<BoxCollider>();
        var size = box != null ? box.Bounds.Size : Vector3.Zero;
        _maxBoundsX = (RoadWidth - size.X) * 0.5f;
        _maxBoundsY = (RoadHeight - size.Y) * 0.5f;
        var p = Transform.Position;
        _startPosX = p.X;
        _startPosY = p.Y;
        if (RotationObject != null) _rotationObjectRest = RotationObject.Transform.LocalRotation;
    }

    private Quaternion _rotationObjectRest = Quaternion.Identity;

    protected override void Start() => Invoke(DelayMove, MovementDelay);

    public void DelayMove() => _shouldMove = true;

    public void SetMovement(bool status) => _shouldMove = status;

    protected override void Update()
    {
        if (!_shouldMove || !GameManager.Instance.IsGameInProgress()) return;
        MoveByTouch();
        if (RotateByMovement) RotateByTouch();
        if (RotateTowardsMovement) LookAtMovement();
    }

    protected override void OnEnable()
    {
        CancelFall();
        Airborne = false;
        _sideBounds = false;
        _humanoidController?.Run();
        _falling = false;
        _currentMovementX = 0f;
        _currentMovementY = 0f;
    }

    protected virtual void MoveByTouch()
    {
        float dt = Time.DeltaTime;
        var input = InputManager.Instance;
        if (AutoMoveForward) Transform.Position += Vector3.UnitZ * dt * ForwardSpeed;
        float inertia = MovementInertia > 0f ? dt / MovementInertia : 1f;
        _currentMovementX = MathX.Lerp(_currentMovementX, input.TouchX, inertia);
        if (MoveUpAndDown) _currentMovementY = MathX.Lerp(_currentMovementY, input.TouchY, inertia);

        var p = Transform.Position;
        float k = Math.Clamp(dt, 0f, 1f);
        var target = p + new Vector3(_currentMovementX * LeftRightSpeed, _currentMovementY * UpDownSpeed, 0f);
        var n = p + (target - p) * k;
        float x = Airborne ? p.X
            : _sideBounds ? Math.Clamp(n.X, _sideMin, _sideMax)
            : _startPosX + Math.Clamp(n.X - _startPosX, -_maxBoundsX, _maxBoundsX);
        float y = MoveUpAndDown ? _startPosY + Math.Clamp(n.Y - _startPosY, -_maxBoundsY, _maxBoundsY) : n.Y;
        Transform.Position = new Vector3(x, y, n.Z);
    }

    protected virtual void RotateByTouch()
    {
        var local = Transform.LocalPosition;
        float tilt = MathX.Lerp(RotationAngleY, -RotationAngleY, local.Y * 0.5f);
        float turn = MathX.Lerp(-RotationAngleX, RotationAngleX, (local.X + 1f) * 0.5f);
        Transform.LocalEulerAngles = new Vector3(tilt, turn, 0f);
    }

    protected virtual void LookAtMovement()
    {
        var input = InputManager.Instance;
        if (MathF.Abs(input.TouchX) < 0.01f && MathF.Abs(input.TouchY) < 0.01f) return;
        float angle = MathF.Atan2(input.TouchY, input.TouchX) * Euler.Rad2Deg;
        float dt = Time.DeltaTime;
        if (RotationObject != null)
        {
            var goal = Euler.ToQuaternion(0f, 0f, angle + RotationOffset);
            var t = RotationObject.Transform;
            t.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(t.LocalRotation, goal, MathX.Clamp01(dt * RotationSmooth)));
            return;
        }
        var e = Transform.LocalEulerAngles;
        float z = MathX.Lerp(e.Z, angle + RotationOffset, dt * RotationSmooth);
        float step = MathX.Clamp01(dt * RotationSmooth);
        Transform.LocalEulerAngles = new Vector3(
            MathX.LerpUnclamped(e.X, 0f, step), MathX.LerpUnclamped(e.Y, 0f, step), MathX.LerpUnclamped(e.Z, z, step));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var layer = other.SceneObject.LayerName;
        if (_humanoidController != null && layer == LayerName.GameCube) _humanoidController.Push();
        if (_falling) return;
        if (layer != LayerName.Gap) return;
        _falling = true;
        Enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
        _fallTween.Kill();
        _fallTween = Transform.RotateTo(new Vector3(90f, 0f, 0f), 0.2f);
        _humanoidController?.Die();
        Die();
    }

    public void Die() => _dieSequence = StartSequence(DieSequence());

    private IEnumerator DieSequence()
    {
        yield return new WaitForSeconds(1.1f);
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        _humanoidController?.StopDying();
        _dieSequence = null;
        GameManager.Instance.SwitchState(GameStateName.GameOver);
    }

    /// <summary>
    /// Ends a fall still under way when the run is stopped or a new one starts, so its game over cannot land in a
    /// later run and the body does not stay under gravity.
    /// </summary>
    private void CancelFall()
    {
        _fallTween.Kill();
        if (_dieSequence == null) return;
        StopSequence(_dieSequence);
        _dieSequence = null;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }

    /// <summary>Puts the runner back at the start, upright, no longer dying, its model back in place.</summary>
    public virtual void ResetPosition()
    {
        CancelFall();
        Airborne = false;
        _sideBounds = false;
        Transform.Position = new Vector3(_startPosX, _startPosY, 0f);
        Transform.Rotation = Quaternion.Identity;
        // The hand turned after the last swipe: the next run starts with the blade held as at the first.
        if (RotationObject != null) RotationObject.Transform.LocalRotation = _rotationObjectRest;
        if (_humanoidController == null) return;
        _humanoidController.StopDying();
        // Standing at the start, not frozen in the last run's dance or fall.
        _humanoidController.Idle();
        var model = _humanoidController.CharacterAnimator?.Transform.Parent;
        if (model == null || model == Transform) return;
        model.SetParent(Transform, worldPositionStays: false);
        model.LocalRotation = Quaternion.Identity;
        model.LocalPosition = new Vector3(0f, -0.722f, 0f);
    }
}
