/*
 * Covers how the runner steers, falls and moves its limbs. Input goes through the script player,
 * as a real drag would, and the scene is stepped frame by frame while positions are sampled.
 * GapLevel adds a level 1 with a known hole; it has to be called before StartRun on a place that
 * starts at level 1. The gap tests then run into that hole or steer round it.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class RunRunnerTests
{
    [Fact]
    public void A_held_drag_to_the_right_carries_the_runner_to_the_road_edge_where_it_stays()
    {
        using var place = new RunScenePlace();
        // Straight roads only: on a ramp's raised lane the runner may stand beyond the road's edge.
        FinishTests.PlainLevels(place);
        place.StartRun();
        place.NoObstacles();
        var runner = place.Runner.Transform;
        // The finger goes down at x = 300 and moves 8 to the right 90 times, ending at 1020. No
        // release follows, so the drag is still held when the position is checked.
        place.Script.Enqueue("press 300 1500\n" + string.Concat(Enumerable.Range(1, 90).Select(i => $"move {300 + i * 8} 1500\n")));
        float widest = 0f;
        for (int i = 0; i < 150; i++)
        {
            place.Host.Step();
            widest = MathF.Max(widest, runner.Position.X);
        }
        // The runner's centre stops half a collider short of the road's edge, where the collider's
        // side meets it.
        float edge = (RunTuning.RoadWidth - RunTuning.RunnerColliderSize.X) * 0.5f;
        Assert.Equal(edge, runner.Position.X, 4);
        // Catches an overshoot that is pulled back later, which the final position alone would
        // hide.
        Assert.True(widest <= edge + 1e-4f, $"went out to {widest}");
        Assert.Equal(RunTuning.RunnerStart.Y, runner.Position.Y);
    }

    /// <summary>Level 1 authored as a straight, the gap piece, a straight: the hole lies in the middle of the second piece.</summary>
    internal static void GapLevel(RunScenePlace place)
    {
        SceneObject Track(string name) => place.Levels.Tracks.First(t => t.GameObject!.Name == name).GameObject!;
        place.Levels.Levels.Add(new LevelData
        {
            Level = 1,
            Roads = { Track("RoadStraight"), Track("RoadGap"), Track("RoadStraight") },
            FinishLine = place.Levels.DefaultFinishLine,
        });
    }

    [Fact]
    public void Running_into_the_gap_drops_the_runner_and_ends_the_run_1_1_s_later()
    {
        using var place = new RunScenePlace();
        GapLevel(place);
        place.StartRun();
        Assert.True(place.Host.StepUntil(() => place.Runner.Falling, 600), "the runner reaches the gap");
        float fellAt = place.Scene.Time.TimeSinceStart;
        float z = place.Runner.Transform.Position.Z;
        // The first piece is centred at RoadSpawnerLead and the second one RoadLength further on,
        // with the hole around that centre.
        float hole = RunTuning.RoadSpawnerLead + RunTuning.RoadLength;
        Assert.InRange(z, hole - RunTuning.GapLength * 0.5f, hole + RunTuning.GapLength * 0.5f);
        var animator = place.Runner.GetComponent<TrellanEngine.Scripts.Characters.HumanoidController>()!.CharacterAnimator!;
        Assert.Equal("Death", animator.CurrentState);

        Assert.True(place.Host.StepUntil(() => place.State == GameStateName.GameOver, 120));
        // The state is only looked at after whole frames, so the end may be seen up to one frame
        // late.
        Assert.InRange(place.Scene.Time.TimeSinceStart - fellAt, 1.1f - 0.001f, 1.1f + HeadlessHost.FrameTime + 0.001f);
        Assert.True(place.Runner.Transform.Position.Y < RunTuning.RoadTop - 1f, "below the road");
        // The fall goes straight down: forward movement must stop the moment it begins.
        Assert.Equal(z, place.Runner.Transform.Position.Z, 3);
        Assert.Empty(place.Errors);
    }

    [Fact]
    public void Steering_into_the_right_lane_runs_past_the_gap()
    {
        using var place = new RunScenePlace();
        GapLevel(place);
        place.StartRun();
        place.SteerRight();
        // Falling proves nothing until the hole is behind the runner, so 50 has to stay beyond the
        // hole's far edge if the lead or the piece lengths change.
        Assert.True(place.Host.StepUntil(() => place.Runner.Transform.Position.Z > 50f, 600));
        Assert.False(place.Runner.Falling);
        Assert.Equal(GameStateName.GameInProgress, place.State);
    }

    [Fact]
    public void The_runner_figure_runs_with_its_sword_arm_held_out_in_front()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        place.Seconds(0.6f);
        var figure = place.Scene.FindByName("Figure")!.GetComponent<FigureAnimator>()!;
        Assert.Equal("Running", figure.State);
        var armR = figure._armR!;
        // A point 0.55 down the arm, turned into world space. An arm hanging straight down would
        // put it at about the shoulder's Z, so a lead of 0.4 means the arm is clearly raised
        // forward.
        var hand = armR.TransformPoint(new Vector3(0f, -0.55f, 0f));
        Assert.True(hand.Z - armR.Position.Z > 0.4f, "the sword hand is ahead of the shoulder");

        // The legs take turns: over a stride each one is in front at some point while the other is behind.
        bool leftAhead = false, rightAhead = false;
        for (int i = 0; i < 40; i++)
        {
            place.Host.Step();
            // Knee Z minus hip Z: positive while the thigh swings forward, negative while it
            // swings back.
            var left = figure._kneeL!.Position.Z - figure._legL!.Position.Z;
            var right = figure._kneeR!.Position.Z - figure._legR!.Position.Z;
            // Both legs must be apart in the same frame; the flags then collect over the 40
            // frames, so each order has to occur at least once.
            leftAhead |= left > 0.1f && right < -0.1f;
            rightAhead |= right > 0.1f && left < -0.1f;
        }
        Assert.True(leftAhead && rightAhead);
    }
}
