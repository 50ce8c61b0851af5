using System.Numerics;
using Raylib_cs;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// The window's devices as the game's input: the left mouse button (or a touch) is the finger, mapped into canvas
/// pixels through the letterbox; arrows, A/D, W/S and the first gamepad's left stick drive the "Horizontal" and
/// "Vertical" axes; R, F11, F12, Escape, Space and Enter are keys.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private const float StickDeadZone = 0.2f;

    private static readonly (KeyboardKey raylib, Key game)[] KeyMap =
    {
        (KeyboardKey.R, Key.R), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
    };

    private readonly InputPump _pump;
    private readonly List<KeyboardKey> _pressed = new();

    public WindowInput(InputPump pump) { _pump = pump; }

    /// <summary>Where the view sits in the window this frame (the host sets it before each step).</summary>
    public ViewLayout Layout { get; set; } = ViewLayout.Fit(540, 960);

    public void Fill(InputState input, Scene scene)
    {
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = InputPump.MousePosition;
        bool down = mouseDown;
        if (!mouseDown && Raylib.GetTouchPointCount() > 0)
        {
            down = true;
            position = Raylib.GetTouchPosition(0);
        }
        var frame = _pump.Pointer.Next(down, position);
        var canvas = Layout.WindowToCanvas(frame.Position);
        if (frame.Tap) input.SetTap(canvas);
        else input.SetPointer(canvas, frame.Down);

        _pump.TakeKeys(_pressed);
        for (int i = 0; i < _pressed.Count; i++)
        {
            var game = ToGame(_pressed[i]);
            if (game != Key.None) input.SetKeyDown(game);
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (raylib, game) = KeyMap[i];
            if (input.GetKey(game) && !input.GetKeyDown(game) && !AnyDown(game)) input.SetKeyUp(game);
        }

        float h = Held(KeyboardKey.Right, KeyboardKey.D) - Held(KeyboardKey.Left, KeyboardKey.A);
        float v = Held(KeyboardKey.Up, KeyboardKey.W) - Held(KeyboardKey.Down, KeyboardKey.S);
        if (Raylib.IsGamepadAvailable(0))
        {
            float sx = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            float sy = -DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (MathF.Abs(sx) > MathF.Abs(h)) h = sx;
            if (MathF.Abs(sy) > MathF.Abs(v)) v = sy;
        }
        input.SetAxes(h, v);
    }

    private static Key ToGame(KeyboardKey k)
    {
        for (int i = 0; i < KeyMap.Length; i++) if (KeyMap[i].raylib == k) return KeyMap[i].game;
        return Key.None;
    }

    // A game key may come from two raylib keys (both Enter keys).
    private static bool AnyDown(Key game)
    {
        for (int i = 0; i < KeyMap.Length; i++) if (KeyMap[i].game == game && Raylib.IsKeyDown(KeyMap[i].raylib)) return true;
        return false;
    }

    private static float Held(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;

    private static float DeadZone(float v) =>
        MathF.Abs(v) < StickDeadZone ? 0f : MathF.Sign(v) * (MathF.Abs(v) - StickDeadZone) / (1f - StickDeadZone);
}
