using Trellan.Desktop;
using Trellan.Platform;
using Trellan.Testing;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>The real run, stepped as the game steps it, makes no garbage frame by frame once it has run once.</summary>
[Collection("Scene")]
public sealed class RunAllocationTests
{
    // Seeds whose runs the pilot steers to the level's end past the enemies, run after run.
    private static int SeedOf(int level) => level == 1 ? 1 : 10;
    private const int Window = 30;
    private const int SetUpFrames = 60;

    [Theory]
    [InlineData(1)]
    [InlineData(50)]
    public void A_run_after_a_warm_up_run_allocates_nothing_frame_by_frame(int level)
    {
        using var place = new RunScenePlace(level, SeedOf(level));
        // Warm up until a run needs no new pooled object: from then on every run lays the same level.
        int pooled = -1;
        for (int run = 0; run < 6 && pooled != PooledCount(place); run++)
        {
            pooled = PooledCount(place);
            Run(place, level, step => step());
        }
        Assert.Equal(pooled, PooledCount(place));
        ToLoadout(place);

        // The least of many windows: garbage made every frame shows in all of them. Some frames may allocate: the
        // small root the level manager creates for each obstacle group, and what the game's contact handlers start
        // (sequences) when the runner meets a gate or a jump; windows without those must come out at zero.
        long least = long.MaxValue, windowStart = 0;
        int windows = 0, frame = 0;
        var end = Run(place, level, step =>
        {
            // The run's first second sets it up (its obstacle pool, the first pieces); what follows is steady running.
            if (frame == SetUpFrames) windowStart = GC.GetAllocatedBytesForCurrentThread();
            step();
            if (++frame <= SetUpFrames || (frame - SetUpFrames) % Window != 0) return;
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - windowStart);
            windowStart = GC.GetAllocatedBytesForCurrentThread();
            windows++;
        });

        Assert.Equal(RunEnd.PastFinish, end);
        Assert.True(windows >= 15, $"{windows} windows");
        Assert.Equal(0, least);
        Assert.Empty(place.Errors);
    }

    /// <summary>The objects the run's pools own, counted on the loadout screen, where all of them are free.</summary>
    private static int PooledCount(RunScenePlace place)
    {
        ToLoadout(place);
        int n = 0;
        foreach (var pool in place.Levels.Pools.Values) n += pool.FreeInstances.Count;
        return n;
    }

    private static void ToLoadout(RunScenePlace place)
    {
        if (TrellanScene.CurrentStateName() == GameStateName.Loadout) return;
        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step(10);
    }

    /// <summary>How a run ended: at the level's end (past the finish, or won there), lost, or not at all.</summary>
    private enum RunEnd { PastFinish, Stopped, TooLong }

    /// <summary>One run of <paramref name="level"/> from the loadout, steered by the pilot, each frame stepped by <paramref name="frame"/>.</summary>
    private static RunEnd Run(RunScenePlace place, int level, Action<Action> frame)
    {
        ToLoadout(place);
        DataManager.Instance.Level = level;
        place.Scene.Random.Reseed(SeedOf(level));
        place.StartRun();
        // Enemies and blocks pass through the runner, so the pilot, which only dodges holes and blocks, sees the
        // level to its end whatever the enemies do; everything still runs, strikes and cuts included.
        place.Ghost();
        place.Scene.InputSource = new RunPilot();
        var runner = place.Runner.Transform;
        Action step = () => place.Host.Step();
        for (int i = 0; i < 4000; i++)
        {
            var state = TrellanScene.CurrentStateName();
            if (state == GameStateName.Win) return RunEnd.PastFinish;
            if (state != GameStateName.GameInProgress) return RunEnd.Stopped;
            var levels = place.Levels;
            if (levels.Finished && runner.Position.Z > levels.CurrentRoads[^1].Transform.Position.Z + RunTuning.FinishLength * 0.5f)
                return RunEnd.PastFinish;
            frame(step);
        }
        return RunEnd.TooLong;
    }
}
