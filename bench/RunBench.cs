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
    /// <summary>Frames of a run before it is measured: its first, which lays the level out.</summary>
    public const int SetUpFrames = 1;
    /// <summary>At most this many runs are played before the measured one.</summary>
    public const int MaxWarmupRuns = 40;
    /// <summary>The warm-up lasts at least this long (wall time), so the measured code is the fully compiled one.</summary>
    public const double WarmupSeconds = 4.0;
    /// <summary>Starts the run from the loadout screen; <see cref="RunPilot"/> steers it once the runner is off.</summary>
    public const string Script = "click StartButton";

    public static int Run(string[] args)
    {
        Log.Sink = Log.Silent;
        var failures = new List<string>();
        var saves = TimeSpan.Zero;
        foreach (var (level, seed) in new[] { (1, Level1Seed), (50, Level50Seed) })
        {
            var (end, worstSave) = Measure(level, seed);
            if (worstSave > saves) saves = worstSave;
            if (end != EndPastFinish) failures.Add($"the level-{level} run ended in {end}, not at the level's end");
        }
        var (combatEnd, combatSave) = MeasureCombat();
        if (combatSave > saves) saves = combatSave;
        if (combatEnd != GameStateName.GameInProgress) failures.Add($"the combat run ended in {combatEnd} before its last round");
        // Each case runs in a process's first scene of its kind; the first save of the process is among these.
        Console.WriteLine($"run.save_worst_us: {saves.TotalMicroseconds:F1} us");
        foreach (var f in failures) Console.Error.WriteLine("run: " + f);
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>How a level run that reached the end of the level's road is reported.</summary>
    public const string EndPastFinish = "PastFinish";

    private static (string end, TimeSpan worstSave) Measure(int level, int seed)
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
            var files = scene.Services.Files;
            long writerBefore = files.AllocatedBytes;
            int savesBefore = DataManager.Instance.SaveCount;
            var (frames, bytes, end, trackFrames, trackBytes, maxFrame) = Play(host, level, seed, times);
            files.Drain();
            string name = "run.level" + level;
            Console.WriteLine($"{name}.p50_us: {times.Percentile(50) * 1000:F1} us");
            Console.WriteLine($"{name}.p99_us: {times.Percentile(99) * 1000:F1} us");
            Console.WriteLine($"{name}.mean_us: {times.TotalSeconds * 1e6 / Math.Max(1, times.Count):F1} us");
            Console.WriteLine($"{name}.bytes_per_frame: {bytes / (double)Math.Max(1, frames):F1} bytes");
            Console.WriteLine($"{name}.track_bytes_per_frame: {trackBytes / (double)Math.Max(1, trackFrames):F1} bytes");
            Console.WriteLine($"{name}.max_frame_bytes: {maxFrame} bytes");
            // Of those, what the file writer's thread allocated for the run's saves.
            Console.WriteLine($"{name}.save_writer_bytes: {files.AllocatedBytes - writerBefore} bytes over {DataManager.Instance.SaveCount - savesBefore} saves");
            Console.WriteLine($"{name}.frames: {frames} frames");
            Console.WriteLine($"{name}.end_state: {end}");
            return (end, DataManager.Instance.WorstSaveTime);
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
    private static (string end, TimeSpan worstSave) MeasureCombat()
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
            long bytes = 0, maxFrame = 0, worstCut = 0;
            int frames = 0;
            (int live, int bones, int pieces) seen = default;
            var clock = new Stopwatch();
            // Unmeasured rounds first, for as long as the level runs' warm-up (see WarmupSeconds).
            var warmup = Stopwatch.StartNew();
            int warmRounds = 0;
            while (warmup.Elapsed.TotalSeconds < WarmupSeconds && warmRounds < MaxCombatWarmupRounds && TrellanScene.CurrentStateName() == GameStateName.GameInProgress)
            {
                if (RunProgress.PastFinish(GameManager.Instance.Player!.Transform)) break;
                load.Lay(() => host.Step());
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
                long cut = load.Lay(() => host.Step());
                if (round > 0) worstCut = Math.Max(worstCut, cut);
                host.Step(CombatSettleFrames);
                if (round == 1) seen = load.Count(scene);
                for (int f = 0; f < CombatFrames; f++)
                {
                    long before = GC.GetTotalAllocatedBytes(precise: true);
                    clock.Restart();
                    host.Step();
                    double ms = clock.Elapsed.TotalMilliseconds;
                    long made = GC.GetTotalAllocatedBytes(precise: true) - before;
                    if (round == 0) continue;
                    times.Add(ms);
                    bytes += made;
                    maxFrame = Math.Max(maxFrame, made);
                    frames++;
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
            Console.WriteLine($"run.combat.max_frame_bytes: {maxFrame} bytes");
            Console.WriteLine($"run.combat.cut_bytes: {worstCut} bytes");
            Console.WriteLine($"run.combat.frames: {frames} frames");
            Console.WriteLine($"run.combat.load: {seen.live} live enemies, {seen.bones} ragdoll bones moving, {seen.pieces} pieces");
            string end = TrellanScene.CurrentStateName() ?? "none";
            Console.WriteLine($"run.combat.end_state: {end}");
            return (end, DataManager.Instance.WorstSaveTime);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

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
        // Strikes pass through the runner (put back by Play when the run ends).
        RunProgress.Unhurt();
        // The run's first second sets it up (its obstacle pool, the first pieces); what follows is steady running.
        host.Step(SetUpFrames);
    }

    /// <summary>
    /// Plays <paramref name="level"/> from the loadout screen: from one second after the runner sets off to the frame the run
    /// ends (won or lost), timed into <paramref name="times"/> when given. Then returns to the loadout at the same level.
    /// </summary>
    private static (int frames, long bytes, string end, int trackFrames, long trackBytes, long maxFrame) Play(HeadlessHost host, int level, int seed, FrameTimes? times)
    {
        StartRun(host, level, seed);
        var runner = GameManager.Instance.Player!.Transform;
        var clock = new Stopwatch();
        int frames = 0, trackFrames = -1;
        long before = GC.GetTotalAllocatedBytes(precise: true), trackBytes = 0, maxFrame = 0;
        while (frames < MaxRunFrames && TrellanScene.CurrentStateName() == GameStateName.GameInProgress && !RunProgress.PastFinish(runner))
        {
            // The track alone: up to the finish piece, where the weapon cuts the money tanks.
            if (trackFrames < 0 && RunProgress.AtFinish(runner))
            {
                trackFrames = frames;
                trackBytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            }
            long frameStart = GC.GetTotalAllocatedBytes(precise: true);
            clock.Restart();
            host.Step();
            times?.Add(clock.Elapsed.TotalMilliseconds);
            maxFrame = Math.Max(maxFrame, GC.GetTotalAllocatedBytes(precise: true) - frameStart);
            frames++;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        if (trackFrames < 0) { trackFrames = frames; trackBytes = bytes; }
        // A run won at the finish piece has reached the level's end as well as one that ran past it.
        string end = RunProgress.PastFinish(runner) || TrellanScene.CurrentStateName() == GameStateName.Win ? EndPastFinish : TrellanScene.CurrentStateName() ?? "none";
        RunProgress.Unhurt(false);
        host.Scene.InputSource = new ScriptPlayer(InputScript.Parse(""), GameScriptHooks.Create());
        GameManager.Instance.SwitchState(GameStateName.Loadout);
        host.Step(30);
        return (frames, bytes, end, trackFrames, trackBytes, maxFrame);
    }
}
