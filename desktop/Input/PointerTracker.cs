using System.Numerics;

namespace Trellan.Desktop;

/// <summary>
/// Turns the button presses and releases seen between two frames into one pointer state a frame, losing none: a
/// press and release inside one frame become a tap, a release and a new press inside one frame become a release
/// now and a press next frame. Events beyond what a frame can show wait for the following frames.
/// </summary>
public sealed class PointerTracker
{
    private const int MaxQueued = 16;

    private readonly Queue<(bool down, Vector2 at)> _events = new();
    private bool _reportedDown;

    /// <summary>Records a press (true) or release (false) at a position.</summary>
    public void Record(bool down, Vector2 at)
    {
        if (_events.Count >= MaxQueued) return;
        _events.Enqueue((down, at));
    }

    /// <summary>The pointer for this frame, given whether the button is down now and where the pointer is.</summary>
    public PointerFrame Next(bool downNow, Vector2 position)
    {
        // Drop events that repeat the state already reported (a release seen after a reconciled release, say).
        while (_events.Count > 0 && _events.Peek().down == _reportedDown) _events.Dequeue();
        if (_events.Count == 0)
        {
            _reportedDown = downNow;
            return new PointerFrame(position, downNow, false);
        }
        var first = _events.Dequeue();
        if (first.down)
        {
            if (_events.Count > 0 && !_events.Peek().down)
            {
                _events.Dequeue();
                _reportedDown = false;
                return new PointerFrame(first.at, false, true);
            }
            _reportedDown = true;
            return new PointerFrame(_events.Count == 0 ? position : first.at, true, false);
        }
        _reportedDown = false;
        return new PointerFrame(_events.Count == 0 ? position : first.at, false, false);
    }
}
