/*
 * Tests components that move or turn objects by themselves: followers, a position recorder,
 * movers, rotaters, a looper and the world curver. A test places objects in _scene, adds a
 * component and calls Run, which steps the scene by a fixed 1/60 second, so 60 frames make one
 * second and expected values follow from speed times time. Settings a component needs at its start
 * are given before AddComponent. The fixed seed makes the scene's random draws repeatable.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Helpers;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class MotionHelperTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly Scene _scene = new(seed: 7);
    public void Dispose() => _scene.Dispose();

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _scene.Step(Frame);
    }

    /// <summary>
    /// Compares by distance and not axis by axis, so the tolerance is the radius of a sphere round
    /// the expected point.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private Transform Place(string name, Vector3 position)
    {
        var t = _scene.CreateObject(name).Transform;
        t.Position = position;
        return t;
    }

    private (Transform target, Follower follower) NewFollower(Vector3 offset, Action<Follower>? configure = null)
    {
        var target = Place("target", Vector3.Zero);
        var o = _scene.CreateObject("follower");
        // Five units behind the target, which makes the starting z distance -5; the tests of the z
        // offset rely on it.
        o.Transform.Position = new Vector3(0, 0, -5);
        var f = new Follower { Target = target, Type = Follower.FollowType.World, Offset = offset };
        // Settings are applied before AddComponent, so the follower starts with them.
        configure?.Invoke(f);
        o.AddComponent(f);
        return (target, f);
    }

    // ---- Follower ----

    [Theory]
    [InlineData(false, -5.8f)]
    [InlineData(true, -5f)]
    public void Follower_without_interpolation_lands_on_target_plus_offset_every_update(bool addInitialZ, float offsetZ)
    {
        var (target, f) = NewFollower(new Vector3(1, 2, -5), c =>
        {
            c.InterpolatePosition = false;
            c.InterpolateRotation = false;
            c.AddInitialDistanceZToZOffset = addInitialZ;
        });
        // Without the flag the follower takes 0.8 off the given z offset: -5 - 0.8 = -5.8. With it
        // the result is -5, equal to the starting z distance; that distance is not summed with the
        // given -5, which would make -10.
        var expectedOffset = new Vector3(1, 2, offsetZ);
        Run(1);
        for (int i = 1; i <= 20; i++)
        {
            target.Position = new Vector3(i * 0.3f, 0, i * 2f);
            target.Rotation = Euler.ToQuaternion(0, i * 10f, 0);
            Run(1);
            Near(target.Position + expectedOffset, f.Transform.Position);
            Assert.True(MathX.Angle(target.Rotation, f.Transform.Rotation) < 0.01f);
        }
        // The change to the offset is made once and kept in Offset; repeating it in each update
        // would show here as a drift.
        Assert.Equal(expectedOffset, f.Offset);
    }

    [Fact]
    public void Follower_masked_axes_keep_their_own_coordinate()
    {
        var (target, f) = NewFollower(Vector3.Zero, c => { c.InterpolatePosition = false; c.FollowPositionY = false; });
        f.Transform.Position = new Vector3(0, 7, 0);
        target.Position = new Vector3(3, 1, 4);
        Run(1);
        // Y keeps the 7 set by hand, while z is the target's 4 less the 0.8 taken off the offset.
        Near(new Vector3(3, 7, 4 - 0.8f), f.Transform.Position);
    }

    [Fact]
    public void Follower_dead_zone_holds_still_while_the_rest_of_the_way_would_be_short()
    {
        var (target, f) = NewFollower(Vector3.Zero, c =>
        {
            c.AddInitialDistanceZToZOffset = true;
            c.UseMinimumDistanceBeforeFollow = true;
            c.MinimumDistanceBeforeFollow = 1f;
        });
        Run(1);
        var start = f.Transform.Position;
        // With the offset counted in, the follower is 1 unit from its goal, which equals the
        // minimum, so it stays put. At 4 units it moves within one frame.
        target.Position = new Vector3(1f, 0, 0);
        Run(10);
        Assert.Equal(start, f.Transform.Position);
        target.Position = new Vector3(4f, 0, 0);
        Run(1);
        Assert.True(f.Transform.Position.X > 0.5f, "far enough: it moves");
    }

    [Fact]
    public void Follower_leash_never_trails_further_than_the_maximum_distance()
    {
        var (target, f) = NewFollower(Vector3.Zero, c =>
        {
            c.AddInitialDistanceZToZOffset = true;
            c.FollowPositionSpeed = 1f;
            c.UseMaximumDistance = true;
            c.MaximumDistance = 2f;
        });
        Run(1);
        var offset = f.Offset;
        for (int i = 1; i <= 30; i++)
        {
            // 1.5 units a frame is 90 a second, far more than a follow speed of 1 can keep up
            // with, so only the limit of 2 holds the follower near.
            target.Position = new Vector3(0, 0, i * 1.5f);
            Run(1);
            float trail = Vector3.Distance(target.Position + offset, f.Transform.Position);
            Assert.True(trail <= 2f + 1e-3f, $"trails {trail} at step {i}");
        }
    }

    [Theory]
    [InlineData(Follower.Modes.PerFrame, true)]
    [InlineData(Follower.Modes.AfterFrame, true)]
    [InlineData(Follower.Modes.PerPhysicsStep, false)]
    public void Follower_works_in_its_update_mode_only(Follower.Modes mode, bool movesWhilePaused)
    {
        var (target, f) = NewFollower(Vector3.Zero, c => { c.InterpolatePosition = false; c.UpdateMode = mode; });
        Run(1);
        // Paused time runs no physics steps; the frame handlers still run.
        _scene.Time.TimeScale = 0f;
        // Moved during the pause: the two frame modes catch up while time stands still, the
        // physics mode only once time runs again.
        target.Position = new Vector3(5, 0, 0);
        Run(3);
        Assert.Equal(movesWhilePaused, f.Transform.Position.X == 5f);
        _scene.Time.TimeScale = 1f;
        Run(3);
        Assert.Equal(5f, f.Transform.Position.X, 4);
    }

    [Fact]
    public void Stopped_follower_keeps_turning_but_not_moving()
    {
        var (target, f) = NewFollower(Vector3.Zero, c => { c.InterpolatePosition = false; c.InterpolateRotation = false; });
        Run(1);
        f.StopFollowing();
        var held = f.Transform.Position;
        target.Position = new Vector3(2, 0, 2);
        target.Rotation = Euler.ToQuaternion(0, 45, 0);
        Run(2);
        Assert.Equal(held, f.Transform.Position);
        Assert.True(MathX.Angle(target.Rotation, f.Transform.Rotation) < 0.01f);
        f.StartFollowing();
        Run(1);
        // Interpolation is off, so the first update after the restart jumps straight to the goal.
        Near(new Vector3(2, 0, 2) + f.Offset, f.Transform.Position);
    }

    // ---- recorder and record follower ----

    private sealed class StepMover : Component
    {
        /// <summary>
        /// One unit per frame makes x count the frames, so history entries and delays can be
        /// compared exactly.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(1, 0, 0);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    public void Record_follower_sits_where_the_recorder_was(int delay, int framesBack)
    {
        var recorded = _scene.CreateObject("recorded");
        recorded.AddComponent<StepMover>();
        var recorder = recorded.AddComponent<PositionRecorder>();
        var o = _scene.CreateObject("follower");
        o.Transform.Position = new Vector3(0, 3, 0);
        var follower = new PositionRecordFollower { Target = recorder, Delay = delay, _followPositionX = true, _followPositionZ = true };
        o.AddComponent(follower);
        Run(20);
        // Entries run from newest to oldest, so a delay of n reads entry n - 1: 1 gives entry 0
        // and 5 gives entry 4. A delay of 0 reads the live position instead.
        var history = recorder.PositionHistory;
        // The recorder moved after recording this frame's entry: the newest entry is one step behind.
        var expected = delay == 0 ? recorded.Transform.Position : history[framesBack];
        // Y is not followed, so it keeps the 3 the follower began with.
        Assert.Equal(new Vector3(expected.X, 3, expected.Z), o.Transform.Position);
    }

    [Fact]
    public void Recorder_keeps_the_newest_positions_up_to_its_limit_and_restarts_on_activation()
    {
        var recorded = _scene.CreateObject("recorded");
        recorded.AddComponent<StepMover>();
        var recorder = recorded.AddComponent<PositionRecorder>();
        // 250 frames overfill the limit of 200, so the oldest positions are dropped. At one unit a
        // frame the two ends of the list then lie 199 apart.
        Run(250);
        Assert.Equal(200, recorder.PositionHistory.Count);
        Assert.True(recorder.PositionHistory[0].X > recorder.PositionHistory[199].X);
        Assert.Equal(recorder.PositionHistory[0].X - 199, recorder.PositionHistory[199].X);
        recorded.SetActive(false);
        recorded.SetActive(true);
        Assert.Empty(recorder.PositionHistory);
    }

    [Fact]
    public void Record_follower_with_an_empty_history_sits_on_the_recorder()
    {
        var recorded = _scene.CreateObject("recorded");
        var recorder = recorded.AddComponent<PositionRecorder>();
        // A disabled recorder stores nothing, so a delay of 3 finds no entry and the follower
        // falls back to the recorder's own position.
        recorder.Enabled = false;
        recorded.Transform.Position = new Vector3(4, 5, 6);
        var o = _scene.CreateObject("follower");
        o.AddComponent(new PositionRecordFollower { Target = recorder, Delay = 3, _followPositionX = true, _followPositionY = true, _followPositionZ = true });
        Run(2);
        Assert.Equal(new Vector3(4, 5, 6), o.Transform.Position);
    }

    // ---- movers and spinners ----

    [Fact]
    public void Auto_mover_at_speed_10_moves_one_unit_a_second_and_restarts_its_speed_on_activation()
    {
        var o = _scene.CreateObject("mover");
        var mover = new AutoMover { Speed = 10f };
        o.AddComponent(mover);
        Run(60);
        // Speed counts tenths of a unit per second, so 10 gives 1 unit in 60 frames, and the
        // default direction is -x. Movement holds the step of a single frame, here -1/60.
        Near(new Vector3(-1, 0, 0), o.Transform.Position);
        Near(new Vector3(-1 / 60f, 0, 0), mover.Movement, 1e-6f);

        // An acceleration of 10 over one second brings the speed to about 20, and the bound of 19
        // leaves some slack. Activation then puts back the 10 it started with.
        mover.Acceleration = 10f;
        Run(60);
        Assert.True(mover.Speed > 19f);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(10f, mover.Speed);
    }

    [Fact]
    public void Auto_mover_in_its_own_space_moves_along_its_facing()
    {
        var o = _scene.CreateObject("mover");
        // A yaw of 90 degrees turns the object's own +z onto world +x, so the movement must show
        // up on x.
        o.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        o.AddComponent(new AutoMover { Speed = 10f, Direction = Vector3.UnitZ, MovementSpace = Space.Self });
        Run(60);
        Near(new Vector3(1, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void Auto_rotater_orbit_keeps_the_radius_and_turns_at_the_orbit_speed()
    {
        var centre = Place("centre", new Vector3(1, 0, 1));
        var o = _scene.CreateObject("orbiter");
        // Three units from the centre, so the object starts on its orbit and the radius can be
        // checked from the first frame.
        o.Transform.Position = new Vector3(4, 0, 1);
        o.AddComponent(new AutoRotater
        {
            Rotating = false,
            Orbiting = true,
            OrbitCenterTransform = centre,
            RandomOrbitRadius = false,
            OrbitRadius = 3f,
            OrbitRotationSpeed = 90f,
            OrbitCorrectionSpeed = 1000f,
        });
        var start = o.Transform.Position - centre.Position;
        for (int i = 0; i < 60; i++)
        {
            Run(1);
            Assert.Equal(3f, Vector3.Distance(centre.Position, o.Transform.Position), 3);
        }
        var now = o.Transform.Position - centre.Position;
        // Both vectors are 3 long, so the dot product over 9 is the cosine. The clamp keeps
        // rounding from pushing it past 1, where Acos gives NaN. At 90 degrees a second, 60 frames
        // make 90 degrees.
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(start, now) / 9f, -1f, 1f)) * Euler.Rad2Deg;
        Assert.Equal(90f, degrees, 1);
        Assert.Equal(0f, o.Transform.Position.Y, 4);
    }

    [Fact]
    public void Auto_rotater_pulls_an_object_onto_the_orbit_plane_and_radius()
    {
        var centre = Place("centre", Vector3.Zero);
        var o = _scene.CreateObject("orbiter");
        // Two units off the orbit plane and about 2.24 from the centre, so both height and radius
        // have to be corrected.
        o.Transform.Position = new Vector3(1, 2, 0);
        var r = new AutoRotater { Rotating = false, Orbiting = true, OrbitCenterTransform = centre, RandomOrbitRadius = false, OrbitRadius = 3f };
        o.AddComponent(r);
        Run(120);
        Assert.Equal(3f, Vector3.Distance(Vector3.Zero, o.Transform.Position), 2);
        Assert.Equal(0f, o.Transform.Position.Y, 2);
    }

    [Fact]
    public void Auto_rotater_spins_by_its_speed_and_draws_random_values_in_range()
    {
        var spinner = _scene.CreateObject("spinner");
        spinner.AddComponent(new AutoRotater { RotationSpeed = new Vector3(0, 90, 0) });
        var random = _scene.CreateObject("random");
        // The ranges for x, y and z do not overlap, so a value drawn for the wrong axis would fall
        // outside its bounds.
        var r = new AutoRotater
        {
            RandomRotation = true,
            MinRotationSpeed = new Vector3(10, 20, 30),
            MaxRotationSpeed = new Vector3(11, 21, 31),
            MinOrbitRadius = 2f,
            MaxOrbitRadius = 2.5f,
        };
        random.AddComponent(r);
        Run(60);
        Assert.True(MathX.Angle(Euler.ToQuaternion(0, 90, 0), spinner.Transform.Rotation) < 0.1f);
        Assert.InRange(r.RotationSpeed.X, 10f, 11f);
        Assert.InRange(r.RotationSpeed.Y, 20f, 21f);
        Assert.InRange(r.RotationSpeed.Z, 30f, 31f);
        Assert.InRange(r.OrbitRadius, 2f, 2.5f);
    }

    [Fact]
    public void Auto_rotater_redraws_random_values_at_its_interval_until_told_to_stop()
    {
        var o = _scene.CreateObject("random");
        // RandomRotation is left unset, so the redraws may change the orbit radius but must leave
        // the rotation speed alone.
        var r = new AutoRotater { ResetRandom = true, ResetRandomInterval = 0.5f, MinOrbitRadius = 1f, MaxOrbitRadius = 100f };
        o.AddComponent(r);
        Run(1);
        var fixedSpin = r.RotationSpeed;
        var radii = new HashSet<float> { r.OrbitRadius };
        // 30 frames are one interval of 0.5 seconds. With the first value, up to five radii can
        // turn up; asking for four allows for a redraw that falls a frame late.
        for (int i = 0; i < 4; i++) { Run(30); radii.Add(r.OrbitRadius); }
        Assert.True(radii.Count >= 4, "a new radius every half second");
        Assert.Equal(fixedSpin, r.RotationSpeed);
        r.ResetRandom = false;
        // A wait may still be pending when the flag is cleared, and 31 frames let it end. The next
        // 90 frames, three intervals, must bring no new radius, and no sequence may be left
        // running.
        Run(31);
        float last = r.OrbitRadius;
        Run(90);
        Assert.Equal(last, r.OrbitRadius);
        Assert.Equal(0, _scene.Sequences.RunningCount);
    }

    [Fact]
    public void Rotate_spins_by_its_angles_times_speed_per_second()
    {
        var o = _scene.CreateObject("spin");
        o.AddComponent(new Rotate { eulerAngles = new Vector3(0, 0, 1), speed = 45f });
        // An angle of 1 times speed 45 is 45 degrees a second, so two seconds make 90.
        Run(120);
        Assert.True(MathX.Angle(Euler.ToQuaternion(0, 0, 90), o.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void Auto_looper_goes_to_its_x_and_back_for_ever()
    {
        var parent = Place("parent", new Vector3(0, 0, 50));
        var o = _scene.CreateObject("looper", parent);
        o.AddComponent(new AutoLooper { ToMoveX = 200f, Duration = 1f, Ease = Ease.Linear });
        // Linear over one second: x is halfway after 30 frames, at 200 after 60 and back at 0
        // after 120, so the way back takes as long as the way out.
        Run(30);
        Assert.Equal(100f, o.Transform.LocalPosition.X, 1);
        Run(30);
        Assert.Equal(200f, o.Transform.LocalPosition.X, 1);
        Run(60);
        Assert.Equal(0f, o.Transform.LocalPosition.X, 1);
        Run(600);
        // Ten seconds later there is still exactly one tween, so the loop neither ends nor piles
        // up new tweens.
        Assert.Equal(1, _scene.Tweens.ActiveCount);
    }

    [Fact]
    public void World_curver_feeds_the_global_shader_float_every_frame()
    {
        var curver = new WorldCurver();
        _scene.CreateObject("curver").AddComponent(curver);
        Run(1);
        // 0.01 is the strength a new curver starts with. The later change to the field reaches the
        // shader value on the next frame without any other call.
        Assert.Equal(0.01f, _scene.Render.GetGlobalFloat("_CurveStrength"));
        curver.CurveStrength = 0.02f;
        Run(1);
        Assert.Equal(0.02f, _scene.Render.GetGlobalFloat("_CurveStrength"));
    }
}
