using System.Collections;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>
/// The runner's weapon carrier: builds damage and health from the weapon's slots, puts the weapon in the runner's
/// hand at the start of a run, and reacts to gates, enemy hits, blocks, jump triggers and the finish weapon.
/// </summary>
public partial class Player : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public Player()
    {
        _reboundWinCall = ReboundWin;
        _reboundDoneCall = ReboundDone;
        _gameOverFallenCall = GameOverFallen;
        _hopLandedCall = HopLanded;
        _gateTriggerReset = GateTriggerReset;
    }

    public const float JumpDuration = 1f;
    public const float GateCooldown = 1f;

    public CharacterController? _characterController;
    /// <summary>The run's FireRate and Range factors; every run starts them at 1 and gates move them.</summary>
    internal float _fireRateMultiplier = 1f;
    internal float _rangeMultiplier = 1f;
    internal Transform? _weaponParent;
    internal int _baseDamage;
    internal int _baseHealth;
    internal List<Weapon> _weapons = new();
    internal Transform? _follower;
    internal JumpType _lastJump = JumpType.Forward;
    internal bool _canTriggerGate = true;
    /// <summary>The runner's figure; it hangs under the player so it falls and tumbles with it.</summary>
    internal Transform? _model;
    /// <summary>Played when an enemy's strike lands; may be empty.</summary>
    internal AudioClip? _hitSound;
    /// <summary>Played when the player falls at the end of a lost run; may be empty.</summary>
    internal AudioClip? _fallSound;

    private Tween _moveTween;
    private Tween _rotateTween;
    private Tween _runnerTween;
    private Tween _followerTween;
    [NonSerialized] private bool _runEnding;
    /// <summary>A block's bounce is under way: movement is off until it ends, however it ends.</summary>
    [NonSerialized] private bool _rebounding;
    private Tween _reboundTween;
    private readonly Action _gateTriggerReset;

    private static List<Slot> _slots => WeaponManager.Instance.CurrentSlots;

    public float Health => _baseHealth + SlotSum(static s => s.CurrentHealth);

    public float Length => SlotSum(static s => s.CurrentLength);

    // Static lambdas are cached, so a sum read every frame allocates nothing.
    private static float SlotSum(Func<Slot, float> value)
    {
        float sum = 0f;
        var slots = _slots;
        for (int i = 0; i < slots.Count; i++) sum += value(slots[i]);
        return sum;
    }

    /// <summary>The first carried weapon; only valid while one is carried.</summary>
    public Weapon CurrentSword => _weapons[0];

    public bool HasWeapon => _weapons.Count > 0;
    public CharacterController? CharacterController => _characterController;
    public bool CanTriggerGate => _canTriggerGate;
    public JumpType LastJump => _lastJump;
    public IReadOnlyList<Weapon> Weapons => _weapons;
    public Transform? WeaponParent => _weaponParent;

    private Transform Runner => Transform.Parent ?? Transform;

    /// <summary>Back to the start for the loadout screen: empty hand, gates accepted, no jump remembered.</summary>
    public void ResetGun()
    {
        GameManager.Instance.CameraManager?.SetCameraFolow(true);
        _characterController?.SetMovement(true);
        KillMotion();
        _rebounding = false;
        Runner.Position = new Vector3(0f, 1.5f, 0f);
        if (_follower != null) _follower.Position = Runner.Position;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // Putting the runner back at the start hangs the figure on the runner; it belongs under the player.
        if (_model != null && _model.Parent != Transform) _model.SetParent(Transform, worldPositionStays: true);
        DisableAllWeapons();
        GameManager.Instance.SuperPower?.ResetSuperPower();
        _lastJump = JumpType.Forward;
        StopGateTriggerReset();
        _canTriggerGate = true;
        _runEnding = false;
        ResetGateEffects();
        ResetLoss();
    }

    public void DisableAllWeapons()
    {
        for (int i = 0; i < _weapons.Count; i++) _weapons[i].SendToPool();
        _weapons = new List<Weapon>();
    }

    /// <summary>Takes <paramref name="count"/> instances of the current weapon into the hand and resets the health bar.</summary>
    public void SetWeapons(int count)
    {
        _runEnding = false;
        ResetGateEffects();
        ResetLoss();
        for (int i = 0; i < count; i++)
        {
            var weapon = WeaponManager.Instance.GetWeapon();
            if (weapon == null) continue;
            weapon.Reset();
            var t = weapon.Transform;
            t.SetParent(_weaponParent, worldPositionStays: false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = new Vector3(0.4f, 0.4f, BladeLength());
            _weapons.Add(weapon);
        }
        SetWeaponsLocalPositions();
        GameManager.Instance.HealthBar?.ResetHealtBar();
    }

    /// <summary>From 0.5 to 2.3 / 3 by the health's share of the slots' maximum (clamped to 0..1).</summary>
    public static float BladeScaleZ(float health, float maxHealth)
    {
        float fraction = maxHealth > 0f ? MathX.Clamp01(health / maxHealth) : 1f;
        return MathX.Lerp(0.5f, 0.76666665f, fraction);
    }

    private static float MaxHealth() => SlotSum(static s => s.MaxHealth);

    /// <summary>Weapon i at x = 0, -2, +2, -4, +4, ...</summary>
    public void SetWeaponsLocalPositions()
    {
        for (int i = 0; i < _weapons.Count; i++)
        {
            float side = i % 2 == 0 ? 2f : -2f;
            _weapons[i].Transform.LocalPosition = new Vector3(side * ((i + 1) / 2), 0f, 0f);
        }
    }

    public void ResetWeaponColors()
    {
        for (int i = 0; i < _weapons.Count; i++) _weapons[i].ResetColors();
    }

    public void SetMovement(bool status) => _characterController?.SetMovement(status);

    /// <summary>A gate was passed: it changes one of the run's values, and no further gate reacts for a second.</summary>
    public void HitGate(GateTypes gateTypes, int gateCount)
    {
        if (!_canTriggerGate) return;
        _canTriggerGate = false;
        StopGateTriggerReset();
        Invoke(_gateTriggerReset, GateCooldown);
        ApplyGate(gateTypes, gateCount);
    }

    // The gate cooldown's end: the runner takes gates again.
    private void GateTriggerReset() => _canTriggerGate = true;

    private void StopGateTriggerReset() => CancelInvoke(_gateTriggerReset);

    /// <summary>An enemy's strike: the red flash and 5 health (20 from level 2 on).</summary>
    public void HitEnemy() => HitEnemy(null);

    /// <summary>
    /// A strike of <paramref name="by"/> (when known): as <see cref="HitEnemy()"/>, and the HUD flashes the side the
    /// strike came from; the strike is counted for the game-over screen.
    /// </summary>
    public void HitEnemy(Enemy? by)
    {
        var gm = GameManager.Instance;
        gm.ShowScreenBlood();
        Play(_hitSound);
        int damage = DataManager.Instance.Level < 2 ? 5 : 20;
        NoteEnemyHit(by);
        float side = by != null ? by.Transform.Position.X - Transform.Position.X : 0f;
        gm.RunStats?.HealthHit(damage, side);
        gm.HealthBar?.GetHit(damage);
    }

    /// <summary>
    /// A block's first contact: the runner stops and bounces three units back, then carries on (a money tank instead
    /// knocks the player over and wins). The whole runner bounces: its figure, collider and camera target move together.
    /// </summary>
    public void Rebound(bool isMoneyTank)
    {
        if (_runEnding) return;
        SetMovement(false);
        if (isMoneyTank)
        {
            _rotateTween.Kill();
            _rotateTween = Transform.RotateTo(new Vector3(0f, 0f, 90f), 0.5f).SetEase(Ease.Linear);
            var p = Transform.Position;
            _moveTween.Kill();
            _moveTween = Transform.JumpTo(new Vector3(p.X, 1.1f, p.Z - 3f), 0.3f, 1, 0.5f).SetEase(Ease.Linear)
                .OnComplete(_reboundWinCall);
            return;
        }
        var runner = Runner;
        var r = runner.Position;
        StopHop();
        _runnerTween = _reboundTween = runner.JumpTo(new Vector3(r.X, r.Y, r.Z - 3f), 0.3f, 1, 0.5f).SetEase(Ease.Linear)
            .OnComplete(_reboundDoneCall);
        _rebounding = true;
    }

    private readonly Action _reboundDoneCall;
    private void ReboundDone()
    {
        _rebounding = false;
        if (!_runEnding) SetMovement(true);
    }

    private readonly Action _reboundWinCall;
    private void ReboundWin() => GameManager.Instance.SwitchState(GameStateName.Win);

    /// <summary>A block's second contact: the player falls over backwards and the run is lost.</summary>
    public void GameOver()
    {
        if (_runEnding || !GameManager.Instance.IsGameInProgress()) return;
        NoteLoss(LossCause.PowerBlock);
        _runEnding = true;
        Play(_fallSound);
        // The runner stops with the fall: moving on would carry the camera away from the fallen figure.
        SetMovement(false);
        StopHop();
        _rotateTween.Kill();
        _rotateTween = Transform.LocalRotateTo(new Vector3(0f, 0f, 90f), 0.5f).SetEase(Ease.Linear).OnComplete(_gameOverFallenCall);
        var p = Transform.Position;
        _moveTween.Kill();
        _moveTween = Transform.JumpTo(new Vector3(p.X, 1.1f, p.Z - 3f), 0.3f, 1, 0.5f).SetEase(Ease.Linear);
    }

    private readonly Action _gameOverFallenCall;
    private void GameOverFallen()
    {
        // Something else may have ended the run while the player fell.
        var gm = GameManager.Instance;
        if (gm.IsGameInProgress()) gm.SwitchState(GameStateName.GameOver);
    }

    /// <summary>The run ends where the player stands: won against a too strong money tank, lost at zero health.</summary>
    public void Stuck(bool isWin)
    {
        var gm = GameManager.Instance;
        if (!gm.IsGameInProgress()) return;
        if (!isWin) NoteLoss(LossCause.Health);
        _runEnding = true;
        gm.SwitchState(isWin ? GameStateName.Win : GameStateName.GameOver);
        if (!isWin) Play(_fallSound);
        SetMovement(false);
        gm.CameraManager?.SetCameraFolow(false);
        if (HasWeapon) CurrentSword.Transform.LocalEulerAngles = Vector3.Zero;
        var p = Transform.Position;
        _moveTween.Kill();
        _moveTween = Transform.JumpTo(new Vector3(p.X, 2.5f, p.Z - 1f), 2f, 1, 0.5f).SetEase(Ease.Linear);
        _rotateTween.Kill();
        _rotateTween = Transform.RotateTo(new Vector3(440f, 0f, 0f), 0.5f, RotateMode.FastBeyond360);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var layer = other.SceneObject.LayerName;
        if (layer == LayerName.Sliceable)
        {
            MeetTankWithoutSword(other);
            return;
        }
        if (layer != LayerName.FinishWeapon) return;
        SetMovement(false);
        _runEnding = true;
        var gm = GameManager.Instance;
        gm.SwitchState(GameStateName.Win);
        var weapons = WeaponManager.Instance;
        int before = weapons.CurrentWeaponIndex;
        weapons.GetNewWeapon();
        // The win screen presents the sword just won, whose slots start empty.
        if (weapons.CurrentWeaponIndex > before && gm.CurrentState is WinState win) win.NewSwordWon();
    }

    /// <summary>
    /// While the super power has the sword out of hand, the runner meets the finish's tanks itself and the sword's
    /// rule still holds: a strike must not carry the runner past a tank too strong for it to the pickup.
    /// </summary>
    private void MeetTankWithoutSword(Collider other)
    {
        var sword = SwordInHand;
        if (sword == null || sword.SceneObject.ActiveInHierarchy) return;
        var tank = other.SceneObject.GetComponent<MoneyTank>() ?? other.SceneObject.GetComponentInParent<MoneyTank>();
        if (tank != null) sword.HitTank(tank);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.LayerName != LayerName.JumpTrigger) return;
        var trigger = other.SceneObject.GetComponent<JumpTrigger>();
        if (trigger != null) Jump(trigger.JumpType);
    }

    // The controller the hop took off with, back on the ground when the hop ends.
    [NonSerialized] private CharacterController? _hopController;
    private readonly Action _hopLandedCall;

    private void HopLanded()
    {
        if (_hopController != null) _hopController.Airborne = false;
    }

    /// <summary>One hop to the lane of <paramref name="type"/>, unless the last jump went the same way.</summary>
    public void Jump(JumpType type)
    {
        if (type == _lastJump) return;
        _lastJump = type;
        float x = type switch { JumpType.Rigth => 2f, JumpType.Left => -2f, _ => 0f };
        float y = type == JumpType.Forward ? 1.5f : 2.5f;
        _runnerTween.Kill();
        _hopController = _characterController;
        if (_hopController != null) _hopController.Airborne = true;
        _runnerTween = _runnerHop.Start(Runner, x, y).OnComplete(_hopLandedCall);
        if (_follower == null) return;
        _followerTween.Kill();
        _followerTween = _followerHop.Start(_follower, x, y);
    }

    [NonSerialized] private readonly HopPath _runnerHop = new(), _followerHop = new();

    /// <summary>
    /// One hop of a target, kept and started again for the next hop (its tween killed first), so a hop makes no
    /// garbage. The hop moves x and y only: the runner keeps running forward through it instead of stalling.
    /// </summary>
    private sealed class HopPath
    {
        private static readonly Func<float> Start0 = static () => 0f;
        private readonly Action<float> _apply;
        private Transform? _target;
        private Vector3 _from;
        private float _x, _y;

        public HopPath() => _apply = Apply;

        public Tween Start(Transform target, float x, float y)
        {
            _target = target;
            _from = target.Position;
            _x = x;
            _y = y;
            return Tweens.To(Start0, _apply, 1f, JumpDuration).SetTarget(target);
        }

        private void Apply(float e)
        {
            var target = _target!;
            float arc = 4f * e * (1f - e);
            target.Position = new Vector3(MathX.LerpUnclamped(_from.X, _x, e), MathX.LerpUnclamped(_from.Y, _y, e) + arc,
                target.Position.Z);
        }
    }

    private static void Play(AudioClip? clip)
    {
        if (clip != null && SoundManager.HasInstance) SoundManager.Instance.PlaySound(clip);
    }

    private void KillMotion()
    {
        _moveTween.Kill();
        _rotateTween.Kill();
        StopHop();
        _followerTween.Kill();
    }

    /// <summary>Ends a hop under way and gives the sideways position back to steering.</summary>
    private void StopHop()
    {
        _runnerTween.Kill();
        if (_characterController != null) _characterController.Airborne = false;
    }

    protected override void Update()
    {
        // A bounce cut short (a jump trigger's hop replaces its motion) gives movement back as its end would have.
        if (_rebounding && !_reboundTween.IsActive) ReboundDone();
        // A keyboard shortcut that wins a run in progress, as the win button of the run does.
        if (!Input.GetKeyDown(Key.R)) return;
        var gm = GameManager.Instance;
        if (!gm.IsGameInProgress() || _runEnding) return;
        if (_characterController != null && _characterController.Falling) return;
        // Under the pause overlay the run waits; the key must not end it behind the menu.
        if (World.FindFirstActive<PauseMenu>() is { IsPaused: true }) return;
        if (gm.CurrentState is GameInProgressState run) run.Win();
    }
}
