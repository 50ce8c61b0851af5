using System.Numerics;
using Trellan.Platform;
using Trellan.Testing;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;
using Xunit.Abstractions;

namespace Trellan.Tests.RunScene;

/// <summary>
/// Level 50 played as a player plays it (the pilot steering, a strong sword that kills what it meets), through a fight
/// of several enemies laid before the runner and through the finish and its tanks. What its frames allocate over all
/// threads is written to the test output (the run benchmark reports it for the record).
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

    private sealed record Result(string? End, int Frames, long Bytes, long MaxFrame, int Kills, (int Impaled, int Pieces) Fight)
    {
        public override string ToString() =>
            $"{End}, {Frames} frames, {Bytes / (double)Math.Max(1, Frames):F1} B/frame, max {MaxFrame} B, {Kills} kills on the way, fight {Fight}";
    }

    private static Result Play(RunScenePlace place)
    {
        place.StartRun();
        // Blocks and enemy strikes pass through the runner (its sword still meets everything), so the run goes on to
        // the level's end whatever the fight does to the pilot's line.
        place.Ghost();
        place.Scene.InputSource = new RunPilot();
        FinishTests.SetDamage(place.Game.Player!, 10_000f);
        place.Game.Player!._baseHealth = 100_000;
        var runner = place.Runner.Transform;
        int frames = 0, kills = 0;
        long bytes = 0, max = 0;
        (int, int)? fought = null;
        while (frames < 4000 && place.State == GameStateName.GameInProgress && !PastFinish(place))
        {
            if (fought == null && runner.Position.Z > 30f) fought = Fight(place);
            float meter = place.Game.SuperPower?._currentKillCount ?? 0f;
            long start = GC.GetTotalAllocatedBytes(precise: true);
            place.Host.Step();
            long made = GC.GetTotalAllocatedBytes(precise: true) - start;
            bytes += made;
            max = Math.Max(max, made);
            // Every kill, impaled or cut, steps the super-power meter.
            if ((place.Game.SuperPower?._currentKillCount ?? 0f) > meter) kills++;
            frames++;
        }
        return new Result(PastFinish(place) ? "PastFinish" : place.State, frames, bytes, max, kills, fought ?? default);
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
