using System.Numerics;

namespace Trellan.Platform;

/// <summary>Keys the game and the developer tools read.</summary>
public enum Key { None, R, F11, F12, Escape, Space, Enter, Left, Right, Up, Down, A, D, W, S }

/// <summary>
/// Input of the current frame. Pointer positions are in canvas pixels: 1080 x 1920, origin at the top left,
/// y down; the 3D view covers the same area.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysHeld = new();
    private bool _heldLastFrame;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>True from a press that landed on a UI raycast target until its release: the 3D world ignores that press.</summary>
    public bool PointerOverUi { get; internal set; }
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        _keysDown.Clear();
    }

    /// <summary>Sets where the pointer is and whether the button (finger) is down this frame.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        PointerPressed = down && !_heldLastFrame;
        PointerReleased = !down && _heldLastFrame;
        PointerHeld = down;
        _heldLastFrame = down;
    }

    /// <summary>A press and a release within one frame (a click shorter than a frame is still seen).</summary>
    public void SetTap(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
        _heldLastFrame = false;
    }

    public void SetKeyDown(Key key) { _keysDown.Add(key); _keysHeld.Add(key); }
    public void SetKeyUp(Key key) => _keysHeld.Remove(key);

    public void SetAxes(float horizontal, float vertical)
    {
        Horizontal = Math.Clamp(horizontal, -1f, 1f);
        Vertical = Math.Clamp(vertical, -1f, 1f);
    }

    /// <summary>Axes back to rest and no key held (the source that held them is gone).</summary>
    internal void ReleaseHeld()
    {
        Horizontal = 0f;
        Vertical = 0f;
        _keysHeld.Clear();
    }

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    public bool GetKey(Key key) => _keysHeld.Contains(key);

    /// <summary>The "Horizontal" or "Vertical" axis in -1..1; 0 for any other name.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Horizontal,
        "Vertical" => Vertical,
        _ => 0f,
    };
}

/// <summary>Fills the input state at the start of a frame (the window's devices, or a script).</summary>
public interface IInputSource
{
    void Fill(InputState input, Scene scene);
}
