using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>Feeds the pointer the tests ask for, one frame at a time; with nothing queued the pointer stays as it was.</summary>
internal sealed class UiTestInput : IInputSource
{
    private readonly Queue<(Vector2 Position, bool Down, bool Tap)> _frames = new();
    private Vector2 _position;
    private bool _down;

    public void Fill(InputState input, Scene scene)
    {
        if (_frames.Count > 0)
        {
            var f = _frames.Dequeue();
            _position = f.Position;
            if (f.Tap) { input.SetTap(f.Position); _down = false; return; }
            _down = f.Down;
        }
        input.SetPointer(_position, _down);
    }

    public void Press(Vector2 p) => _frames.Enqueue((p, true, false));
    public void Move(Vector2 p) => _frames.Enqueue((p, true, false));
    public void Release(Vector2 p) => _frames.Enqueue((p, false, false));
    public void Tap(Vector2 p) => _frames.Enqueue((p, false, true));
}
