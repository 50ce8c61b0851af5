/*
 * Runs the runner's CharacterController frame by frame in a headless scene and checks its
 * steering, forward run, falls, resets and animation triggers. Runner builds the managers and the
 * player, loads them and fills _gm and _gameOver, so a test calls it before it uses either. Volume
 * then places trigger boxes in the loaded scene, on the layer that decides how the runner reacts.
 * Tests set the held axis through _input and move time on with _host or Seconds, so no real time
 * passes.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class CharacterControllerTests : IDisposable
{
    private const float Frame = HeadlessHost.FrameTime;
    private readonly Scene _scene = new();
    private readonly AxisInput _input = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Null until Runner has been called, like _gm.
    /// </summary>
    private ProbeState _gameOver = null!;
    private GameManager _gm = null!;

    public CharacterControllerTests()
    {
        GameLayers.DefineAll();
        _scene.InputSource = _input;
        _host = new HeadlessHost(_scene);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>Feeds the "Horizontal" axis, which the input sampler takes when no finger moves.</summary>
    private sealed class AxisInput : IInputSource
    {
        public float Horizontal;
        public void Fill(InputState input, Scene scene) => input.SetAxes(Horizontal, 0f);
    }

    /// <summary>
    /// Does no game work; it records how often and when the state was entered, so a test can tell a
    /// single game over from a repeated one. EnteredAt holds the latest entry, in scene time.
    /// </summary>
    private sealed class ProbeState : GameManager.GameState
    {
        public string StateName = "";
        public int Entries;
        public float EnteredAt = -1f;
        public override void Enter(GameManager.GameState? from)
        {
            Entries++;
            EnteredAt = SceneObject.Scene!.Time.TimeSinceStart;
        }
        public override void Exit(GameManager.GameState to) { }
        public override void Tick() { }
        public override string GetName() => StateName;
    }

    /// <summary>A runner with a box collider of <paramref name="width"/>, a kinematic body and a figure, in a running game.</summary>
    private CharacterController Runner(Vector3 start, float width = 1f, Action<CharacterController>? setUp = null)
    {
        var managers = new SceneObject("Managers");
        _gm = managers.AddComponent<GameManager>();
        var states = new List<ProbeState>();
        foreach (var name in new[] { GameStateName.GameInProgress, GameStateName.GameOver, GameStateName.Loadout })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(managers.Transform);
            var s = o.AddComponent<ProbeState>();
            s.StateName = name;
            states.Add(s);
        }
        // Follows the order of the names above: index 1 is GameOver.
        _gameOver = states[1];
        _gm.states = states.ToArray();
        managers.AddComponent<InputManager>();

        var runner = new SceneObject("Runner") { LayerName = LayerName.Player };
        runner.Transform.Position = start;
        var box = runner.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1.7f, 0.6f);
        box.IsTrigger = true;
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        var humanoid = runner.AddComponent<HumanoidController>();
        var model = new SceneObject("Model");
        model.Transform.SetParent(runner.Transform, false);
        var figure = new SceneObject("Figure");
        figure.Transform.SetParent(model.Transform, false);
        humanoid.CharacterAnimator = figure.AddComponent<Animator>();
        var controller = runner.AddComponent<CharacterController>();
        controller.RotateTowardsMovement = false;
        // Runs before the load, so a test can change settings or add children before the scene
        // takes the objects in.
        setUp?.Invoke(controller);
        _scene.Load(managers, runner);
        return controller;
    }

    /// <summary>
    /// The box is 2 deep along z, so its near face lies 1 unit before the given position: a volume
    /// at z 16 begins at z 15.
    /// </summary>
    private SceneObject Volume(string layer, Vector3 position)
    {
        var o = _scene.CreateObject(layer);
        o.LayerName = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 2f);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// Rounds to whole frames, so the time that passes can differ from the request by up to half a
    /// frame.
    /// </summary>
    private void Seconds(float seconds) => _host.Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// The expected edges fit start ± (2 - width / 2): width 1 gives 1.5 and width 2 gives 1, so
    /// the collider's side, not its centre, stops at the edge. A start at x 3 moves both edges with
    /// it, to 4.5 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1.5f)]
    [InlineData(0f, 1f, -1f, -1.5f)]
    [InlineData(0f, 2f, 1f, 1f)]
    [InlineData(3f, 1f, 1f, 4.5f)]
    [InlineData(3f, 1f, -1f, 1.5f)]
    public void A_held_drag_carries_the_runner_to_the_road_edge_around_its_start_and_no_further(
        float startX, float width, float drag, float edgeX)
    {
        var runner = Runner(new Vector3(startX, 1.5f, 0f), width);
        Seconds(1.1f); // the movement delay
        _input.Horizontal = drag;
        float prev = runner.Transform.Position.X;
        float fastest = 0f;
        for (int i = 0; i < 240; i++)
        {
            _host.Step();
            float x = runner.Transform.Position.X;
            fastest = MathF.Max(fastest, MathF.Abs(x - prev) / Frame);
            prev = x;
        }
        Assert.Equal(edgeX, runner.Transform.Position.X, 4);
        // The lower bound proves the runner moved at all; the upper one that no frame, including
        // the one that reaches the edge, exceeds the sideways speed.
        Assert.InRange(fastest, 1f, runner.LeftRightSpeed + 0.01f);
    }

    [Fact]
    public void The_runner_waits_out_its_delay_then_advances_at_its_forward_speed_only_while_the_game_runs()
    {
        var runner = Runner(new Vector3(0f, 1.5f, 0f));
        // The two waits bracket the delay: at 0.9 s the runner has not moved, and by 1.1 s it is
        // running, so the next second measures pure forward speed, 12 units.
        Seconds(0.9f);
        Assert.Equal(0f, runner.Transform.Position.Z);
        Seconds(0.2f);
        float z0 = runner.Transform.Position.Z;
        Seconds(1f);
        Assert.Equal(12f, runner.Transform.Position.Z - z0, 3);

        _gm.SwitchState(GameStateName.Loadout);
        float z1 = runner.Transform.Position.Z;
        Seconds(0.5f);
        Assert.Equal(z1, runner.Transform.Position.Z);
    }

    [Fact]
    public void A_second_gap_contact_falls_no_further_and_game_over_comes_once_1_1_s_after_the_first()
    {
        var runner = Runner(new Vector3(0f, 1.5f, 0f));
        var body = runner.GetComponent<Rigidbody>()!;
        var animator = runner.GetComponent<HumanoidController>()!.CharacterAnimator!;
        Volume(LayerName.Gap, new Vector3(0f, 1.5f, 16f));
        Assert.True(_host.StepUntil(() => runner.Falling, 200));
        float contact = _scene.Time.TimeSinceStart;
        Assert.False(runner.Enabled);
        Assert.False(body.IsKinematic);

        _host.Step(6);
        // Placed right on the falling runner to force a second contact a few frames after the
        // first, while the game over is still pending.
        Volume(LayerName.Gap, runner.Transform.Position);
        Seconds(0.3f);
        Assert.True(runner.Transform.Position.Y < 1f, "the runner falls under gravity");
        Assert.Equal(90f, runner.Transform.EulerAngles.X, 1);

        Assert.True(_host.StepUntil(() => _gameOver.Entries > 0, 120));
        // Measured from the first contact. Had the second one restarted the wait, the entry would
        // come at least six frames later and miss this range of one frame.
        Assert.InRange(_gameOver.EnteredAt - contact, 1.1f - 0.001f, 1.1f + Frame + 0.001f);
        // Longer than the 1.1 s wait, so a game over scheduled by the second contact would show up
        // here as a second entry.
        Seconds(1.5f);
        Assert.Equal(1, _gameOver.Entries);
        Assert.Equal(1, animator.FiredTriggers.Count(t => t == "Death"));
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void Stopping_the_run_mid_fall_puts_the_runner_back_and_cancels_the_pending_game_over()
    {
        var runner = Runner(new Vector3(0f, 1.5f, 0f));
        var humanoid = runner.GetComponent<HumanoidController>()!;
        // The animator sits on Figure, whose parent is the Model object that Runner hangs below
        // the runner.
        var model = humanoid.CharacterAnimator!.Transform.Parent!;
        Volume(LayerName.Gap, new Vector3(0f, 1.5f, 16f));
        Assert.True(_host.StepUntil(() => runner.Falling, 200));
        _host.Step(20);
        // Takes the model out of the runner's hierarchy, so the reset has to attach it again and
        // restore its local offset, not just move the runner.
        model.SetParent(null, worldPositionStays: true);

        runner.ResetPosition();
        Assert.Equal(new Vector3(0f, 1.5f, 0f), runner.Transform.Position);
        Assert.Equal(Quaternion.Identity, runner.Transform.Rotation);
        Assert.Same(runner.Transform, model.Parent);
        Assert.Equal(new Vector3(0f, -0.722f, 0f), model.LocalPosition);
        Assert.False(humanoid.IsDying);
        Assert.True(runner.GetComponent<Rigidbody>()!.IsKinematic);
        // Outlasts the 1.1 s wait, so a game over that the reset failed to cancel would have been
        // entered by now.
        Seconds(2f);
        Assert.Equal(0, _gameOver.Entries);
    }

    [Fact]
    public void ResetPosition_puts_the_runner_at_z_0_whatever_its_start_z()
    {
        var runner = Runner(new Vector3(0.5f, 1.5f, 30f));
        Seconds(2f);
        runner.ResetPosition();
        // X and y return to the start values, but z becomes 0 and not the 30 the runner began at.
        Assert.Equal(new Vector3(0.5f, 1.5f, 0f), runner.Transform.Position);
    }

    [Fact]
    public void Several_power_blocks_in_a_row_start_the_push_animation_once()
    {
        var runner = Runner(new Vector3(0f, 1.5f, 0f));
        var animator = runner.GetComponent<HumanoidController>()!.CharacterAnimator!;
        // Boxes centred at z 16, 20 and 24 leave 2 units free between them, so the runner enters
        // three separate triggers.
        for (int i = 0; i < 3; i++) Volume(LayerName.GameCube, new Vector3(0f, 1.5f, 16f + i * 4f));
        Seconds(4f);
        // After the delay, about 3 s at 12 units a second carry the runner to around z 36, past
        // the last box, which ends at z 25.
        Assert.True(runner.Transform.Position.Z > 30f);
        Assert.Equal(1, animator.FiredTriggers.Count(t => t == "JogBox"));
    }

    /// <summary>
    /// A full drag turns the object half a turn about z, while 0.005 is too small to count as a
    /// drag and leaves it unturned.
    /// </summary>
    [Theory]
    [InlineData(1f, -180f)]
    [InlineData(0.005f, 0f)]
    public void The_rotation_object_turns_toward_the_drag_direction_only_for_a_real_drag(float drag, float expectedZ)
    {
        var holder = new SceneObject("WeaponParent");
        var runner = Runner(new Vector3(0f, 1.5f, 0f), setUp: c =>
        {
            c.RotateTowardsMovement = true;
            c.RotationObject = holder;
            // Attached before Runner loads the scene, so the holder is loaded as part of the
            // runner's hierarchy.
            holder.Transform.SetParent(c.Transform, false);
        });
        Seconds(1.1f);
        _input.Horizontal = drag;
        Seconds(3f);
        // Compares the angle between rotations rather than Euler values, since -180 and 180
        // degrees are the same pose.
        float angle = MathX.Angle(holder.Transform.LocalRotation, Euler.ToQuaternion(0f, 0f, expectedZ));
        Assert.True(angle < 0.5f, $"off by {angle} degrees");
    }
}
