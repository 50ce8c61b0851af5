using System.Diagnostics;
using Trellan.Desktop;
using Trellan.Platform;
using Trellan.Testing;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Bench;

/// <summary>
/// Cost of the real scene's headless frame over a whole run, on level 1 and level 50 of a fixed seed: frame p50 and
/// p99 and bytes allocated a frame over all threads. <see cref="RunPilot"/> steers; enemy strikes do not hurt the
/// runner. Each level is played until a run needs no new pooled object (pools fill; seeded alike, every run then lays
/// the same level) and for at least <see cref="WarmupSeconds"/> (the code is fully compiled), then played again, and
/// that run is measured from one second in to the level's end. Last, the level-50 run with a <see cref="CombatLoad"/>.
/// </summary>
public static class RunBench
{
    /// <summary>The seeds the levels are played with: runs the pilot steers to the level's end.</summary>
    public const int Level1Seed = 1, Level50Seed = 5;
    public const int MaxRunFrames = 4000;
    public const int SetUpFrames = 60;
    /// <summary>At most this many runs are played before the measured one.</summary>
    public const int MaxWarmupRuns = 40;
    /// <summary>The warm-up lasts at least this long (wall time), so the measured code is the fully compiled one.</summary>
    public const double WarmupSeconds = 4.0;
    /// <summary>Starts the run from the loadout screen; <see cref="RunPilot"/> steers it once the runner is off.</summary>
    public const string Script = "click StartButton";

    public static int Run(string[] args)
    {
        Log.Sink = Log.Silent;
        Measure(1, Level1Seed);
        Measure(50, Level50Seed);
        MeasureCombat();
        return 0;
    }

