using System.Diagnostics;
using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;
using Trellan.Testing;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Bench;

/// <summary>
/// One cut of a posed figure of about 2,000 triangles through the mesh cutter (bake the pose, split, caps, the two
/// hull pieces with their colliders and bodies), repeated; beside it the split alone of the same baked mesh. Last, the
/// real enemy of a level-50 run cut as the game cuts it (<c>slice.enemy_*</c>).
/// </summary>
public static class SliceBench
{
    private const int Cuts = 200;
    private const int Warmup = 30;
    // The runtime replaces its quick first compilation of a hot loop only after a pause in compiling: a warm-up of a
    // few cuts measures partly unoptimised code, so it runs for this long too.
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(4);

    public static int Run(string[] args)
    {
        Log.Sink = Log.Silent;
        var dir = Directory.CreateTempSubdirectory("trellan-slice-bench-").FullName;
        try
        {
            using var scene = new Scene(PlatformServices.Headless(dir), 1);
            var cutter = scene.CreateObject("Cutter").AddComponent<MeshCutter>();
            var (target, skinned) = Figure(scene);
            var baked = skinned.BakeMesh();
            Console.WriteLine($"slice.triangles: {baked.TriangleCount} triangles");

            var times = new double[Cuts];
            long bytes = 0;
            CreationData? last = null;
            Action<CutInfo, CreationData> created = (_, d) => last = d;
            int gcBefore = 0;
            var warming = Stopwatch.StartNew();
            for (int i = -Warmup; i < Cuts; i++)
            {
                // Keep warming up (at negative indices) until the warm-up time is over too.
                if (i == -1 && warming.Elapsed < WarmupTime) i = -2;
                // A different slant every cut, through the chest, like a swipe.
                float angle = (i % 17) * 0.18f - 1.5f;
                var normal = new Vector3(MathF.Sin(angle) * 0.6f, 1f, 0.1f);
                var request = new CutRequest(target, new Vector3(0f, 1.25f, 0f), normal, Created: created);
                long before = GC.GetTotalAllocatedBytes(precise: true);
                long start = Stopwatch.GetTimestamp();
                cutter.Cut(request);
                long end = Stopwatch.GetTimestamp();
                long after = GC.GetTotalAllocatedBytes(precise: true);
                if (last == null || last.CreatedObjects.Length != 2) throw new InvalidOperationException("a cut made no pieces");
                if (i == 0) gcBefore = GC.CollectionCount(0);
                if (i >= 0)
                {
                    times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
                    bytes += after - before;
                }
                foreach (var piece in last.CreatedObjects) cutter.Release(piece);
                target.SceneObject.SetActive(true);
                scene.Step(1f / 60f);
            }
            Report("slice", times);
            Console.WriteLine($"slice.bytes_per_cut: {bytes / Cuts} bytes");
            Console.WriteLine($"slice.gen0_collections: {GC.CollectionCount(0) - gcBefore} collections");

            var splitter = new PlaneSplitter();
            var split = new double[Cuts];
            warming.Restart();
            for (int i = -Warmup; i < Cuts; i++)
            {
                if (i == -1 && warming.Elapsed < WarmupTime) i = -2;
                float angle = (i % 17) * 0.18f - 1.5f;
                long start = Stopwatch.GetTimestamp();
                var result = splitter.Split(baked, new Vector3(0f, 1.25f, 0f), new Vector3(MathF.Sin(angle) * 0.6f, 1f, 0.1f));
                long end = Stopwatch.GetTimestamp();
                if (result == null) throw new InvalidOperationException("a split made no parts");
                if (i >= 0) split[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
            }
            Report("slice.split_only", split);
            Console.WriteLine($"slice.split_share: {Median(split) / Median(times):F2} ratio");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        RealEnemy();
        return 0;
    }

    /// <summary>
    /// The real enemy of a level-50 run, as the game poses it (its animator running, its armour as the level gives it),
    /// cut as the game cuts it when no swipe impales it: <see cref="Enemy.Cut"/> with no weapon (armour shattered,
    /// blood, the game's cutter and its pieces thrown off). Timed one cut at a time; the pieces go before the next.
    /// </summary>
    private static void RealEnemy()
    {
        var dir = Directory.CreateTempSubdirectory("trellan-slice-bench-").FullName;
        try
        {
            SaveLoadManager.WriteFile(SaveLoadManager.FilePath(dir, "Trellan.dat"), new GameData { Level = 50 });
            using var scene = TrellanScene.Build(PlatformServices.Headless(dir), RunBench.Level50Seed);
            var host = new HeadlessHost(scene, new ScriptPlayer(InputScript.Parse(""), GameScriptHooks.Create()));
            scene.Services.Prefs.SetInt(SuperPower.PpkTutorial, 1);
            host.Step(30);
            var times = new double[Cuts];
            long bytes = 0, frameBytes = 0, frameMax = 0;
            int triangles = 0;
            var warming = Stopwatch.StartNew();
            for (int i = -Warmup; i < Cuts; i++)
            {
                if (i == -1 && warming.Elapsed < WarmupTime) i = -2;
                if (TrellanScene.CurrentStateName() != GameStateName.GameInProgress) StartRun(host);
                var enemy = PosedEnemy(host);
                if (i == 0) triangles = enemy._skinnedMeshRenderer!.SharedMesh!.TriangleCount;
                InputManager.Instance.TouchX = InputManager.Instance.TouchY = 0f;
                long before = GC.GetTotalAllocatedBytes(precise: true);
                long start = Stopwatch.GetTimestamp();
                enemy.Cut(null);
                long end = Stopwatch.GetTimestamp();
                long after = GC.GetTotalAllocatedBytes(precise: true);
                // The frames after it: the pieces' bodies are built at the next physics step.
                host.Step(2);
                long settled = GC.GetTotalAllocatedBytes(precise: true);
                if (i >= 0)
                {
                    times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
                    bytes += after - before;
                    frameBytes += settled - before;
                    frameMax = Math.Max(frameMax, settled - before);
                }
                ClearPieces(scene);
                GameManager.Instance.SuperPower?.ResetSuperPower();
                host.Step();
            }
            Console.WriteLine($"slice.enemy_triangles: {triangles} triangles");
            Console.WriteLine($"slice.enemy_coarse_triangles: {LevelManager.Instance.Enemy!.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)?.LodMesh?.TriangleCount ?? 0} triangles");
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            Console.WriteLine($"slice.enemy_median_ms: {sorted[sorted.Length / 2]:F3} ms");
            Console.WriteLine($"slice.enemy_p99_ms: {sorted[(int)(sorted.Length * 0.99)]:F3} ms");
            Console.WriteLine($"slice.enemy_mean_ms: {times.Average():F3} ms");
            Console.WriteLine($"slice.enemy_bytes_per_cut: {bytes / Cuts} bytes");
            Console.WriteLine($"slice.enemy_cut_frames_bytes: {frameBytes / Cuts} bytes");
            Console.WriteLine($"slice.enemy_cut_frames_max_bytes: {frameMax} bytes");
            Tanks(host);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The money tanks of the level's finish cut as the weapon cuts them (<see cref="MoneyTank.MoneyParticle"/>: the cut
    /// along the swipe and the coin burst), each with the two frames after it; the pieces go back before the next.
    /// </summary>
    private static void Tanks(HeadlessHost host)
    {
        var levels = LevelManager.Instance;
        var at = GameManager.Instance.Player!.Transform.Position + new Vector3(0f, 0f, 20f);
        var finish = levels.GetOrAddPool(levels.DefaultFinishLine!).Get(new Vector3(0f, 0f, at.Z)).GetComponent<FireGunFinish>()!;
        host.Step();
        long bytes = 0, most = 0;
        int cuts = 0;
        for (int i = -Warmup; i < Cuts; i++)
        {
            var tank = finish.MoneyTanks[(i + Warmup) % finish.MoneyTanks.Count];
            tank.ResetTank();
            float angle = (i % 17) * 0.37f;
            InputManager.Instance.TouchX = MathF.Cos(angle);
            InputManager.Instance.TouchY = MathF.Sin(angle);
            long before = GC.GetTotalAllocatedBytes(precise: true);
            tank.MoneyParticle(null);
            host.Step(2);
            long after = GC.GetTotalAllocatedBytes(precise: true);
            if (i >= 0)
            {
                bytes += after - before;
                most = Math.Max(most, after - before);
                cuts++;
            }
            GameManager.Instance.ResetCuttedMeshes();
        }
        Console.WriteLine($"slice.tank_cut_frames_bytes: {bytes / cuts} bytes");
        Console.WriteLine($"slice.tank_cut_frames_max_bytes: {most} bytes");
    }

    private static void StartRun(HeadlessHost host)
    {
        if (TrellanScene.CurrentStateName() != GameStateName.Loadout)
        {
            GameManager.Instance.SwitchState(GameStateName.Loadout);
            host.Step(30);
        }
        DataManager.Instance.Level = 50;
        host.Scene.InputSource = new ScriptPlayer(InputScript.Parse(RunBench.Script), GameScriptHooks.Create());
        var runner = GameManager.Instance.Player!.Transform;
        for (int guard = 0; runner.Position.Z <= 0.5f && guard < 600; guard++) host.Step();
        host.Scene.InputSource = new ScriptPlayer(InputScript.Parse(""), GameScriptHooks.Create());
        // No obstacle groups: the runner meets only the enemy placed for each cut.
        GameManager.Instance.ObstacleSpawner!.Enabled = false;
        RunProgress.Unhurt();
    }

    /// <summary>An enemy from the game's pool standing ahead of the runner, posed by its animator for a few frames.</summary>
    private static Enemy PosedEnemy(HeadlessHost host)
    {
        var levels = LevelManager.Instance;
        var at = GameManager.Instance.Player!.Transform.Position + new Vector3(0f, 0f, 6f);
        var enemy = levels.GetOrAddPool(levels.Enemy!).Get(new Vector3(0f, RunTuning.RoadTop, at.Z), Quaternion.Identity).GetComponent<Enemy>()!;
        enemy.SetEnemyType(EnemyType.Stand);
        host.Step(3);
        return enemy;
    }

    private static readonly List<SliceablePart> Parts = new();

    private static void ClearPieces(Scene scene)
    {
        Parts.Clear();
        scene.FindAllActive(Parts);
        foreach (var p in Parts)
            if (p.SlicedCount >= 1 && !GameManager.Instance.Cutter!.Release(p.SceneObject)) p.SceneObject.Destroy();
    }

    /// <summary>The enemy figure with a helmet and a chest plate, posed mid-stride.</summary>
    private static (MeshTarget, SkinnedMeshRenderer) Figure(Scene scene)
    {
        var root = new SceneObject("Enemy");
        var pose = FigureBuilder.Build(root, EnemyBuilder.Colors, new Material("Painted", Color.White), holdsWeapon: false, 1f);
        var figure = pose.SceneObject;
        var head = figure.Transform.Find("Head") ?? figure.Transform;
        var helmet = new SceneObject("Helmet");
        helmet.Transform.SetParent(head, false);
        helmet.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        helmet.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(0.24f, 28);
        helmet.AddComponent<MeshRenderer>().SharedMaterial = new Material("Steel", Color.Gray);
        var plate = new SceneObject("Plate");
        plate.Transform.SetParent(figure.Transform.Find("Hips") ?? figure.Transform, false);
        plate.Transform.LocalPosition = new Vector3(0f, 0.35f, 0.05f);
        plate.AddComponent<MeshFilter>().Mesh = MeshBuilder.RoundedBox(new Vector3(0.46f, 0.5f, 0.32f), 0.06f, 2);
        plate.AddComponent<MeshRenderer>().SharedMaterial = new Material("Steel", Color.Gray);
        foreach (var (name, pitch) in new[] { ("ArmL", 0.6f), ("ArmR", -0.4f), ("LegL", -0.3f), ("LegR", 0.4f) })
            if (figure.Transform.Find(name) is { } limb) limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        var skinned = figure.AddComponent<SkinnedMeshRenderer>();
        var target = root.AddComponent<MeshTarget>();
        target.SkinnedRenderer = skinned;
        scene.Add(root);
        return (target, skinned);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static void Report(string name, double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"{name}.median_ms: {sorted[sorted.Length / 2]:F3} ms");
        Console.WriteLine($"{name}.p99_ms: {sorted[(int)(sorted.Length * 0.99)]:F3} ms");
        Console.WriteLine($"{name}.mean_ms: {times.Average():F3} ms");
    }
}
