using System.Numerics;
using Raylib_cs;

namespace Trellan.Desktop;

/// <summary>
/// Reads raylib's input between frames as well as at them: raylib only keeps the state at each poll, so polling
/// while the frame waits and collecting after every poll keeps short clicks and every key press. Keys pressed are
/// gathered from raylib's queue, which each poll empties.
/// </summary>
internal sealed class InputPump
{
    public readonly PointerTracker Pointer = new();
    private readonly List<KeyboardKey> _keys = new();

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
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Pointer.Record(true, Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Pointer.Record(false, Raylib.GetMousePosition());
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _keys.Add((KeyboardKey)key);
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
