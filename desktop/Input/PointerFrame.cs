using System.Numerics;

namespace Trellan.Desktop;

/// <summary>What the pointer did in one frame: where it is, whether it is down, or a tap (pressed and released).</summary>
public readonly record struct PointerFrame(Vector2 Position, bool Down, bool Tap);
