using System.Collections;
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

    [NonSerialized] private readonly WaitForSecondsRealtime _flungWait = new(FlungLifetime);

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

    /// <summary>Impales an enemy: it becomes a child of the weapon and slides onto the blade, one unit behind the last.</summary>
    public void AddEnemyToSword(Enemy enemy)
    {
        _enemiesOnSword.Add(enemy);
        enemy.Transform.SetParent(Transform, worldPositionStays: true);
        enemy.OnBlade(Transform, _enemiesOnSword.Count);
    }

    // The fling: a fast, mostly diagonal swipe throws every impaled enemy off the blade.
    protected override void Update()
    {
        if (_enemiesOnSword == null || _enemiesOnSword.Count == 0) return;
        var input = InputManager.Instance;
        float touchX = input.TouchX, touchY = input.TouchY;
        if (new Vector2(touchX, touchY).Length() < FlingSwipe) return;
        float r = World.Random.Range(1f, 3f);
        var copy = _enemiesOnSword.ToArray();
        for (int i = 0; i < copy.Length; i++)
        {
            var enemy = copy[i];
            _enemiesOnSword.Remove(enemy);
            if (enemy == null || enemy.IsDestroyed) continue;
            enemy.OffBlade();
            var hip = enemy.HipRigidBody;
            if (hip != null) hip.IsKinematic = false;
            enemy.Transform.SetParent(null, worldPositionStays: true);
            hip?.AddForce(new Vector3(FlingImpulse * touchX, FlingImpulse * touchY, FlingImpulse * r), ForceMode.Impulse);
            if (SceneObject.ActiveInHierarchy) StartSequence(DestroyMesh(enemy));
        }
    }

    /// <summary>A flung enemy lies where it fell for ten seconds of real time, then shrinks away and goes back to its pool.</summary>
    public IEnumerator DestroyMesh(Enemy enemy)
    {
        int life = enemy.Life;
        yield return _flungWait;
        // Pooled enemies are never destroyed: one that already started a new life is left alone.
        if (enemy.IsDestroyed || !enemy.SceneObject.ActiveInHierarchy || enemy.Life != life) yield break;
        enemy.ShrinkAway(0.5f);
    }

    private static float CurrentDamage() => Enemy.PlayerDamageNow();
}
