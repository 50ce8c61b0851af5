using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A uniform scale and a move of the canvas plane, q -> q * Scale + Offset: how an element or a camera's picture is
/// drawn larger, and where, in a window that has room for it (<see cref="ScreenArea.UiScale"/>). Everything keeps its
/// canvas coordinates; the zoom only says where on the plane it is drawn, and the pointer is mapped back through it.
/// </summary>
public readonly record struct CanvasZoom(float Scale, Vector2 Offset)
{
    public static CanvasZoom Identity => new(1f, Vector2.Zero);

    public bool IsIdentity => Scale == 1f && Offset == Vector2.Zero;

    /// <summary>The zoom by <paramref name="scale"/> that draws canvas point <paramref name="source"/> at <paramref name="target"/>.</summary>
    public static CanvasZoom About(Vector2 source, float scale, Vector2 target) => new(scale, target - source * scale);

    /// <summary>The zoom by <paramref name="scale"/> that leaves <paramref name="point"/> where it is.</summary>
    public static CanvasZoom About(Vector2 point, float scale) => About(point, scale, point);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    /// <summary>The canvas point drawn at <paramref name="p"/> (a zero scale counts as none).</summary>
    public Vector2 Invert(Vector2 p) => MathF.Abs(Scale) < 1e-9f ? p - Offset : (p - Offset) / Scale;
}

/// <summary>The zoom of an element in the window <paramref name="area"/> shows; <paramref name="anchor"/> is the canvas point its anchors name.</summary>
public delegate CanvasZoom WindowZoom(ScreenArea area, Vector2 anchor);
