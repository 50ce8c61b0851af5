using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;
using Trellan.Testing;

namespace Trellan.Tests.RunScene;

/// <summary>The run camera at the ends of a run: the runner stays in view and in sight, the camera out of the scenery.</summary>
[Collection("Scene")]
public sealed class RunCameraTests
{
    private static Camera RunCamera(RunScenePlace place) =>
        place.Game.CameraManager!._camera!.SceneObject.GetComponent<Camera>()!;

    /// <summary>The runner is on screen, in front of the camera and not hidden behind a road deck.</summary>
    private static void AssertRunnerSeen(RunScenePlace place, string when)
    {
        var camera = RunCamera(place);
        var runner = place.Runner.Transform.Position;
        var v = camera.WorldToViewportPoint(runner);
        Assert.True(v.Z > 0f && v.X is > 0.02f and < 0.98f && v.Y is > 0.02f and < 0.98f, $"{when}: the runner at {runner} is off screen ({v})");
        var from = camera.Transform.Position;
        var to = runner - from;
        bool hidden = place.Scene.Physics.Raycast(new Ray(from, Vector3.Normalize(to)), to.Length() - 0.3f,
            LayerMask.GetMask("Road"), out var hit, hitTriggers: false);
        Assert.False(hidden, $"{when}: the camera at {from} sees {(hidden ? hit.Collider!.SceneObject.Name : "")} in front of the runner at {runner}");
    }

    [Fact]
    public void At_the_start_the_camera_sits_six_up_and_eight_behind_the_runner_who_shows_in_the_lower_middle()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        place.Host.Step(30);
        var camera = RunCamera(place);
        var runner = place.Runner.Transform.Position;
        var offset = camera.Transform.Position - runner;
        Assert.Equal(0f, offset.X, 0.1f);
        Assert.Equal(6f, offset.Y, 0.3f);
        // The runner moves on at full speed: the camera's damping lets it trail a little more than eight units.
        Assert.InRange(offset.Z, -8.8f, -8f);
        var v = camera.WorldToViewportPoint(runner);
        Assert.Equal(0.5f, v.X, 0.02f);
        // Viewport y runs down from the top: the runner stands in the lower third, the road ahead above it.
        Assert.InRange(v.Y, 0.6f, 0.8f);
    }

    [Fact]
    public void A_runner_falling_into_a_hole_is_watched_from_above_and_stays_in_sight()
    {
        using var place = new RunScenePlace(seed: 5);
        var lm = place.Levels;
        var gap = lm.Tracks.Find(t => t.GameObject!.Name == "RoadGap")!.GameObject!;
        var level = new LevelData { Level = 1, FinishLine = lm.DefaultFinishLine };
        for (int i = 0; i < 3; i++) level.Roads.Add(gap);
        lm.Levels.Add(level);
        lm.Obstacles.Clear();
        place.Game.ThemeDataList[0].Enable();
        place.StartRun();
        Assert.True(place.Host.StepUntil(() => place.Runner.Falling, 600), "the runner drops into the hole");
        float deepest = float.MaxValue;
        int frames = 0;
        while (frames++ < 150)
        {
            place.Host.Step();
            var camera = RunCamera(place).Transform.Position;
            Assert.True(camera.Y > RunTuning.RoadTop + 3f, $"frame {frames}: the camera went down to {camera.Y}");
            if (frames > 30) AssertRunnerSeen(place, "frame " + frames);
            // Nothing drawn, the ground below the road included, comes between the camera and the falling figure.
            var runner = place.Runner.Transform;
            if (frames % 10 == 0)
                Assert.Null(SightLine.Blocker(place.Scene, camera, runner.Position, ignore: runner));
            deepest = MathF.Min(deepest, runner.Position.Y);
        }
        Assert.True(deepest < RunTuning.RoadTop - 2f, $"the runner fell only to {deepest}");
        Assert.Equal(GameStateName.GameOver, place.State);
    }

    /// <summary>A run of straight roads with the sword at <paramref name="damage"/>, stepped until the finish is laid.</summary>
    private static RunScenePlace RunToTheFinish(float damage)
    {
        var place = new RunScenePlace(save: new GameData { WeaponIndex = 0 });
        FinishTests.PlainLevels(place);
        place.StartRun();
        FinishTests.SetDamage(place.Game.Player!, damage);
        Assert.True(place.Host.StepUntil(() => place.Levels.Finished, 3000));
        return place;
    }

    /// <summary>The nearest distance from <paramref name="point"/> to the box.</summary>
    private static float Distance(Bounds b, Vector3 point) => Vector3.Distance(point, Vector3.Clamp(point, b.Min, b.Max));

    [Theory]
    [InlineData(20f)]
    [InlineData(100_000f)]
    public void The_finishs_next_sword_never_comes_near_the_camera(float damage)
    {
        using var place = RunToTheFinish(damage);
        place.Host.Step();
        var sword = place.Levels.CurrentFinish!._weapon!;
        var renderers = sword.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 900 && (place.State == GameStateName.GameInProgress || frame < 700); frame++)
        {
            place.Host.Step();
            var camera = RunCamera(place).Transform.Position;
            foreach (var r in renderers) nearest = MathF.Min(nearest, Distance(r.Bounds, camera));
        }
        Assert.True(nearest > 6f, $"the camera came within {nearest} of the next sword");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(100_000f)]
    public void At_the_finish_the_camera_stays_clear_of_the_arch_and_keeps_the_runner_in_view(float damage)
    {
        using var place = RunToTheFinish(damage);
        var finish = place.Levels.CurrentFinish!.Transform;
        float zLine = RunTuning.FinishLineZ + RunTuning.FinishLineDepth * 0.5f;
        var arch = new Bounds(finish.TransformPoint(new Vector3(0f, 2.5f, zLine)), new Vector3(RunTuning.RoadWidth + 1.4f, 5f, 1f) * 0.5f);
        int after = 0;
        while (after < 150)
        {
            place.Host.Step();
            if (place.State != GameStateName.GameInProgress) after++;
            var camera = RunCamera(place).Transform.Position;
            Assert.False(arch.Contains(camera), $"the camera at {camera} is inside the finish arch");
            AssertRunnerSeen(place, place.State + " " + after);
        }
        Assert.Equal(GameStateName.Win, place.State);
    }
}
