using System.Diagnostics;
using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Bench;

/// <summary>
/// The enemies' cost in the real scene: the frames of a steered level-12 run full of enemies (strikes, knock-backs,
/// impales, cuts, ragdolls, armour shards; the input of bench/enemy-run.txt) against the
/// frames of the same run's start, before any enemy is met, and the posing of one enemy's skinned mesh alone.
/// </summary>
public static class EnemyBench
{
    public static int Run(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 4;
        const string steering = "bench/enemy-run.txt";
        string input = File.Exists(steering) ? File.ReadAllText(steering) : "wait 10\nclick StartButton\nwait 4000";
        Log.Sink = Log.Silent;
        var dir = Directory.CreateTempSubdirectory("trellan-enemy-bench-").FullName;
        try
        {
            var data = new GameData { Level = 12, Coins = 500, GridData = new List<GridData>() };
            for (int i = 0; i < 3; i++) data.GridData.Add(new GridData("Slot_0_" + i, 3, 2));
            SaveLoadManager.WriteFile(SaveLoadManager.FilePath(dir, "Trellan.dat"), data);
            using var scene = TrellanScene.Build(PlatformServices.Headless(dir), seed);
            var script = new ScriptPlayer(InputScript.Parse(input + "\nwait 4000"), GameScriptHooks.Create());
            var host = new HeadlessHost(scene, script);
            host.Step(12);
            // The runner's first second: the road is laid, no enemy has been met yet.
            Measure("enemies.run_start", host, 60, out _);
            Measure("enemies.run_with_enemies", host, 420, out int live);
            Console.WriteLine($"enemies.live_at_end: {live} enemies");
            Console.WriteLine($"enemies.state_after: {TrellanScene.CurrentStateName()} state");
            SkinCost(scene);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    private static void Measure(string name, HeadlessHost host, int frames, out int liveEnemies)
    {
        var times = new double[frames];
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Array.Sort(times);
        Console.WriteLine($"{name}.mean_ms: {times.Average():F3} ms");
        Console.WriteLine($"{name}.p50_ms: {times[frames / 2]:F3} ms");
        Console.WriteLine($"{name}.p99_ms: {times[(int)(frames * 0.99)]:F3} ms");
        Console.WriteLine($"{name}.allocated: {bytes / (double)frames:F0} bytes/frame");
        liveEnemies = LevelManager.HasInstance ? LevelManager.Instance.Enemies.Count : 0;
    }

    private static void SkinCost(Scene scene)
    {
        var pool = LevelManager.Instance.GetOrAddPool(LevelManager.Instance.Enemy!);
        var enemy = pool.Get(new System.Numerics.Vector3(0f, 0.778f, 500f), System.Numerics.Quaternion.Identity).GetComponent<Enemy>()!;
        enemy.SetEnemyType(EnemyType.Stand);
        var skin = enemy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Long enough for the runtime to compile the posing loop fully (tiering waits before it recompiles).
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) skin.UpdateSkin();
        const int n = 2000;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) skin.UpdateSkin();
        sw.Stop();
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine($"enemies.skin_vertices: {skin.SharedMesh!.VertexCount} vertices");
        Console.WriteLine($"enemies.skin_pose_us: {sw.Elapsed.TotalMilliseconds * 1000.0 / n:F1} us per enemy");
        Console.WriteLine($"enemies.skin_allocated: {bytes / (double)n:F0} bytes per pose");
        _ = scene;
    }
}