    private static void Measure(int level, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("trellan-run-bench-").FullName;
        try
        {
            SaveLoadManager.WriteFile(SaveLoadManager.FilePath(dir, "Trellan.dat"), new GameData { Level = level });
            using var scene = TrellanScene.Build(PlatformServices.Headless(dir), seed);
            var host = new HeadlessHost(scene, new ScriptPlayer(InputScript.Parse(""), GameScriptHooks.Create()));
            host.Step(30);
            // Until a run needs no new pooled object (from then on each run lays the same level), and for long
            // enough that the runtime has recompiled the frame's code fully: it waits for a pause in compiling
            // before it counts calls, and a short warm-up measures partly unoptimised code.
            int pooled = -1;
            var warmup = Stopwatch.StartNew();
            for (int i = 0; i < MaxWarmupRuns && (pooled != RunProgress.PooledCount() || warmup.Elapsed.TotalSeconds < WarmupSeconds); i++)
            {
                pooled = RunProgress.PooledCount();
                var warm = Play(host, level, seed, null);
                Console.WriteLine($"run.level{level}.warmup{i + 1}: {warm.frames} frames, {warm.end}");
            }
            var times = new FrameTimes(MaxRunFrames);
            var (frames, bytes, end, trackFrames, trackBytes) = Play(host, level, seed, times);
            string name = "run.level" + level;
            Console.WriteLine($"{name}.p50_us: {times.Percentile(50) * 1000:F1} us");
            Console.WriteLine($"{name}.p99_us: {times.Percentile(99) * 1000:F1} us");
            Console.WriteLine($"{name}.mean_us: {times.TotalSeconds * 1e6 / Math.Max(1, times.Count):F1} us");
            Console.WriteLine($"{name}.bytes_per_frame: {bytes / (double)Math.Max(1, frames):F1} bytes");
            Console.WriteLine($"{name}.track_bytes_per_frame: {trackBytes / (double)Math.Max(1, trackFrames):F1} bytes");
            Console.WriteLine($"{name}.frames: {frames} frames");
            Console.WriteLine($"{name}.end: {end} state");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Rounds of the combat load; the first is not measured.</summary>
    public const int CombatRounds = 6, CombatSettleFrames = 10, CombatFrames = 60, MaxCombatWarmupRounds = 200;

    /// <summary>
    /// The level-50 run (after its warm-up) with a <see cref="CombatLoad"/> laid in front of the runner each round:
    /// after the cuts have made their pieces, the next <see cref="CombatFrames"/> frames are timed and their bytes
    /// counted. Each round's load is cleared before the next.
    /// </summary>
    private static void MeasureCombat()
    {
        var dir = Directory.CreateTempSubdirectory("trellan-run-bench-").FullName;
        try
        {
            SaveLoadManager.WriteFile(SaveLoadManager.FilePath(dir, "Trellan.dat"), new GameData { Level = 50 });
            using var scene = TrellanScene.Build(PlatformServices.Headless(dir), Level50Seed);
            var host = new HeadlessHost(scene, new ScriptPlayer(InputScript.Parse(""), GameScriptHooks.Create()));
            // The first full super-power meter would stop time for its tutorial; this player has seen it.
            scene.Services.Prefs.SetInt(SuperPower.PpkTutorial, 1);
            host.Step(30);
            Play(host, 50, Level50Seed, null);
            StartRun(host, 50, Level50Seed);
            var times = new FrameTimes(CombatRounds * CombatFrames);
            var load = new CombatLoad();
            long bytes = 0;
            int frames = 0;
            (int live, int bones, int pieces) seen = default;
            var clock = new Stopwatch();
            // Unmeasured rounds first, for as long as the level runs' warm-up (see WarmupSeconds).
            var warmup = Stopwatch.StartNew();
            int warmRounds = 0;
            while (warmup.Elapsed.TotalSeconds < WarmupSeconds && warmRounds < MaxCombatWarmupRounds && TrellanScene.CurrentStateName() == GameStateName.GameInProgress)
            {
                if (RunProgress.PastFinish(GameManager.Instance.Player!.Transform)) break;
                load.Lay(host);
                host.Step(CombatSettleFrames + CombatFrames);
                load.Clear(scene);
                GameManager.Instance.SuperPower?.ResetSuperPower();
                host.Step();
                warmRounds++;
                // Back to the start of the level when it runs out, for more rounds.
                if (warmRounds % 8 == 0) { GameManager.Instance.SwitchState(GameStateName.Loadout); host.Step(30); StartRun(host, 50, Level50Seed); }
            }
            GameManager.Instance.SwitchState(GameStateName.Loadout);
            host.Step(30);
            StartRun(host, 50, Level50Seed);
            Console.WriteLine($"run.combat.warmup: {warmRounds} rounds");
            for (int round = 0; round < CombatRounds && TrellanScene.CurrentStateName() == GameStateName.GameInProgress; round++)
            {
                load.Lay(host);
                host.Step(CombatSettleFrames);
                if (round == 1) seen = load.Count(scene);
                long before = GC.GetTotalAllocatedBytes(precise: true);
                for (int f = 0; f < CombatFrames; f++)
                {
                    clock.Restart();
                    host.Step();
                    if (round > 0) times.Add(clock.Elapsed.TotalMilliseconds);
                }
                if (round > 0)
                {
                    bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
                    frames += CombatFrames;
                }
                load.Clear(scene);
                // Each round starts on an empty meter, as the first did.
                GameManager.Instance.SuperPower?.ResetSuperPower();
                host.Step();
            }
            Console.WriteLine($"run.combat.p50_us: {times.Percentile(50) * 1000:F1} us");
            Console.WriteLine($"run.combat.p99_us: {times.Percentile(99) * 1000:F1} us");
            Console.WriteLine($"run.combat.mean_us: {times.TotalSeconds * 1e6 / Math.Max(1, times.Count):F1} us");
            Console.WriteLine($"run.combat.bytes_per_frame: {bytes / (double)Math.Max(1, frames):F1} bytes");
            Console.WriteLine($"run.combat.frames: {frames} frames");
            Console.WriteLine($"run.combat.load: {seen.live} live enemies, {seen.bones} ragdoll bones moving, {seen.pieces} pieces");
            Console.WriteLine($"run.combat.end: {TrellanScene.CurrentStateName()} state");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Takes the runner's health trigger out, so enemy strikes pass through it: the weapon still meets every enemy
    /// (knock-backs, kills, ragdolls, cut pieces) and the pilot still dodges blocks, but no strike ends the run before
    /// the level's end. Put back by <see cref="Play"/> when the run ends.
    /// </summary>
    private static BoxCollider HealthTriggerCollider() =>
        GameManager.Instance.Player!.GetComponentInChildren<HealthTrigger>()!.GetComponent<BoxCollider>()!;

    private static void Unhurt() => HealthTriggerCollider().Enabled = false;

    /// <summary>Starts a run of <paramref name="level"/> from the loadout screen and plays its first second under the pilot.</summary>
    private static void StartRun(HeadlessHost host, int level, int seed)
    {
        DataManager.Instance.Level = level;
        // The same seed each time: every run lays the same level, so the warm-up runs meet what the measured one will.
        host.Scene.Random.Reseed(seed);
        host.Scene.InputSource = new ScriptPlayer(InputScript.Parse(Script), GameScriptHooks.Create());
        var runner = GameManager.Instance.Player!.Transform;
        int guard = 0;
        while (runner.Position.Z <= 0.5f && guard++ < 600) host.Step();
        host.Scene.InputSource = new RunPilot();
        Unhurt();
        // The run's first second sets it up (its obstacle pool, the first pieces); what follows is steady running.
        host.Step(SetUpFrames);
    }

    /// <summary>
    /// Plays <paramref name="level"/> from the loadout screen: from one second after the runner sets off to the frame the run
    /// ends (won or lost), timed into <paramref name="times"/> when given. Then returns to the loadout at the same level.
    /// </summary>
    private static (int frames, long bytes, string end, int trackFrames, long trackBytes) Play(HeadlessHost host, int level, int seed, FrameTimes? times)
    {
        StartRun(host, level, seed);
        var runner = GameManager.Instance.Player!.Transform;
        var clock = new Stopwatch();
        int frames = 0, trackFrames = -1;
        long before = GC.GetTotalAllocatedBytes(precise: true), trackBytes = 0;
        while (frames < MaxRunFrames && TrellanScene.CurrentStateName() == GameStateName.GameInProgress && !RunProgress.PastFinish(runner))
        {
            // The track alone: up to the finish piece, where the weapon cuts the money tanks.
            if (trackFrames < 0 && RunProgress.AtFinish(runner))
            {
                trackFrames = frames;
                trackBytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            }
            clock.Restart();
            host.Step();
            times?.Add(clock.Elapsed.TotalMilliseconds);
            frames++;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        if (trackFrames < 0) { trackFrames = frames; trackBytes = bytes; }
        string end = RunProgress.PastFinish(runner) ? "PastFinish" : TrellanScene.CurrentStateName() ?? "none";
        HealthTriggerCollider().Enabled = true;
        host.Scene.InputSource = new ScriptPlayer(InputScript.Parse(""), GameScriptHooks.Create());
        GameManager.Instance.SwitchState(GameStateName.Loadout);
        host.Step(30);
        return (frames, bytes, end, trackFrames, trackBytes);
    }
}
