/*
 * Drives an InputManager with a scripted finger and checks TouchX after one scene step per sample.
 * Frame moves the finger, steps the scene and reads the result, so the order of the calls matters:
 * a held sample is measured from the call before it.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests.Engine;

/// <summary>The finger's drag is sampled frame by frame: each frame reports how far it moved since the last one.</summary>
[Collection("Scene")]
public sealed class InputManagerTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly Finger _finger = new();
    private readonly InputManager _input;

    public InputManagerTests()
    {
        _scene.InputSource = _finger;
        _input = _scene.CreateObject("Input").AddComponent<InputManager>();
    }

    public void Dispose() => _scene.Dispose();

    private sealed class Finger : IInputSource
    {
        public Vector2 Position;
        public bool Down;
        public void Fill(InputState input, Scene scene) => input.SetPointer(Position, Down);
    }

    private float Frame(float x, bool down = true)
    {
        _finger.Position = new Vector2(x, 900f);
        _finger.Down = down;
        _scene.Step(1 / 60f);
        return _input.TouchX;
    }

    [Fact]
    public void Each_frame_reports_the_drag_since_the_last_frame_not_since_the_press()
    {
        Assert.Equal(0f, Frame(100f));
        // The scale is 0.05 per unit of pointer travel: 10 gives 0.5, 2 gives 0.1 and -5 gives
        // -0.25.
        Assert.Equal(0.5f, Frame(110f), 4);
        Assert.Equal(0f, Frame(110f));
        Assert.Equal(0.1f, Frame(112f), 4);
        Assert.Equal(-0.25f, Frame(107f), 4);
        // A move of 93 would give 4.65, so the result is capped at 1.
        Assert.Equal(1f, Frame(200f));
        // Releasing gives 0 even though the finger moved 50 in the same frame.
        Assert.Equal(0f, Frame(250f, down: false));
    }
}
