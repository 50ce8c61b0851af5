using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;

/// <summary>
/// A humanoid on the track with a power number, optional armour, a sword, a light and a ragdoll. It stands and
/// strikes, runs and leaps over the player, or leaps from a jump plane; a weapon hit knocks it back (losing armour)
/// or kills it, impaled on the blade after a slow swipe and cut in two after a fast one. Pooled and reused: every
/// life starts at <see cref="SetEnemyType"/>.
/// </summary>
public partial class Enemy : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public Enemy()
    {
        _randomPlacement = RandomPlacement;
        _landedCall = Landed;
        _gotUpAfterFall = GotUpAfterFall;
        _gotUpAfterHit = GotUpAfterHit;
        _backToPoolCall = BackToPool;
        _shrinkLater = ShrinkLater;
    }

    public const float JumpTriggerDistance = 10f;
    public const float ImpaleSwipe = 0.1f;
    public const float ImpaleSwipeCpi = 0.2f;
    public const float LightOnIntensity = 40f;

    internal float _speed = 3f;
    internal bool _isAttacked;
    internal float _jumpDistance = 14f;
    internal float _attackDistance = 3f;
    internal EnemyType _enemyType;
    private Tween _jumpTween;
    public float Power;
    public float MaxPower;
    internal float _startPower = 10f;
    internal Image? _fillImage;
    /// <summary>The power number over the head (shown beside the bar).</summary>
    internal Text? _powerText;
    /// <summary>The bar and number over the head; hidden once the enemy is dead.</summary>
    internal SceneObject? _powerBar;
    internal Animator? _enemyAnimator;
    internal SceneObject? _meshObject;
    internal List<Armor> _armors = new();
    internal Transform? _cutterTransform;
    internal SkinnedMeshRenderer? _skinnedMeshRenderer;
    internal EnemySword? _sword;
    internal Rigidbody? _hipRigidBody;
    internal Vector3 _hipStartPos;
    internal List<Rigidbody> _rigidBodies = new();
    internal Collider? _collider;
    /// <summary>What the mesh cutter cuts: the figure's skinned mesh with its ragdoll.</summary>
    public MeshTarget? MeshTarget;
    /// <summary>Slice bookkeeping of the enemy itself: type enemy, never cut.</summary>
    public SliceablePart? SliceablePart;
    public PoolableObject? PoolableObject;
    internal Light? _areaLight;
    private Tween _lightTween;

    public float StartPower => _startPower;
    /// <summary>Coins a kill pays: the whole part of the base power divided by 5.</summary>
    public int CoinValue => (int)_startPower / 5;
    public Animator? EnemyAnimator => _enemyAnimator;
    public EnemyType EnemyType => _enemyType;
    public bool IsAttacked => _isAttacked;
    public Vector3 CutPosition => _cutterTransform?.Position ?? Transform.Position;
    public Rigidbody? HipRigidBody => _hipRigidBody;
    public IReadOnlyList<Armor> Armors => _armors;
    public IReadOnlyList<Rigidbody> RigidBodies => _rigidBodies;
    public EnemySword? Sword => _sword;
    public Light? AreaLight => _areaLight;
    public bool IsFrozen => _enemyAnimator != null && _enemyAnimator.Speed == 0f;

    private static bool CpiMode => CpiManager.HasInstance && CpiManager.Instance.CpiModeActive;

    protected override void Awake()
    {
        if (_hipRigidBody != null) _hipStartPos = _hipRigidBody.Transform.LocalPosition;
        RecordBoneRest();
    }

    protected override void OnDisable()
    {
        EndLifeTweens();
        _sword?.ResetSword();
        // Back in its pool (or switched off) it is no live enemy: a later run must not find it in the list, lit or
        // at its old place in the order.
        _lightTween.Kill();
        if (_areaLight != null) _areaLight.Intensity = 0f;
        if (LevelManager.HasInstance) LevelManager.Instance.ForgetEnemy(this);
        PutBonesAtRest();
    }

    /// <summary>Armour knocked off in the last life back on the figure (between runs: the debris is cleared).</summary>
    public void PutArmorBack()
    {
        for (int i = 0; i < _armors.Count; i++) _armors[i].PutBack();
    }

    /// <summary>A fresh life of the given behaviour: full power, armour rolled, ragdoll held, counted in the level.</summary>
    public void SetEnemyType(EnemyType enemyType)
    {
        _life++;
        Power = MaxPower = _startPower;
        SetPowerText();
        _jumpTween.Kill();
        _sword?.ResetSword();
        if (enemyType != EnemyType.Jump) InvokeAtEndOfFrame(_randomPlacement);
        _meshObject?.SetActive(true);
        _powerBar?.SetActive(true);
        _isAttacked = false;
        Transform.LocalScale = Vector3.One;
        if (_enemyAnimator != null) _enemyAnimator.Speed = 1f;
        var levels = LevelManager.Instance;
        levels.AddEnemy(this);
        _enemyType = enemyType;
        if (_collider != null) _collider.Enabled = true;
        if (_hipRigidBody != null) _hipRigidBody.Transform.LocalPosition = _hipStartPos;
        for (int i = 0; i < _rigidBodies.Count; i++) _rigidBodies[i].IsKinematic = true;
        if (_enemyAnimator != null)
        {
            _enemyAnimator.Enabled = true;
            _enemyAnimator.SetTrigger(enemyType switch
            {
                EnemyType.Stand => "Idle",
                EnemyType.Jump => "JumpIdle",
                _ => "Run",
            });
        }
        levels.CurrentEnemyCount += 1;
        _enemyAnimator?.SetLayerWeight(1, 0f);
        if (!CpiMode)
        {
            for (int i = 0; i < _armors.Count; i++) _armors[i].SetStatus(this);
        }
        else if (levels.CurrentEnemyCount == 2 && _armors.Count > 0)
        {
            _armors[0].SetStatus(this, true);
        }
        // The number over the head shows the power the armour brought too, not only the base.
        SetPowerText();
    }

    // Runs at the end of the frame, after the caller placed the enemy, so the shift is relative to its lane spot.
    private void RandomPlacement()
    {
        if (CpiMode) return;
        Transform.Translate(new Vector3(0f, 0f, World.Random.Range(-3, 3)), Space.World);
    }

    private readonly Action _randomPlacement;

    /// <summary>Whether the sword kills this enemy now: its power is at most the run's damage.</summary>
    public bool SwordBeatsIt => Power <= PlayerDamageNow();

    protected override void Update()
    {
        // The damage changes with gates and the power with knock-backs: the number's colour follows both.
        StrengthColors.Tint(_powerText, SwordBeatsIt);
        if (IsFrozen || _isAttacked) return;
        if (_enemyType == EnemyType.Run) Transform.Translate(new Vector3(0f, 0f, -1f) * (_speed * Time.DeltaTime), Space.Self);
        AttackToPlayer();
    }

    /// <summary>Strikes, or leaps over the player, once the player is within this enemy's trigger distance.</summary>
    public void AttackToPlayer()
    {
        bool leaper = _enemyType != EnemyType.Stand;
        float distance = _enemyType switch
        {
            EnemyType.Run => _jumpDistance,
            EnemyType.Jump => JumpTriggerDistance,
            _ => _attackDistance,
        };
        if (IsFrozen) return;
        if (!TryPlayerPosition(out var player)) return;
        var position = Transform.Position;
        if (Vector3.Distance(player, position) > distance) return;
        _isAttacked = true;
        _enemyAnimator?.SetTrigger(leaper ? "Jump" : "Attack");
        if (!leaper) return;

        var random = World.Random;
        Vector3 end;
        float height, duration;
        if (_enemyType == EnemyType.Jump)
        {
            end = new Vector3(position.X > 0f ? -2f : 2f, random.Range(-1, 1), player.Z - 3f);
            height = 2f;
            duration = 3.5f;
        }
        else
        {
            float x = random.Range(-1, 1);
            float y = random.Range(0, 3);
            end = new Vector3(x, y, player.Z - 5f);
            height = 1f;
            duration = 5f;
        }
        _jumpTween = Transform.JumpTo(end, height, 1, duration).OnComplete(_landedCall);
    }

    private readonly Action _landedCall;
    private void Landed() => LevelManager.Instance.RemoveEnemy(this);

    /// <summary>A hit that did not kill: loses the player's damage in power, sheds the armour it can no longer hold, and flies back.</summary>
    public void JumpBack()
    {
        Power -= PlayerDamage();
        float threshold = MaxPower;
        for (int i = 0; i < _armors.Count; i++)
        {
            var armor = _armors[i];
            if (!armor.Enabled) continue;
            threshold -= _startPower * armor.HealthMultiplier;
            if (Power < threshold) armor.Shatter();
        }
        SetPowerText();
        _jumpTween.Kill();
        // Being knocked back counts as busy: no running or striking until it has landed.
        _isAttacked = true;
        bool leaper = _enemyType != EnemyType.Stand;
        _enemyAnimator?.SetTrigger(leaper ? "Fall" : "JumpBack");
        var p = Transform.Position;
        var end = new Vector3(p.X, 1f, p.Z + (leaper ? 15f : 4f));
        _jumpTween = Transform.JumpTo(end, leaper ? 2f : 0.5f, 1, leaper ? 1f : 0.75f)
            .SetEase(Ease.Linear)
            .OnComplete(leaper ? _gotUpAfterFall : _gotUpAfterHit);
    }

    private readonly Action _gotUpAfterFall, _gotUpAfterHit;
    private void GotUpAfterFall() => StandAgain("GetUp");
    private void GotUpAfterHit() => StandAgain("Idle");

    private void StandAgain(string trigger)
    {
        _enemyType = EnemyType.Stand;
        _enemyAnimator?.SetTrigger(trigger);
        _isAttacked = false;
    }

    /// <summary>
    /// The kill. A slow swipe with a weapon impales the enemy on that weapon's blade; a fast swipe, or a kill without
    /// a weapon (the super power), hands it to the cutter along the swipe. The weapon credits the coins.
    /// </summary>
    public void Cut(Weapon? weapon)
    {
        _powerBar?.SetActive(false);
        _sword?.Drop();
        // A kept list walks a copy of the armour (a shattered piece may change the enemy's): a kill makes no garbage.
        var armors = ShatterScratch;
        armors.AddRange(_armors);
        for (int i = 0; i < armors.Count; i++) armors[i].Shatter();
        armors.Clear();
        LevelManager.Instance.RemoveEnemy(this);

        var input = InputManager.Instance;
        float touchX = input.TouchX, touchY = input.TouchY;
        float swipe = new Vector2(touchX, touchY).Length();
        float angle = MathF.Atan2(touchY, touchX) * (180f / MathF.PI) + 180f;

        if (swipe < (CpiMode ? ImpaleSwipeCpi : ImpaleSwipe) && weapon != null)
        {
            Impale(weapon, angle);
            return;
        }
        if (_cutterTransform != null) _cutterTransform.Rotation = Euler.ToQuaternion(0f, 0f, angle);
        Slice();
    }

    private void Impale(Weapon weapon, float angle)
    {
        _jumpTween.Kill();
        if (_enemyAnimator != null) _enemyAnimator.Enabled = false;
        for (int i = 0; i < _rigidBodies.Count; i++) _rigidBodies[i].IsKinematic = false;
        if (_hipRigidBody != null) _hipRigidBody.IsKinematic = true;
        weapon.AddEnemyToSword(this);
        if (_collider != null) _collider.Enabled = false;
        var blade = weapon.GetComponent<BoxCollider>();
        var at = blade != null ? blade.ClosestPoint(Transform.Position) : weapon.Transform.Position;
        SpawnBlood(at, Euler.ToQuaternion(0f, 0f, angle));
        StepMeter();
    }

    /// <summary>Stops the enemy where it is: no leap, no movement, no attack until its next life.</summary>
    public void Freeze()
    {
        _jumpTween.Kill();
        if (_enemyAnimator != null) _enemyAnimator.Speed = 0f;
    }

    /// <summary>Fades the enemy's own light on or off over half a second of real time.</summary>
    public void SetLightStatus(bool status)
    {
        if (_areaLight == null) return;
        _lightTween.Kill();
        _lightTween = _areaLight.IntensityTo(status ? LightOnIntensity : 0f, 0.5f).SetUpdate(true);
    }

    /// <summary>The power bar shows the power against the base power (full while armour adds to it).</summary>
    public void SetPowerText()
    {
        if (_startPower != 0f && _fillImage != null) _fillImage.FillAmount = Math.Clamp(Power / _startPower, 0f, 1f);
        if (_powerText == null) return;
        StrengthColors.Tint(_powerText, SwordBeatsIt);
        _powerText.SetNumber(MathF.Max(0f, MathF.Ceiling(Power)));
    }

    public void DropSword() => _sword?.Drop();

    private static readonly List<Armor> ShatterScratch = new();

    /// <summary>A blood effect from the game manager's pool at a point.</summary>
    internal static void SpawnBlood(Vector3 position, Quaternion rotation)
    {
        if (!GameManager.HasInstance) return;
        var template = GameManager.Instance.BloodParticle;
        if (template == null || !LevelManager.HasInstance) return;
        LevelManager.Instance.GetOrAddPool(template).Get(position, rotation);
    }

    private static bool TryPlayerPosition(out Vector3 position)
    {
        position = default;
        if (!GameManager.HasInstance) return false;
        var player = GameManager.Instance.Player;
        if (player == null || player.IsDestroyed) return false;
        position = player.Transform.Position;
        return true;
    }
}
