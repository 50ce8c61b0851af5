/*
 * Moves and tilts the runner from touch input, and hands the same Transform over to a timed dash
 * while the super power is active. Awake measures how far the runner may stray sideways; Start
 * schedules DelayMove, which opens one gate, and SetMovement or the end of a dash opens the other.
 * With both open and a game in progress, Update smooths the input into a position and turns the
 * model. SuperPowerMovement starts a sequence that flies the runner, slices the enemies and then
 * restores camera, spawner and lights; Update stands aside as long as SuperPowerActive holds.
 */
using System.Collections;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace TrellanEngine.Scripts.Characters;

/// <summary>
/// A second runner controller a scene may use in place of <see cref="CharacterController"/>: no forward run of its
/// own, height always following the finger within 1.5 to 3.5, a tilt that eases toward the drag, a check whether a
/// press landed on the interface, and a super-power dash that flies the runner from enemy to enemy.
/// </summary>
public class CharacterControllerNew : Component
{
    public const float MinHeight = 1.5f;
    public const float MaxHeight = 3.5f;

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
    public bool SlerpRotation = true;
    public float RotationAngleZ = 120f;
    public SceneObject? RotationObject;
    public float RotationSmooth = 5f;
    protected bool _shouldMove;
    protected float _maxBoundsX;
    protected float _maxBoundsY;
    protected float _startPosX;
    protected float _startPosY;
    protected HumanoidController? _humanoidController;
    protected Tween _superPowerMovement;
    protected bool _falling;
    protected BoxCollider? _boxCollider;
    protected bool _canMove;
    protected float _yMinLimit;
    protected float _yMaxLimit;
    protected float _lerpSpeed;
    protected Transform? _target;
    protected Vector3 _movementVector;
    protected LayerMask _uiLayer;
    protected bool _uiCheck;
    protected Vector3 _prevMousePosition;
    private Sequence? _superPowerSequence;

    public bool ShouldMove => _shouldMove;
    public bool CanMove => _canMove;
    /// <summary>True when the last press of the pointer landed on no interface element.</summary>
    public bool UiCheck => _uiCheck;
    public Vector3 MovementVector => _movementVector;
    public bool IsStriking => _superPowerSequence is { IsRunning: true };

    protected float _xMaxLimit => MathX.Lerp(-1f, 3f, ParentFraction);
    protected float _xMinLimit => MathX.Lerp(-3f, 1f, ParentFraction);
    protected bool _superPowerStatus => GameManager.Instance.SuperPowerActive;

    /// <summary>
    /// Maps a parent x of -2 to 2 onto 0 to 1, and gives 0.5 without a parent. The two limits above
    /// stay 2 apart: a parent at x = 0 gives -1 to 1, one at x = 2 gives 1 to 3.
    /// </summary>
    private float ParentFraction => ((Transform.Parent?.Position.X ?? 0f) + 2f) * 0.25f;

    protected override void Awake()
    {
        _humanoidController = GetComponent<HumanoidController>();
        _boxCollider = GetComponent<BoxCollider>();
        var size = _boxCollider != null ? _boxCollider.Bounds.Size : Vector3.Zero;
        // Half the road left over beside the collider: a width of 1 on a road of 4 gives 1.5 to
        // either side. The collider must not be wider than the road, because Math.Clamp throws
        // when its lower bound exceeds the upper one.
        _maxBoundsX = (RoadWidth - size.X) * 0.5f;
        _maxBoundsY = (RoadHeight - size.Y) * 0.5f;
        var local = Transform.LocalPosition;
        _startPosX = local.X;
        _startPosY = local.Y;
    }

    protected override void Start() => Invoke(DelayMove, MovementDelay);

    public void DelayMove() => _shouldMove = true;

    public void SetMovement(bool status) => _canMove = status;

    public void SetTarget(Transform? target) => _target = target;

