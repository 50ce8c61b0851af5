using System.Numerics;
using Raylib_cs;

namespace Trellan.Desktop;

/// <summary>
/// Reads raylib's input between frames as well as at them: raylib only keeps the state at each poll, so polling
/// while the frame waits and collecting after every poll keeps short clicks and every key press. Keys pressed are
/// gathered from raylib's queue, which each poll empties.
/// </summary>
internal sealed class InputPump : IDisposable
{
    public readonly PointerTracker Pointer = new();
    private readonly List<KeyboardKey> _keys = new();
    private readonly ClickReconciler _reconciler = new();
    private X11RawButtons? _raw;

    /// <summary>Starts watching the X server's raw button events (call once the window is open).</summary>
    public void WatchRawClicks() => _raw ??= X11RawButtons.TryOpen();

    /// <summary>Keys pressed since the last <see cref="TakeKeys"/>, in order.</summary>
    public IReadOnlyList<KeyboardKey> Keys => _keys;

    /// <summary>Polls the window's events now and collects them.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Collect();
    }

    /// <summary>Collects what the last poll saw (call after every poll, including the one inside EndDrawing).</summary>
    public void Collect()
    {
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var at = Raylib.GetMousePosition();
        if (pressed) Pointer.Record(true, at);
        if (released) Pointer.Record(false, at);
        if (_raw != null)
        {
            _raw.Drain();
            bool eligible = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
            int missed = _reconciler.Observe(_raw.Presses, _raw.Releases, pressed, released, eligible);
            _raw.Reset();
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            for (int i = 0; i < missed; i++)
            {
                // Both edges came between two polls, so the button is back where it was.
                Pointer.Record(!down, at);
                Pointer.Record(down, at);
            }
        }
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _keys.Add((KeyboardKey)key);
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }

    public void TakeKeys(List<KeyboardKey> into)
    {
        into.Clear();
        into.AddRange(_keys);
        _keys.Clear();
    }

    /// <summary>True when raylib's own poll inside EndDrawing saw F12 go down (raylib then saved its own screenshot).</summary>
    public static bool F12PressedAtLastPoll => Raylib.IsKeyPressed(KeyboardKey.F12);

    public static Vector2 MousePosition => Raylib.GetMousePosition();
}
