using System.Buffers;
using System.Numerics;
using Jitter2.LinearMath;

namespace Trellan.Platform;

/// <summary>Picks the points a convex hull is built from: all of a small mesh, the extreme points of a large one.</summary>
internal static class HullPoints
{
    private const int MaxPoints = 64;
    private static readonly Vector3[] Directions = BuildDirections(96);

    /// <summary>The most points a selection holds.</summary>
    public static int MostPoints => Math.Max(MaxPoints, Directions.Length);

    /// <summary>
    /// The scaled vertices, reduced to the most extreme ones along evenly spread directions when there are many,
    /// written into <paramref name="result"/> (cleared first; no allocation once it has room).
    /// </summary>
    public static void Select(Vector3[] vertices, Vector3 scale, List<JVector> result)
    {
        result.Clear();
        if (vertices.Length <= MaxPoints)
        {
            for (int i = 0; i < vertices.Length; i++) result.Add(ToJ(vertices[i] * scale));
            return;
        }
        Span<int> chosen = stackalloc int[Directions.Length];
        int chosenCount = 0;
        // Scaled once, not once per direction: the same products, so the same points.
        var scaled = ArrayPool<Vector3>.Shared.Rent(vertices.Length);
        for (int i = 0; i < vertices.Length; i++) scaled[i] = vertices[i] * scale;
        for (int k = 0; k < Directions.Length; k++)
        {
            var dir = Directions[k];
            int best = 0; float bestDot = float.NegativeInfinity;
            for (int i = 0; i < vertices.Length; i++)
            {
                float dot = Vector3.Dot(scaled[i], dir);
                if (dot > bestDot) { bestDot = dot; best = i; }
            }
            if (chosen[..chosenCount].Contains(best)) continue;
            chosen[chosenCount++] = best;
            result.Add(ToJ(scaled[best]));
        }
        ArrayPool<Vector3>.Shared.Return(scaled);
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    // Points of a Fibonacci sphere: nearly even spacing for any count.
    private static Vector3[] BuildDirections(int count)
    {
        var dirs = new Vector3[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / count;
            float r = MathF.Sqrt(1f - y * y);
            float a = golden * i;
            dirs[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        return dirs;
    }
}
