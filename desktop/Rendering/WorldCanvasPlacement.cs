using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Where a world-space canvas appears on screen: its top-left corner in canvas pixels of the screen, the screen
/// pixels per canvas pixel along its two axes, and how much fog leaves of it. The canvas follows the world bend
/// and the fog unless it opts out (<see cref="Canvas.UseFog"/>), like the surfaces around it.
/// </summary>
public readonly record struct WorldCanvasPlacement(Vector2 Origin, Vector2 Scale, float Alpha, float Depth)
{
    /// <summary>
    /// How far toward the camera a canvas is drawn in the depth buffer: a flat label in front of a face it stands on
    /// (a block's number, a gate's count) is not hidden by the part of that face nearer the camera.
    /// </summary>
    public const float DepthBias = 0.8f;

    /// <summary>The depth-buffer value (0 near .. 1 far) the canvas is drawn at, so nearer geometry hides it.</summary>
    public float WindowDepth { get; init; } = 0f;

    /// <summary>The placement of <paramref name="canvas"/> seen by <paramref name="camera"/>; false when it is behind the camera or has no size.</summary>
    public static bool TryPlace(Canvas canvas, Camera camera, RenderSettings settings, float curve, out WorldCanvasPlacement placement)
    {
        placement = default;
        var view = camera.ViewMatrix;
        float depth = Vector3.Transform(canvas.Transform.Position, view).Z;
        var size = canvas.Size;
        if (depth <= camera.Near || size.X <= 0f || size.Y <= 0f) return false;
        var projection = ViewMath.Projection(camera);
        var eye = camera.Transform.Position;
        var visible = ScreenArea.Of(camera.Scene).Visible;
        float bend = canvas.UseFog ? curve : 0f;
        var p0 = Project(canvas.CanvasToWorldPoint(Vector2.Zero, camera), eye, bend, view, projection, visible);
        var px = Project(canvas.CanvasToWorldPoint(new Vector2(size.X, 0f), camera), eye, bend, view, projection, visible);
        var py = Project(canvas.CanvasToWorldPoint(new Vector2(0f, size.Y), camera), eye, bend, view, projection, visible);
        var scale = new Vector2(Vector2.Distance(p0, px) / size.X, Vector2.Distance(p0, py) / size.Y);
        if (!(scale.X > 0f) || !(scale.Y > 0f)) return false;
        float fog = canvas.UseFog ? settings.FogFactor(Vector3.Distance(canvas.Transform.Position, eye)) : 0f;
        var centre = canvas.CanvasToWorldPoint(size * 0.5f, camera);
        placement = new WorldCanvasPlacement(p0, scale, 1f - fog, depth)
        {
            WindowDepth = ViewMath.WindowDepth(ViewMath.Bend(centre, eye, bend), eye, DepthBias, view, projection),
        };
        return true;
    }

    private static Vector2 Project(Vector3 world, Vector3 eye, float curve, Matrix4x4 view, Matrix4x4 projection, Rect visible) =>
        ViewMath.ToCanvas(ViewMath.Bend(world, eye, curve), view, projection, visible);
}
