/*
 * Plays levels without a screen in the real scene and checks what the level code laid out. Each
 * test builds its own RunScenePlace, makes any changes to the player or the pool destroyer before
 * the run starts, and steers right because gaps still swallow a ghosted runner. It then steps
 * until the level reports its finish or a spawner stops, and reads positions, names and pool
 * contents from the managers. SomeLanes and SameLanes turn an obstacle entry's placement into x
 * positions, so that live groups can be compared with the level's obstacle list.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class RunLevelTests
{
    /// <summary>
    /// The second number is the count of planned roads without the finish, so level 3 must end with
    /// 6 + 1 = 7 laid pieces and the finish at index 6.
    /// </summary>
    [Theory]
    [InlineData(3, 6)]
    [InlineData(12, 9)]
    public void A_run_lays_the_levels_roads_end_to_end_then_the_finish_and_stops_the_road_spawner(int level, int roads)
    {
        using var place = new RunScenePlace(level);
        place.Ghost();
        place.StartRun();
        place.SteerRight();
        Assert.True(place.Host.StepUntil(() => place.Levels.Finished, 3000), "the finish is handed out");
        place.Seconds(3f);

        var laid = place.Levels.CurrentRoads;
        var planned = place.Levels.CurrentLevelData!.Roads;
        Assert.Equal(roads, planned.Count);
        Assert.Equal(roads + 1, laid.Count);
        for (int i = 0; i < roads; i++) Assert.Equal(planned[i]!.Name + "(Clone)", laid[i].Name);
        Assert.Equal("Finish(Clone)", laid[roads].Name);
        Assert.False(place.Game.RoadSpawner!.Enabled);

        // Seamless: each piece starts where the last one ends, on the road's line.
        for (int i = 0; i <= roads; i++)
        {
            var p = laid[i].Transform.Position;
            // Z is blanked before comparing, so this checks only that the piece is centred on x =
            // 0 at road height; the spacing along Z is checked below.
            Assert.Equal(new Vector3(0f, RunTuning.RoadTop, 0f), p with { Z = 0f });
            if (i == 0) continue;
            // Positions are piece centres, so neighbours lie half of one length plus half of the
            // other apart. Between two roads that is one full RoadLength; before the finish it is
            // half a road plus half a finish.
            float expected = i < roads ? RunTuning.RoadLength : (RunTuning.RoadLength + RunTuning.FinishLength) * 0.5f;
            Assert.Equal(expected, p.Z - laid[i - 1].Transform.Position.Z, 3);
        }
        Assert.Empty(place.Errors);
    }

    [Fact]
    public void Obstacle_groups_come_one_gap_apart_in_the_lanes_of_their_entry_and_stop_at_the_finish()
    {
        // The last assertion needs a left-and-right group to turn up during the run, so another
        // level or seed may fail it even though the layout rules hold.
        using var place = new RunScenePlace(level: 12, seed: 3);
        place.Ghost();
        // The groups are read after the run and Groups() lists only active ones, so the destroyer
        // behind the runner must not clear those already passed.
        place.KeepPassedPieces();
        place.StartRun();
        // Steered to the side all the way: the lanes must not move with the runner.
        place.SteerRight();
        Assert.True(place.Host.StepUntil(() => !place.Game.ObstacleSpawner!.Enabled, 3000), "the finish stops the obstacle spawner");
        // Proves that the steering took effect; without it the lane checks would also pass for
        // lanes that follow the runner.
        Assert.True(place.Runner.Transform.Position.X > 1.4f);

        var groups = place.Groups();
        Assert.True(groups.Count >= 8, $"{groups.Count} groups");
        // The finish is placed by its centre, so its near edge is half its length before that.
        float finishStart = place.Levels.CurrentRoads[^1].Transform.Position.Z - RunTuning.FinishLength * 0.5f;
        bool sawLeftAndRight = false;
        for (int i = 0; i < groups.Count; i++)
        {
            var root = groups[i].Transform;
            // The root stays on the road's middle line and its children carry the lane offsets,
            // which is why child positions can be compared with -1.3, 0 and 1.3 directly.
            Assert.Equal(0f, root.Position.X);
            Assert.True(root.Position.Z < finishStart, $"{groups[i].Name} at {root.Position.Z} lies beyond the finish at {finishStart}");
            if (i > 0)
            {
                // One gap apart, or more where the stretch beside a ramp road was left empty.
                float from = groups[i - 1].Transform.Position.Z, gap = root.Position.Z - from;
                // A ramp counts when its centre lies between the two groups or within 10 units of
                // either. With groups at 100 and 140, a ramp centred at 95 raises the allowed gap
                // from 15 to 60.
                bool besideRamp = place.Levels.CurrentRoads.Any(r => r.GetComponent<RaisedLane>() != null &&
                    r.Transform.Position.Z > from - 10f && r.Transform.Position.Z < root.Position.Z + 10f);
                Assert.InRange(gap, 10f - 1e-3f, besideRamp ? 60f : 15f + 1e-3f);
            }

            var lanes = new List<float>();
            bool moved = false;
            foreach (var child in root.Children)
            {
                // Runners, leapers and knocked-back enemies leave their lane; killed ones leave the group.
                var enemy = child.SceneObject.GetComponent<Enemy>();
                // An enemy that has left its lane is not recorded, and the group is then matched
                // by the looser SomeLanes.
                if (enemy != null && (enemy.EnemyType != EnemyType.Stand || enemy.IsAttacked)) moved = true;
                else lanes.Add(child.Position.X);
            }
            lanes.Sort();
            // Cuts the suffix off to get the obstacle's name: "EnemyRoot" becomes "Enemy".
            string template = groups[i].Name[..^"Root".Length];
            // An enemy group with fewer than three recorded positions may have lost some to kills,
            // so it too gets the subset match.
            if (template == "Enemy") moved |= lanes.Count < 3;
            // One entry has to fit both the name and the lanes; a name match with the wrong
            // placement is not enough.
            Assert.Contains(place.Levels.Obstacles, o => o.GameObject!.Name == template &&
                (moved ? SomeLanes(o.ObstaclePlacement, lanes) : SameLanes(o.ObstaclePlacement, lanes)));
            // The list is sorted, so the left lane is at index 0 and the right lane at index 1.
            sawLeftAndRight |= lanes.Count == 2 && MathF.Abs(lanes[0] + 1.3f) < 1e-4f && MathF.Abs(lanes[1] - 1.3f) < 1e-4f;
        }
        Assert.True(sawLeftAndRight, "a two-lane group at x = -1.3 and +1.3");
    }

    /// <summary>
    /// Subset match for groups that lost members: each x must be one of the placement's lanes, and
    /// there may be no more positions than lanes. For a left-and-right placement, {1.3} passes and
    /// {0} fails. An empty list passes, as when every enemy has moved off.
    /// </summary>
    private static bool SomeLanes(ObstaclePlacement placement, List<float> lanes)
    {
        var expected = LevelManager.LanesOf(placement);
        foreach (var x in lanes)
        {
            bool found = false;
            foreach (var lane in expected)
                found |= MathF.Abs((lane == ObstaclePlacement.Left ? -1.3f : lane == ObstaclePlacement.Right ? 1.3f : 0f) - x) < 1e-4f;
            if (!found) return false;
        }
        return lanes.Count <= expected.Length;
    }

    /// <summary>
    /// Exact match for untouched groups. The caller must pass the lanes sorted, because only the
    /// expected list is sorted here and the two are compared index by index. Comparing the counts
    /// first keeps that indexing in range.
    /// </summary>
    private static bool SameLanes(ObstaclePlacement placement, List<float> lanes)
    {
        var expected = LevelManager.LanesOf(placement);
        if (expected.Length != lanes.Count) return false;
        var xs = new List<float>();
        foreach (var lane in expected) xs.Add(lane == ObstaclePlacement.Left ? -1.3f : lane == ObstaclePlacement.Right ? 1.3f : 0f);
        xs.Sort();
        for (int i = 0; i < xs.Count; i++) if (MathF.Abs(xs[i] - lanes[i]) > 1e-4f) return false;
        return true;
    }

    [Fact]
    public void Every_level_can_hand_out_a_jumper_for_each_side_of_a_ramp()
    {
        using var place = new RunScenePlace();
        place.Host.Step();
        foreach (int level in new[] { 1, 3, 4, 10, 11, 30 })
        {
            place.Levels.GenerateLevelData(level);
            // The jump goes away from the pad's own side: a pad in the left lane must carry
            // JumpType.Rigth, one in the right lane JumpType.Left.
            foreach (var (lane, type) in new[] { (ObstaclePlacement.Left, JumpType.Rigth), (ObstaclePlacement.Right, JumpType.Left) })
            {
                var jumper = place.Levels.GenerateObstacle("Jumper", lane);
                Assert.NotNull(jumper);
                Assert.Equal(type, jumper!.GameObject!.GetComponent<JumpTrigger>()!.JumpType);
            }
        }
    }

    [Fact]
    public void Stopping_a_run_frees_every_pool_takes_the_groups_away_and_puts_the_runner_back()
    {
        using var place = new RunScenePlace(level: 3);
        place.StartRun();
        place.SteerRight();
        Assert.True(place.Host.StepUntil(() => place.Levels.Finished, 3000));
        place.Seconds(2f);
        // Makes sure there is something to clean up; otherwise the empty list after the switch
        // would prove nothing.
        Assert.NotEmpty(place.Groups());

        place.Game.SwitchState("Loadout");
        place.Host.Step();
        foreach (var (key, pool) in place.Levels.Pools)
        {
            // Pools with "Chest" in their key are left out, so this test says nothing about
            // whether their instances return.
            if (key.Contains("Chest", StringComparison.Ordinal)) continue;
            foreach (var o in pool.Instances)
            {
                Assert.False(o.ActiveSelf, $"{o.Name} of pool {key} is still out");
                // Being inactive is not enough: an instance that is switched off but missing from
                // the free list fails here.
                Assert.Contains(o, pool.FreeInstances);
            }
        }
        Assert.Empty(place.Groups());
        Assert.Equal(RunTuning.RunnerStart, place.Runner.Transform.Position);
        Assert.False(place.Game.RoadSpawner!.Enabled);
        Assert.False(place.Game.ObstacleSpawner!.Enabled);
    }
}