    protected override void OnEnable()
    {
        _humanoidController?.Run();
        _falling = false;
        // Drops the smoothed input left from before, so an old drag does not carry the runner on
        // after it is enabled again.
        _currentMovementX = 0f;
        _currentMovementY = 0f;
    }

    protected override void Update()
    {
        if (_superPowerStatus) return;
        if (!GameManager.Instance.IsGameInProgress() || !_canMove) return;
        // Comes before the _shouldMove test, so presses during the start delay are recorded too.
        CheckUIClick();
        if (!_shouldMove) return;
        MoveByTouch();
        if (RotateByMovement) RotateByTouch();
    }

    /// <summary>On a press, whether it landed on no interface element.</summary>
    public void CheckUIClick()
    {
        if (!Input.PointerPressed) return;
        _uiCheck = World.Ui.RaycastTop(Input.PointerPosition) == null;
    }

    protected virtual void MoveByTouch()
    {
        float dt = Time.DeltaTime;
        var input = InputManager.Instance;
        // Weight of the new input in this frame: an inertia of 1 and a frame of 0.02 s close 2% of
        // the gap to the finger. Zero or less takes the input at once, which also avoids dividing
        // by zero.
        float inertia = MovementInertia > 0f ? dt / MovementInertia : 1f;
        _currentMovementX = MathX.Lerp(_currentMovementX, input.TouchX, inertia);
        _currentMovementY = MathX.Lerp(_currentMovementY, input.TouchY, inertia);

        var p = Transform.Position;
        // Caps a long frame at one second's travel. With a smoothed input of 1, speed 12 and a
        // frame of 0.02 s the step is 12 * 0.02 = 0.24; z stays as it was.
        float k = Math.Clamp(dt, 0f, 1f);
        var target = p + new Vector3(_currentMovementX * LeftRightSpeed, _currentMovementY * UpDownSpeed, 0f);
        var n = p + (target - p) * k;
        float x = _startPosX + Math.Clamp(n.X - _startPosX, -_maxBoundsX, _maxBoundsX);
        float y = Math.Clamp(n.Y, MinHeight, MaxHeight);
        Transform.Position = new Vector3(x, y, n.Z);
    }

    protected virtual void RotateByTouch()
    {
        var input = InputManager.Instance;
        var euler = new Vector3(input.TouchY * RotationAngleX, input.TouchX * RotationAngleY, input.TouchX * RotationAngleZ);
        var turned = RotationObject != null ? RotationObject.Transform : Transform;
        if (SlerpRotation)
        {
            // The goal is an absolute pose, so the model eases back upright when the touch values
            // return to zero; the other branch adds its angles on top of the current rotation at
            // each call.
            var goal = Euler.ToQuaternion(euler);
            turned.Rotation = Quaternion.Slerp(turned.Rotation, goal, MathX.Clamp01(Time.DeltaTime * RotationSmooth));
        }
        else
        {
            turned.Rotate(euler);
        }
    }

    public void Die() => StartSequence(DieSequence());

    /// <summary>
    /// Leaves 1.1 s before the body turns kinematic and the state changes. The dying flag has to be
    /// cleared because HumanoidController ignores Run, Idle and Push while it is set.
    /// </summary>
    private IEnumerator DieSequence()
    {
        yield return new WaitForSeconds(1.1f);
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        _humanoidController?.StopDying();
        GameManager.Instance.SwitchState(GameStateName.GameOver);
    }

    /// <summary>Puts the runner back at the start, upright, no longer dying, its model back in place.</summary>
    public void ResetPosition()
    {
        Transform.Position = new Vector3(_startPosX, _startPosY, 0f);
        Transform.Rotation = Quaternion.Identity;
        if (_humanoidController == null) return;
        _humanoidController.StopDying();
        var model = _humanoidController.CharacterAnimator?.Transform.Parent;
        // Skips the reparenting when the animator hangs directly under this Transform, which
        // cannot become its own parent.
        if (model == null || model == Transform) return;
        model.SetParent(Transform, worldPositionStays: false);
        model.LocalRotation = Quaternion.Identity;
        model.LocalPosition = new Vector3(0f, -0.722f, 0f);
    }

