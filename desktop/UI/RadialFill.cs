using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// The outline of a radial (pie) fill: the centre of the rectangle followed by points on the edge of its shape
/// (the ellipse of a circle, else the rectangle, corners included) from the start angle through the sweep. Angles
/// are degrees on screen, clockwise from the right-pointing x axis (y down).
/// </summary>
public static class RadialFill
{
    private const float StepDegrees = 6f;

    public static void Build(Rect rect, bool ellipse, float startDegrees, float sweepDegrees, List<Vector2> points)
    {
        points.Clear();
        var c = rect.Center;
        points.Add(c);
        float sweep = Math.Clamp(sweepDegrees, -360f, 360f);
        if (MathF.Abs(sweep) < 1e-3f) return;
        float hw = rect.Width / 2, hh = rect.Height / 2;
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / StepDegrees));
        float dir = MathF.Sign(sweep);
        float cornerAngle = MathF.Atan2(hh, hw) * Euler.Rad2Deg;
        for (int i = 0; i <= steps; i++)
        {
            float t = startDegrees + sweep * i / steps;
            points.Add(Edge(c, hw, hh, t, ellipse));
            if (ellipse || i == steps) continue;
            // Corners between this step and the next, so the pie keeps the rectangle's corners.
            float next = startDegrees + sweep * (i + 1) / steps;
            for (int k = 0; k < 4; k++)
            {
                float corner = k switch { 0 => cornerAngle, 1 => 180f - cornerAngle, 2 => 180f + cornerAngle, _ => 360f - cornerAngle };
                float rel = Wrap((corner - t) * dir);
                if (rel > 1e-3f && rel < MathF.Abs(next - t) - 1e-3f) points.Add(Edge(c, hw, hh, t + rel * dir, false));
            }
        }
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    private static Vector2 Edge(Vector2 c, float hw, float hh, float degrees, bool ellipse)
    {
        float a = degrees * Euler.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        if (ellipse) return new Vector2(c.X + hw * cos, c.Y + hh * sin);
        float tx = MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue;
        float ty = MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + cos * t, c.Y + sin * t);
    }
}
