using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

// The weapon against enemies: the hit, impaled enemies lined up along the blade, and the fling that throws them off.
public partial class Weapon
{
    /// <summary>A swipe at least this long (both axes near full) throws the impaled enemies off.</summary>
    public const float FlingSwipe = 1.3f;
    public const float FlingImpulse = 100f;
    public const float FlungLifetime = 10f;

    [NonSerialized] private Transform? _bladeHolder;

    partial void OnEnemyContact(Collider other)
    {
        var enemy = other.GetComponent<Enemy>() ?? other.GetComponentInParent<Enemy>();
        if (enemy != null) HitEnemy(enemy);
    }

    /// <summary>
    /// An enemy stronger than the player's damage is knocked back; any other is killed (impaled or cut when this
    /// weapon has a cutting edge) and pays its coins.
    /// </summary>
    public void HitEnemy(Enemy enemy)
    {
        if (enemy.Power > CurrentDamage())
        {
            enemy.JumpBack();
            return;
        }
        if (_cutter != null && enemy.CanBeCut) enemy.Cut(this);
        int coins = enemy.CoinValue;
        DataManager.Instance.AddCoins(coins, true);
        if (ScoreManager.HasInstance)
        {
            ScoreManager.Instance.SetCoinText();
            ScoreManager.Instance.AddCoins(coins);
        }
    }

    /// <summary>
    /// Impales an enemy: it joins the weapon and slides onto the blade, one unit behind the last. It hangs from a
    /// holder in the weapon's frame at unit scale, so the places are world units along the blade (the weapon's own
    /// scale is its model's, far from a unit per enemy) and the limp figure is not skewed by the weapon's flattening.
    /// </summary>
    public void AddEnemyToSword(Enemy enemy)
    {
        _enemiesOnSword.Add(enemy);
        var holder = BladeHolder();
        enemy.Transform.SetParent(holder, worldPositionStays: true);
        enemy.OnBlade(new Vector3(0f, 0f, _enemiesOnSword.Count));
    }

    /// <summary>Where impaled enemies hang: the weapon's own frame at unit scale.</summary>
    public Transform BladeHolder()
    {
        if (_bladeHolder == null || _bladeHolder.SceneObject.IsDestroyed || _bladeHolder.Parent != Transform)
        {
            var o = new SceneObject("Impaled");
            o.Transform.SetParent(Transform, worldPositionStays: false);
            _bladeHolder = o.Transform;
        }
        var s = Transform.LossyScale;
        _bladeHolder.LocalScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
        return _bladeHolder;
    }

    private static float Inverse(float v) => MathF.Abs(v) < 1e-6f ? 1f : 1f / v;

    // The fling: a fast, mostly diagonal swipe throws every impaled enemy off the blade.
    protected override void Update()
    {
        if (_enemiesOnSword == null || _enemiesOnSword.Count == 0) return;
        var input = InputManager.Instance;
        float touchX = input.TouchX, touchY = input.TouchY;
        if (new Vector2(touchX, touchY).Length() < FlingSwipe) return;
        float r = World.Random.Range(1f, 3f);
        var copy = _flung;
        copy.AddRange(_enemiesOnSword);
        for (int i = 0; i < copy.Count; i++)
        {
            var enemy = copy[i];
            _enemiesOnSword.Remove(enemy);
            if (enemy == null || enemy.IsDestroyed) continue;
            enemy.OffBlade();
            var hip = enemy.HipRigidBody;
            if (hip != null) hip.IsKinematic = false;
            enemy.Transform.SetParent(null, worldPositionStays: true);
            hip?.AddForce(new Vector3(FlingImpulse * touchX, FlingImpulse * touchY, FlingImpulse * r), ForceMode.Impulse);
            // It lies where it fell for ten seconds of real time, then shrinks away and goes back to its pool.
            if (SceneObject.ActiveInHierarchy) enemy.ShrinkAwayAfter(FlungLifetime);
        }
        copy.Clear();
    }

    // The impaled enemies being thrown off this frame (a list kept for it, so a fling makes no garbage).
    [NonSerialized] private readonly List<Enemy> _flung = new();

    private static float CurrentDamage() => Enemy.PlayerDamageNow();
}
