using System.Numerics;
using Trellan.Platform;
using Trellan.Testing;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;
using Xunit.Abstractions;

namespace Trellan.Tests.RunScene;

/// <summary>
/// Levels played as a player plays them (the pilot steering, a strong sword that kills what it meets), level 50 through
/// a fight of several enemies laid before the runner, both through the finish and its tanks: the first run makes no
/// pooled copy, and a run of a warm game allocates nothing frame by frame over all threads.
/// </summary>
[Collection("Scene")]
public sealed class RunFightAllocationTests(ITestOutputHelper output)
{
    private const int Seed = 10;

    [Fact]
    public void The_first_level_50_run_through_a_fight_and_the_finish_makes_no_pooled_copy()
    {
        using var place = new RunScenePlace(50, Seed);
        place.Scene.Services.Prefs.SetInt(SuperPower.PpkTutorial, 1);
        var before = PoolCounts(place);
        var first = Play(place);
        output.WriteLine($"first run: {first}");
        Assert.Equal("PastFinish", first.End);
        Assert.Equal((FightEnemies / 2, FightEnemies), first.Fight);
        // Every pool was filled at load: the run made no copy of anything pooled.
        Assert.Equal(before, PoolCounts(place));
        Assert.Empty(place.Errors);
    }

    /// <summary>The most one frame may allocate, over all threads.</summary>
    private const long MaxFrameBytes = 16 * 1024;

    // Frames left out of the zero count, each for the path that still allocates in it, and what the physics library
    // allocates inside its own step (counted apart in every frame: it grows a body's or a contact island's sets the
    // first time they hold more contacts than before). Each goes once its path makes no garbage.
    private const string CutFrame = "a mesh cut (the cut's request and reply records, a slice record on each enemy piece)";

