/*
 * Checks that a held pointer drags a MovementController within its limits and turns it along the
 * drag. Build loads a scene with a camera, a game manager, a player and the mover, and returns the
 * mover with the camera. A test turns world points into screen points through that camera, writes
 * them to the shared _input and steps the host, and the scene reads the pointer through Fill. The
 * pointer therefore has to be set before the step that should see it.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class CharacterMovementControllerTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly PointerInput _input = new();
    private readonly HeadlessHost _host;

    public CharacterMovementControllerTests()
    {
        _scene.InputSource = _input;
        _host = new HeadlessHost(_scene);
    }

    public void Dispose() => _scene.Dispose();

    private sealed class PointerInput : IInputSource
    {
        public Vector2 Position;
        public bool Down;
        public void Fill(InputState input, Scene scene) => input.SetPointer(Position, Down);
    }

    private (MovementController mover, Camera camera) Build()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        var managers = new SceneObject("GameManager");
        var gm = managers.AddComponent<GameManager>();
        var playerObject = new SceneObject("Player");
        gm.Player = playerObject.AddComponent<Player>();
        var moverObject = new SceneObject("Mover");
        var mover = moverObject.AddComponent<MovementController>();
        // Limits and speed are set before Load, so the mover already has them when it enters the
        // scene.
        mover._xLimit = 2f;
        mover._yMinLimit = -1f;
        mover._yMaxLimit = 1f;
        mover._moveSpeed = 10f;
        _scene.Load(cameraObject, managers, playerObject, moverObject);
        return (mover, camera);
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_drag_pulls_the_object_toward_the_pointer_within_its_limits_and_turns_it_along_the_drag()
    {
        var (mover, camera) = Build();
        _input.Position = Screen(camera, new Vector3(0f, 0f, 0f));
        _input.Down = true;
        _host.Step();
        for (int i = 1; i <= 60; i++)
        {
            // The pointer ends over world (6, 3), well past the limits of 2 and 1, so the final
            // position can only come from the limits.
            _input.Position = Screen(camera, new Vector3(i * 0.1f, i * 0.05f, 0f));
            _host.Step();
        }
        _host.Step(60);
        var p = mover.Transform.Position;
        Assert.Equal(2f, p.X, 3);
        Assert.Equal(1f, p.Y, 3);
        Assert.Equal(0f, p.Z);
        // The right axis has turned toward the drag, up and to the right.
        var right = mover.Transform.Right;
        // A drag of (0.1, 0.05) per step has the unit direction (0.894, 0.447); the bounds of 0.8
        // and 0.3 allow for a small shortfall in the turn.
        Assert.True(right.X > 0.8f && right.Y > 0.3f, $"right axis {right}");
    }

    [Fact]
    public void A_held_finger_that_never_moved_leaves_the_object_after_the_press()
    {
        var (mover, camera) = Build();
        _input.Position = Screen(camera, new Vector3(1f, 0.5f, 0f));
        _input.Down = true;
        _host.Step();
        var afterPress = mover.Transform.Position;
        Assert.True(afterPress.X > 0f, "the press moves once");
        // The pointer stays down on the same spot, so these thirty steps carry no drag and must
        // add no movement.
        _host.Step(30);
        Assert.Equal(afterPress, mover.Transform.Position);
        Assert.Equal(Vector3.Zero, mover.MovementVector);
    }
}
