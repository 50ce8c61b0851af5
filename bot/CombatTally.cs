using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Bot;

/// <summary>
/// Counts what the player's blade did in a run by watching the scene frame by frame: enemies that left the road
/// close to the runner (cut), enemies that joined the blade (impaled), enemies whose power dropped while they
/// stayed (knocked back), money tanks that went, and super powers that started.
/// </summary>
public sealed class CombatTally
{
    // An enemy that vanishes this close to the runner was killed by the blade; further back the pool destroyer took it.
    private const float KillReach = 6f;

    private readonly Dictionary<Enemy, float> _powers = new();
    private readonly HashSet<Enemy> _onBlade = new();
    private readonly List<Enemy> _live = new();
    private readonly List<Enemy> _gone = new();
    private readonly HashSet<MoneyTank> _tanks = new();
    private readonly List<MoneyTank> _liveTanks = new();
    private bool _superPowerWasOn;

    public int Cut { get; private set; }
    public int Impaled { get; private set; }
    public int KnockedBack { get; private set; }
    public int TanksCut { get; private set; }
    public int SuperPowers { get; private set; }

    public void Reset()
    {
        _powers.Clear();
        _onBlade.Clear();
        _tanks.Clear();
        _superPowerWasOn = false;
        Cut = Impaled = KnockedBack = TanksCut = SuperPowers = 0;
    }

    public void Watch(Scene scene, float runnerZ)
    {
        var player = GameManager.Instance.Player;
        var blade = player?.SwordInHand;
        if (blade != null)
            foreach (var enemy in blade.EnemiesOnSword)
                if (_onBlade.Add(enemy)) Impaled++;

        scene.FindAllActive(_live);
        foreach (var enemy in _live)
        {
            if (_onBlade.Contains(enemy)) continue;
            if (_powers.TryGetValue(enemy, out var before) && enemy.Power < before) KnockedBack++;
            _powers[enemy] = enemy.Power;
        }
        _gone.Clear();
        foreach (var (enemy, _) in _powers)
            if (!enemy.SceneObject.ActiveInHierarchy || enemy.IsDestroyed) _gone.Add(enemy);
        foreach (var enemy in _gone)
        {
            _powers.Remove(enemy);
            if (!enemy.IsDestroyed && MathF.Abs(enemy.Transform.Position.Z - runnerZ) < KillReach) Cut++;
        }
        _live.Clear();

        scene.FindAllActive(_liveTanks);
        foreach (var tank in _liveTanks) _tanks.Add(tank);
        _gone.Clear();
        // A cut tank switches itself off; the finish around it stays.
        foreach (var tank in _tanks)
            if (!tank.SceneObject.ActiveSelf) TanksCut++;
        _tanks.RemoveWhere(t => !t.SceneObject.ActiveSelf);
        _liveTanks.Clear();

        bool on = GameManager.Instance.SuperPowerActive;
        if (on && !_superPowerWasOn) SuperPowers++;
        _superPowerWasOn = on;
    }
}
