using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>The real run, stepped as the game steps it, makes no garbage frame by frame once it has run once.</summary>
[Collection("Scene")]
public sealed class RunAllocationTests
{
    private const int Seed = 1;
    private const int Window = 30;
    private const int SetUpFrames = 60;
    private static readonly string KeepRight = string.Concat(Enumerable.Repeat("drag 540 1500 1040 1500 20\n", 80));

    [Theory]
    [InlineData(1)]
    [InlineData(50)]
    public void A_run_after_a_warm_up_run_allocates_nothing_frame_by_frame(int level)
    {
        using var place = new RunScenePlace(level, Seed);
        // Warm up until a run needs no new pooled object: from then on every run lays the same level.
        int pooled = -1;
        for (int run = 0; run < 6 && pooled != PooledCount(place); run++)
        {
            pooled = PooledCount(place);
            Assert.Equal(RunEnd.PastFinish, Run(place, level, step => step()));
        }
        Assert.Equal(pooled, PooledCount(place));
        ToLoadout(place);

        // The least of many windows: garbage made every frame shows in all of them. And a frame may allocate only
        // when it lays obstacle groups, about their new roots (the one object the level manager creates per group):
        // roads, obstacles, their bodies and labels all come back from pools.
        long rootCost = RootCost(place.Scene);
        long least = long.MaxValue, windowStart = 0;
        int windows = 0, frame = 0;
        var groups = new HashSet<SceneObject>(512);
        var faults = new List<string>(64);
        var end = Run(place, level, step =>
        {
            if (frame % Window == 0) windowStart = GC.GetAllocatedBytesForCurrentThread();
            int groupsBefore = groups.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            CountGroups(place.Scene, groups);
            // The run's first second sets it up (its obstacle pool, the first pieces); what follows is steady running.
            if (frame >= SetUpFrames && bytes > (groups.Count - groupsBefore) * (rootCost + GroupSlack) && faults.Count < faults.Capacity)
                faults.Add($"frame {frame}: {bytes} bytes, {groups.Count - groupsBefore} new groups");
            if (++frame % Window != 0 || frame <= SetUpFrames) return;
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - windowStart);
            windows++;
        });

        Assert.Equal(RunEnd.PastFinish, end);
        Assert.True(windows >= 15 && groups.Count >= 5, $"{windows} windows, {groups.Count} groups");
        Assert.Equal(0, least);
        Assert.True(faults.Count == 0, $"a group root costs {rootCost} bytes; " + string.Join("; ", faults));
        Assert.Empty(place.Errors);
    }

    /// <summary>
    /// Bytes a group may cost beyond its root: the stand-in obstacles still make a little on being laid (a bomb 88,
    /// a jumper 152, two enemies 536), to go when their own behaviours replace them.
    /// </summary>
    private const long GroupSlack = 640;

    /// <summary>What a group root costs: an object named like one, its <c>Die</c> and its first child.</summary>
    private static long RootCost(Scene scene)
    {
        var child = scene.CreateObject("ProbeChild");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var root = scene.CreateObject("ProbeRoot");
        root.AddComponent<Die>();
        child.Transform.SetParent(root.Transform);
        long cost = GC.GetAllocatedBytesForCurrentThread() - before;
        root.Destroy();
        scene.FlushDestroyQueue();
        return cost;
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

    private static void CountGroups(Scene scene, HashSet<SceneObject> groups)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name.EndsWith("Root", StringComparison.Ordinal)) groups.Add(roots[i]);
    }

    private enum RunEnd { PastFinish, Stopped, TooLong }

    /// <summary>One run of <paramref name="level"/> from the loadout, steered to the right lane, each frame stepped by <paramref name="frame"/>.</summary>
    private static RunEnd Run(RunScenePlace place, int level, Action<Action> frame)
    {
        ToLoadout(place);
        DataManager.Instance.Level = level;
        place.Scene.Random.Reseed(Seed);
        place.StartRun();
        place.Scene.InputSource = new ScriptPlayer(InputScript.Parse(KeepRight), GameScriptHooks.Create());
        var runner = place.Runner.Transform;
        Action step = () => place.Host.Step();
        for (int i = 0; i < 4000; i++)
        {
            if (TrellanScene.CurrentStateName() != GameStateName.GameInProgress) return RunEnd.Stopped;
            var levels = place.Levels;
            if (levels.Finished && runner.Position.Z > levels.CurrentRoads[^1].Transform.Position.Z + RunTuning.FinishLength * 0.5f)
                return RunEnd.PastFinish;
            frame(step);
        }
        return RunEnd.TooLong;
    }
}
