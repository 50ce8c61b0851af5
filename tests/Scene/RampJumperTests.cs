/*
 * Runs the scene on levels built from ramp roads and checks that the groups laid beside a ramp are
 * the jumper for its side, and that the runner follows the raised lane. Each test adds its own
 * LevelData before StartRun, then steps the host and reads positions. The contact tests share
 * RampLevel, which returns the laid ramp's RaisedLane, and Feet, whose height they compare with
 * the lane's surface.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class RampJumperTests
{
    /// <summary>
    /// The pad belongs in the lane across from the ramp: RoadRight must give groups named
    /// JumperLeftLaneRoot, and RoadLeft the mirror image.
    /// </summary>
    [Theory]
    [InlineData("RoadRight", "JumperLeftLane")]
    [InlineData("RoadLeft", "JumperRightLane")]
    public void Groups_placed_beside_a_ramp_road_during_the_prefill_are_its_jumper(string ramp, string jumper)
    {
        using var place = new RunScenePlace(level: 1, seed: 5);
        var lm = place.Levels;
        SceneObject Road(string name) => lm.Tracks.Find(t => t.GameObject!.Name == name)!.GameObject!;
        var level = new LevelData { Level = 1, FinishLine = lm.DefaultFinishLine };
        foreach (var name in new[] { "RoadStraight", ramp, ramp, ramp, "RoadStraight" }) level.Roads.Add(Road(name));
        lm.Levels.Add(level);
        place.StartRun();
        place.Host.Step(10);

        int checkedGroups = 0;
        foreach (var group in place.Groups())
        {
            float z = group.Transform.Position.Z;
            // A group counts from 15 units before a ramp's origin to 10 past it: for a lone ramp
            // at z = 60, a group at 48 is checked and one at 71 is skipped.
            bool besideRamp = lm.CurrentRoads.Any(r => r.Name.StartsWith(ramp, StringComparison.Ordinal) &&
                                                       z - r.Transform.Position.Z is >= -15f and <= 10f);
            if (!besideRamp) continue;
            // Counted so that a level with no group near a ramp fails instead of passing with
            // nothing compared.
            checkedGroups++;
            Assert.Equal(jumper + "Root", group.Name);
        }
        // Beside a ramp stands only its pad, where the pad's hop lands on the raised lane (the hop tests walk where).
        Assert.True(checkedGroups >= 1, $"{checkedGroups} groups beside the ramps");
    }
}

/// <summary>The runner on a ramp road: its feet on the raised lane's slope and top, a pad's hop landing on the lane.</summary>
[Collection("Scene")]
public sealed class RampContactTests
{
    /// <summary>
    /// Lays straight, ramp, straight and starts the run. The wait for the ramp comes before First,
    /// so a ramp that is never laid fails the assertion rather than throwing from the lookup.
    /// </summary>
    private static RaisedLane RampLevel(RunScenePlace place)
    {
        var lm = place.Levels;
        SceneObject Road(string name) => lm.Tracks.Find(t => t.GameObject!.Name == name)!.GameObject!;
        var level = new LevelData { Level = 1, FinishLine = lm.DefaultFinishLine };
        foreach (var name in new[] { "RoadStraight", "RoadRight", "RoadStraight" }) level.Roads.Add(Road(name));
        lm.Levels.Add(level);
        place.StartRun();
        Assert.True(place.Host.StepUntil(() => lm.CurrentRoads.Any(r => r.Name.StartsWith("RoadRight", StringComparison.Ordinal)), 30));
        return lm.CurrentRoads.First(r => r.Name.StartsWith("RoadRight", StringComparison.Ordinal)).GetComponent<RaisedLane>()!;
    }

    /// <summary>
    /// Takes off the height of the runner's start position above the road, so standing on the road
    /// gives RoadTop and standing on the ramp's top gives RoadTop + RampHeight.
    /// </summary>
    private static float Feet(RunScenePlace place) => place.Runner.Transform.Position.Y - (RunTuning.RunnerStart.Y - RunTuning.RoadTop);

    [Fact]
    public void A_runner_in_the_ramps_lane_runs_up_its_slope_and_along_its_top_with_its_feet_on_the_surface()
    {
        using var place = new RunScenePlace(seed: 5);
        var lane = RampLevel(place);
        place.NoObstacles();
        var runner = place.Runner.Transform;
        runner.Position = runner.Position with { X = RunTuning.LaneX[2] };
        int onSlope = 0, onTop = 0, dropping = 0;
        for (int frame = 0; frame < 600 && place.State == TrellanEngine.Scripts.Variables.GameStateName.GameInProgress; frame++)
        {
            place.Host.Step();
            var p = runner.Position;
            float h = lane.HeightAt(p);
            float surface = RunTuning.RoadTop + h;
            // On the lane the feet are on its surface; past its end they drop back to the road.
            if (h > 0f) Assert.True(MathF.Abs(Feet(place) - surface) < 0.05f, $"at {p} the feet are at {Feet(place)}, the surface at {surface}");
            else Assert.True(Feet(place) > surface - 0.01f, $"at {p} the feet are at {Feet(place)}, under the road");
            // Off the lane HeightAt gives 0, so feet between the road and the lane's top mean a
            // fall in progress. The 0.05 margins leave out frames at either level; a snap straight
            // down would count none.
            if (h == 0f && Feet(place) > surface + 0.05f && Feet(place) < surface + RunTuning.RampHeight - 0.05f) dropping++;
            if (h > 0.1f && h < RunTuning.RampHeight - 0.1f) onSlope++;
            else if (h >= RunTuning.RampHeight - 0.01f) onTop++;
            if (p.Z > lane.Transform.Position.Z + RunTuning.RampPlatformEndZ + 4f) break;
        }
        Assert.True(onSlope > 5 && onTop > 30, $"{onSlope} frames on the slope, {onTop} on the top");
        Assert.True(dropping >= 3, $"off the lane's end the runner drops, not jumps down: {dropping} frames in the air");
        Assert.True(MathF.Abs(Feet(place) - RunTuning.RoadTop) < 0.01f, "back on the road after the lane's end");
    }

    [Fact]
    public void Steered_into_a_raised_lanes_side_from_the_road_the_runner_stops_beside_it()
    {
        using var place = new RunScenePlace(seed: 5);
        var lane = RampLevel(place);
        place.NoObstacles();
        var runner = place.Runner.Transform;
        var beside = lane.Transform.Position.Z + RunTuning.RampPlatformStartZ + 1f;
        Assert.True(place.Host.StepUntil(() => runner.Position.Z > beside, 400));
        // From the road beside the top, a step into the lane's side.
        runner.Position = runner.Position with { X = lane.WorldX - lane.HalfWidth + 0.1f };
        place.Host.Step();
        // The runner was put 0.1 inside the lane's edge; one frame must push it back out, to no
        // more than 0.05 from that edge. The feet check below rules out a lift onto the top
        // instead.
        Assert.InRange(runner.Position.X, lane.WorldX - lane.HalfWidth - 0.05f, lane.WorldX - lane.HalfWidth);
        Assert.Equal(RunTuning.RoadTop, Feet(place), 3);
    }

    [Fact]
    public void A_pads_side_hop_lands_on_the_middle_of_the_raised_lane_and_the_hop_back_on_the_road()
    {
        using var place = new RunScenePlace(seed: 5);
        var lane = RampLevel(place);
        place.NoObstacles();
        var pad = place.Levels.GetOrAddPool(place.Levels.Obstacles.First(o => o.GameObject!.Name == "JumperLeftLane").GameObject!).Get();
        pad.Transform.Position = new Vector3(RunTuning.LaneX[0], RunTuning.RoadTop, lane.Transform.Position.Z - 12f);
        var runner = place.Runner.Transform;
        runner.Position = runner.Position with { X = RunTuning.LaneX[0] };
        var player = place.Game.Player!;
        // The hop's start is awaited before its end: a runner still on its way to the pad is not
        // airborne, so the second wait alone would pass at once.
        Assert.True(place.Host.StepUntil(() => player.LastJump == JumpType.Rigth, 400), "the runner takes the pad");
        Assert.True(place.Host.StepUntil(() => !place.Runner.Airborne, 120), "the hop ends");
        place.Host.Step(10);
        var p = runner.Position;
        Assert.True(lane.HeightAt(p) >= RunTuning.RampHeight - 0.01f, $"landed at {p}, off the lane's top");
        Assert.Equal(lane.WorldX, p.X, 2);
        Assert.Equal(RunTuning.RoadTop + RunTuning.RampHeight, Feet(place), 2);
        Assert.True(place.Host.StepUntil(() => player.LastJump == JumpType.Forward, 400), "the lane's end takes the runner down");
        Assert.True(place.Host.StepUntil(() => !place.Runner.Airborne, 120), "the hop down ends");
        place.Host.Step(5);
        // The hop down changes lane too: it leaves from lane.WorldX and must end at X = 0.
        Assert.Equal(0f, runner.Position.X, 2);
        Assert.Equal(RunTuning.RoadTop, Feet(place), 2);
    }
}