    /// <summary>Waits a moment, then takes the pointer's movement since <paramref name="vector"/> as the movement direction.</summary>
    public IEnumerator DeltaMoveVector(Vector3 vector)
    {
        yield return new WaitForSeconds(0.01f);
        var pointer = Input.PointerPosition;
        _movementVector = MathX.SafeNormalize(new Vector3(pointer.X, pointer.Y, 0f) - vector);
    }

    /// <summary>The super-power dash: the runner flies to each marked enemy in turn, then back onto the road, and the
    /// enemies fall apart one after another.</summary>
    public void SuperPowerMovement(List<Enemy> enemies)
    {
        GameManager.Instance.CameraManager?.SetCameraFolow(false);
        if (_superPowerSequence != null) StopSequence(_superPowerSequence);
        _superPowerSequence = StartSequence(SuperPowerCoroutine(enemies));
    }

    public IEnumerator SuperPowerCoroutine(List<Enemy> enemies)
    {
        var gm = GameManager.Instance;
        var player = gm.Player != null ? gm.Player.Transform : Transform;
        // The hops share 0.2 in total: four enemies give 0.05 each, multiplied below by the time
        // scale, so 0.025 at a scale of 0.5. An empty list skips the loops and leaves only the
        // flight back.
        float unitTime = enemies.Count > 0 ? 0.2f / enemies.Count : 0f;
        // Read before the first hop, since the hops end at the enemies' depth and the return
        // flight needs the starting one.
        float z = player.Position.Z;
        if (gm.ObstacleSpawner != null) gm.ObstacleSpawner.Enabled = false;
        if (LevelManager.HasInstance) LevelManager.Instance.SetLightForEnemies(true);
        for (int i = 0; i < enemies.Count; i++) enemies[i].Freeze();

        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i].Transform.Position;
            var p = player.Position;
            _movementVector = MathX.SafeNormalize(new Vector3(e.X - p.X, e.Y + 1f - p.Y, 0f));
            _superPowerMovement = Transform.MoveTo(new Vector3(e.X, e.Y + 1f, e.Z), unitTime * Time.TimeScale).SetEase(Ease.Linear);
            yield return _superPowerMovement.WaitForCompletion();
        }
        _superPowerMovement = Transform.MoveTo(new Vector3(0f, 3f, z), Time.TimeScale).SetEase(Ease.Linear);
        player.EulerAngles = Vector3.Zero;
        yield return _superPowerMovement.WaitForCompletion();

        var superPower = gm.SuperPower;
        if (superPower != null) superPower.ApplyTimeScale(1f);
        else Time.TimeScale = 1f;
        // Normal steering still waits for SuperPowerActive to end, as Update checks that first.
        _canMove = true;
        var killWait = new WaitForSecondsRealtime(superPower?.KillTime ?? 0f);
        for (int i = 0; i < enemies.Count; i++)
        {
            yield return killWait;
            var enemy = enemies[i];
            // Each target is checked at its own turn, after the waits, so one that is no longer
            // valid by then is passed over; without a super power there is no check.
            if (superPower == null || superPower.IsTargetValid(enemy)) enemy.BakeAndSlice();
        }

        gm.Player?.SetSuperPowerTrail(false);
        yield return new WaitForSecondsRealtime(1f);
        _superPowerSequence = null;
        if (superPower != null) superPower.SuperPowerActivated = false;
        gm.CameraManager?.SetCameraFolow(true);
        if (gm.ObstacleSpawner != null) gm.ObstacleSpawner.Enabled = true;
        if (LevelManager.HasInstance) LevelManager.Instance.SetLightForEnemies(false);
    }
}
