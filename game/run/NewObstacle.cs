using System.Globalization;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;
using TrellanEngine.Scripts.Variables;

/// <summary>
/// A power block: bullets wear its power down through three cracked looks until it breaks and drops a coin; the runner
/// bounces off it on the first contact and loses the run on the second.
/// </summary>
public class NewObstacle : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public NewObstacle()
    {
        _sendPool = SendPool;
    }

    public const string Idle = "Idle", First = "First", Second = "Second", Third = "Third";
    public const float BrokenLeaveDelay = 2f;

    internal Text? _powerText;
    internal Animator? _animator;
    internal PoolableObject? _poolableObject;
    internal Collider? _collider;
    internal float _currentPower;
    internal float _startPower;
    internal int _playerHitTime;
    internal string _lastAnimationName = "";
    /// <summary>Played as the runner bounces off; may be empty.</summary>
    internal AudioClip? _bounceSound;
    /// <summary>Played when the block breaks; may be empty.</summary>
    internal AudioClip? _breakSound;

    public float CurrentPower => _currentPower;
    public float StartPower => _startPower;
    public int PlayerHitTime => _playerHitTime;

    protected override void OnEnable()
    {
        CancelInvoke(_sendPool);
        _currentPower = _startPower = World.Random.Range(10, 50);
        if (_collider != null) _collider.Enabled = true;
        _playerHitTime = 2;
        SetPowerText();
        _animator?.SetTrigger(Idle);
        _lastAnimationName = "";
    }

    /// <summary>Starts the block at <paramref name="power"/> (for a block placed with a known power).</summary>
    public void SetStartPower(float power)
    {
        _currentPower = _startPower = power;
        SetPowerText();
    }

    /// <summary>"0" once broken, else the power in its shortest form (37, 12.5).</summary>
    public static string PowerText(float power) => power <= 0f ? "0" : power.ToString(CultureInfo.InvariantCulture);

    // The label writes the number out (as PowerText does) only when it is read.
    private static float ShownPower(float power) => power <= 0f ? 0f : power;

    public void SetPowerText()
    {
        if (_powerText != null) _powerText.SetNumber(ShownPower(_currentPower));
    }

    /// <summary>The crack stage for <paramref name="current"/> of <paramref name="start"/> power.</summary>
    public static string AnimationName(float current, float start)
    {
        if (current <= 0f) return Third;
        return current / start >= 0.5f ? First : Second;
    }

    public void SetAnimationTrigger()
    {
        var name = AnimationName(_currentPower, _startPower);
        if (name == _lastAnimationName) return;
        _animator?.SetTrigger(name);
        _lastAnimationName = name;
    }

    public void GetHit(float damage)
    {
        _currentPower -= damage;
        SetAnimationTrigger();
        SetPowerText();
        if (_currentPower > 0f) return;
        if (_collider != null) _collider.Enabled = false;
        var gm = GameManager.Instance;
        if (gm.Money != null)
            LevelManager.Instance.GetOrAddPool(gm.Money).Get(Transform.Position).GetComponent<Money>()?.Jump();
        Play(_breakSound);
        Invoke(_sendPool, BrokenLeaveDelay);
    }

    public void SendPool() => _poolableObject?.Destroy();

    private readonly Action _sendPool;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.LayerName == LayerName.Bullet)
        {
            var bullet = o.GetComponent<Bullet>();
            if (bullet == null) return;
            float damage = bullet.Damage;
            bullet.SendPool();
            GetHit(damage);
            return;
        }
        // The runner carries two colliders on the player's layer; the player's own one is the runner's contact.
        if (o.LayerName != LayerName.Player) return;
        var player = o.GetComponent<Player>();
        if (player == null) return;
        _playerHitTime -= 1;
        if (_playerHitTime > 0)
        {
            Play(_bounceSound);
            player.Rebound(false);
        }
        else player.GameOver();
    }

    private static void Play(AudioClip? clip)
    {
        if (clip != null && SoundManager.HasInstance) SoundManager.Instance.PlaySound(clip);
    }
}