    /// <summary>What a cut frame may still allocate (about 400 B a cut; the fight's frame kills six at once: 2,408 B).</summary>
    private const long MaxCutFrameBytes = 5 * 512;

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(50, Seed, true)]
    public void A_run_of_a_warm_game_allocates_nothing_frame_by_frame(int level, int seed, bool fight)
    {
        using var place = new RunScenePlace(level, seed);
        place.Scene.Services.Prefs.SetInt(SuperPower.PpkTutorial, 1);
        // Two runs warm the game up (code compiled, one-time caches made, the pooled copies' bodies and joints built
        // in the simulation); the third is measured, every frame after the level's first.
        for (int warm = 0; warm < 2; warm++)
        {
            if (warm > 0) ToLevel(place, level, seed);
            Assert.Equal("PastFinish", Play(place, fight, null).End);
        }
        ToLevel(place, level, seed);
        var frames = new List<FrameBytes>();
        var run = Play(place, fight, frames);
        output.WriteLine($"level {level}: {run}");
        Assert.Equal("PastFinish", run.End);
        if (fight) Assert.Equal((FightEnemies / 2, FightEnemies), run.Fight);

        foreach (var group in frames.GroupBy(f => f.LeftOut ?? "counted"))
            output.WriteLine($"  {group.Key}: {group.Count()} frames, {group.Sum(f => f.Bytes)} B, dearest {group.Max(f => f.Bytes)} B");
        output.WriteLine($"  the physics library's own work: {frames.Count(f => f.Simulation > 0)} frames, {frames.Sum(f => f.Simulation)} B, dearest {frames.Max(f => f.Simulation)} B");
        var counted = frames.Where(f => f.LeftOut == null).ToList();
        Assert.True(counted.Count > frames.Count * 9 / 10, $"{counted.Count} of {frames.Count} frames counted");
        var made = counted.Where(f => f.Bytes > f.Simulation).Select(f => $"frame {f.Frame}: {f.Bytes - f.Simulation} B").ToList();
        Assert.True(made.Count == 0, "frames that allocated: " + string.Join(", ", made.Take(12)));
        // Every frame, left out or not, the library's bytes included.
        Assert.True(frames.Max(f => f.Bytes) <= MaxFrameBytes, $"dearest frame {frames.Max(f => f.Bytes)} B");
        var cuts = frames.Where(f => f.LeftOut == CutFrame).ToList();
        Assert.True(cuts.All(f => f.Bytes - f.Simulation <= MaxCutFrameBytes), "cut frames: " + string.Join(", ", cuts.Select(f => f.Bytes - f.Simulation)));
        Assert.Empty(place.Errors);
    }

    /// <summary>
    /// A frame's bytes on the game's threads, and of those what the physics library allocated in its own code. The game
    /// has two (the simulation is stepped on the game's own and has no threads of its own): its own and the file writer, which writes only saves (a save's frame waits for its write); the test
    /// host allocates on threads of its own all along, so the other threads are not counted here (the run benchmark
    /// counts all threads in a process of its own).
    /// </summary>
    private sealed record FrameBytes(int Frame, long Bytes, long Simulation, string? LeftOut);

    private sealed record Result(string? End, int Frames, long Bytes, long MaxFrame, int Kills, (int Impaled, int Pieces) Fight)
    {
        public override string ToString() =>
            $"{End}, {Frames} frames, {Bytes / (double)Math.Max(1, Frames):F1} B/frame, max {MaxFrame} B, {Kills} kills on the way, fight {Fight}";
    }

    private static void ToLevel(RunScenePlace place, int level, int seed)
    {
        place.Scene.InputSource = null;
        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step(10);
        DataManager.Instance.Level = level;
        place.Scene.Random.Reseed(seed);
    }

    private static Result Play(RunScenePlace place) => Play(place, fight: true, null);

    /// <summary>Plays a run from the loadout to past the finish; each frame's bytes over all threads go to <paramref name="frames"/>.</summary>
    private static Result Play(RunScenePlace place, bool fight, List<FrameBytes>? frames)
    {
        place.StartRun();
        // Blocks and enemy strikes pass through the runner (its sword still meets everything), so the run goes on to
        // the level's end whatever the fight does to the pilot's line.
        place.Ghost();
        place.Scene.InputSource = new RunPilot();
        FinishTests.SetDamage(place.Game.Player!, 10_000f);
        place.Game.Player!._baseHealth = 100_000;
        var runner = place.Runner.Transform;
        var data = DataManager.Instance;
        var files = place.Scene.Services.Files;
        var cutter = place.Game.Cutter;
        var physics = place.Scene.Physics;
        int frames_ = 0, kills = 0;
        long bytes = 0, max = 0;
        (int, int)? fought = null;
        while (frames_ < 4000 && place.State == GameStateName.GameInProgress && !PastFinish(place))
        {
            bool fightNow = fight && fought == null && runner.Position.Z > 30f;
            float meter = place.Game.SuperPower?._currentKillCount ?? 0f;
            int saves = data.SaveCount, free = cutter?.FreePieces ?? 0;
            long simulation = physics.SimulationAllocatedBytes;
            long start = GC.GetAllocatedBytesForCurrentThread();
            long writerStart = files.AllocatedBytes;
            if (fightNow) fought = Fight(place);
            else place.Host.Step();
            // A save's file is written off the game thread: it is waited for here, so what it allocates is its frame's.
            if (data.SaveCount != saves) files.Drain();
            // A save's frame counts its write too, as the writer counted it on its own thread.
            long made = GC.GetAllocatedBytesForCurrentThread() - start + files.AllocatedBytes - writerStart;
            if (data.SaveCount == saves) Assert.False(files.Busy, "the file writer works only for saves");
            bytes += made;
            max = Math.Max(max, made);
            string? leftOut = fightNow || (cutter?.FreePieces ?? 0) != free ? CutFrame : null;
            frames?.Add(new FrameBytes(frames_, made, physics.SimulationAllocatedBytes - simulation, leftOut));
            // Every kill, impaled or cut, steps the super-power meter.
            if ((place.Game.SuperPower?._currentKillCount ?? 0f) > meter) kills++;
            frames_++;
        }
        return new Result(PastFinish(place) ? "PastFinish" : place.State, frames_, bytes, max, kills, fought ?? default);
    }

    private static bool PastFinish(RunScenePlace place) =>
        place.Levels.Finished && place.Runner.Transform.Position.Z > place.Levels.CurrentRoads[^1].Transform.Position.Z + RunTuning.FinishLength * 0.5f;

    /// <summary>Enemies of the fight: every other one impaled on the runner's sword, the rest cut in two.</summary>
    private const int FightEnemies = 6;

    // A row of enemies before the runner, killed as the sword kills them: a slow swipe impales (the enemy goes limp
    // on the blade), a fast one cuts (the mesh cutter makes two pieces).
    private static (int Impaled, int Pieces) Fight(RunScenePlace place)
    {
        var at = place.Runner.Transform.Position;
        var levels = place.Levels;
        var fight = new List<Enemy>();
        for (int i = 0; i < FightEnemies; i++)
        {
            var enemy = levels.GetOrAddPool(levels.Enemy!).Get(new Vector3(at.X, RunTuning.RoadTop, at.Z + 5f + i), Quaternion.Identity).GetComponent<Enemy>()!;
            enemy.SetEnemyType(EnemyType.Stand);
            fight.Add(enemy);
        }
        // An enemy shifts itself along the road at the end of its first frame: the kills come after that.
        place.Host.Step();
        var input = InputManager.Instance;
        var sword = place.Game.Player!.CurrentSword;
        for (int i = 0; i < fight.Count; i++)
        {
            bool impale = i % 2 == 0;
            input.TouchX = impale ? 0f : 1f;
            input.TouchY = 0f;
            fight[i].Cut(impale ? sword : null);
        }
        int impaled = fight.Count(e => e.SceneObject.ActiveInHierarchy && e._enemyAnimator is { Enabled: false });
        var parts = new List<SliceablePart>();
        place.Scene.FindAllActive(parts);
        return (impaled, parts.Count(p => p.SlicedCount >= 1 && p.SliceableType == SliceableType.Enemy));
    }

    private static Dictionary<string, int> PoolCounts(RunScenePlace place)
    {
        if (place.State != GameStateName.Loadout)
        {
            place.Game.SwitchState(GameStateName.Loadout);
            place.Host.Step(10);
        }
        // Every copy a pool has: free ones and those handed out (some stay out across runs, as the finish's weapons do).
        return place.Levels.Pools.ToDictionary(kv => kv.Key, kv => kv.Value.FreeInstances.Concat(kv.Value.Instances).Distinct().Count());
    }
}
