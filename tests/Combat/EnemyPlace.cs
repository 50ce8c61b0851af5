using System.Numerics;
using Trellan.Platform;
using Trellan.Tests.RunScene;

namespace Trellan.Tests.Combat;

/// <summary>A run in the real scene with no obstacles of its own: enemies are taken from their pool and placed by hand.</summary>
internal sealed class EnemyPlace : IDisposable
{
    public EnemyPlace(int level = 1, int seed = 7)
    {
        Run = new RunScenePlace(level, seed);
        Run.StartRun();
        Run.Game.ObstacleSpawner!.Enabled = false;
    }

    public RunScenePlace Run { get; }
    public Player Player => Run.Game.Player!;
    public Weapon Sword => Player.CurrentSword;
    public Vector3 RunnerPosition => Run.Runner.Transform.Position;

    /// <summary>A fresh enemy of <paramref name="type"/> standing <paramref name="ahead"/> units in front of the runner.</summary>
    public Enemy Take(EnemyType type = EnemyType.Stand, float ahead = 30f, float x = 0f)
    {
        var at = new Vector3(x, RunTuning.RoadTop, RunnerPosition.Z + ahead);
        var o = Run.Levels.GetOrAddPool(Run.Levels.Enemy!).Get(at, Quaternion.Identity);
        var enemy = o.GetComponent<Enemy>()!;
        enemy.SetEnemyType(type);
        // The set-up shifts the enemy along the road at the end of the frame; place it after that.
        Run.Host.Step();
        o.Transform.Position = at;
        return enemy;
    }

    /// <summary>This frame's swipe as the input manager reports it, for a kill made now.</summary>
    public void Swipe(float x, float y)
    {
        var input = TrellanEngine.Scripts.Managers.InputManager.Instance;
        input.TouchX = x;
        input.TouchY = y;
    }

    /// <summary>Queues a one-frame finger swipe that the input manager reads as (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Drag(float x, float y)
    {
        var input = TrellanEngine.Scripts.Managers.InputManager.Instance;
        string dx = (500f + x * input.SensitivityX).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string dy = (1000f - y * input.SensitivityY).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Run.Script.Enqueue($"press 500 1000\nmove {dx} {dy}\nrelease");
    }

    /// <summary>A fresh enemy 20 units ahead, impaled by a slow contact and flung off the blade by a (<paramref name="x"/>, <paramref name="y"/>) swipe 0.3 s later.</summary>
    public Enemy TakeFlung(float x, float y)
    {
        var enemy = Take(ahead: 20f);
        Swipe(0f, 0f);
        enemy.Cut(Sword);
        Run.Seconds(0.3f);
        Drag(x, y);
        Run.Host.Step(3);
        return enemy;
    }

    public List<T> Active<T>() where T : class
    {
        var list = new List<T>();
        Run.Scene.FindAllActive(list);
        return list;
    }

    public void Dispose() => Run.Dispose();
}
