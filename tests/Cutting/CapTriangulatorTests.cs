using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Cutting;

public sealed class CapTriangulatorTests
{
    public static TheoryData<string, float[][]> Loops => new()
    {
        { "square with a point on every side", new[] { new[] { 0f, 0f, 1f, 0f, 2f, 0f, 2f, 1f, 2f, 2f, 1f, 2f, 0f, 2f, 0f, 1f } } },
        { "triangle with its base in many pieces", new[] { new[] { 0f, 0f, 0.5f, 0f, 1f, 0f, 1.5f, 0f, 2f, 0f, 1f, 1f } } },
        { "L shape", new[] { new[] { 0f, 0f, 2f, 0f, 2f, 1f, 1f, 1f, 1f, 2f, 0f, 2f } } },
        // An outline and a hole (clockwise) inside it.
        { "ring", new[] { new[] { -2f, -2f, 2f, -2f, 2f, 2f, -2f, 2f }, new[] { -1f, -1f, -1f, 1f, 1f, 1f, 1f, -1f } } },
        // A straight run ending next to the corner the fan would start from.
        { "straight run into a corner", new[] { new[] { 0f, 0f, 1f, -0.2f, 2f, 0f, 2.001f, 0f, 2.002f, 0f, 1f, 1f } } },
        // Two holes in one outline: the right one bridges first and may not cross the left one.
        { "two holes side by side", new[] { new[] { -4f, -2f, 4f, -2f, 4f, 2f, -4f, 2f }, new[] { -3f, -1f, -3f, 1f, -1f, 1f, -1f, -1f }, new[] { 1f, -1f, 1f, 1f, 3f, 1f, 3f, -1f } } },
        // The outline point nearest the right hole lies behind the left hole; its bridge must go round it.
        { "hole behind a hole", new[] { new[] { 0f, 0f, 20f, 0f, 20f, 10f, 0f, 10f, 0f, 6f, 0f, 4f }, new[] { 1f, 3f, 1f, 7f, 3f, 7f, 3f, 3f }, new[] { 4f, 4f, 4f, 6f, 6f, 6f, 6f, 4f } } },
        // A notch in the outline hides the nearest outline point from the hole.
        { "hole beside a notch", new[] { new[] { 0f, 0f, 10f, 0f, 10f, 10f, 0f, 10f, 0f, 5.5f, 5f, 5f, 0f, 4.5f }, new[] { 6f, 2f, 6f, 8f, 8f, 8f, 8f, 2f } } },
        // Two outlines, the hole inside the second one listed: it must be joined to the outline around it.
        { "two outlines, one with a hole", new[] { new[] { 6f, 0f, 10f, 0f, 10f, 4f, 6f, 4f }, new[] { 0f, 0f, 4f, 0f, 4f, 4f, 0f, 4f }, new[] { 1f, 1f, 1f, 3f, 3f, 3f, 3f, 1f } } },
        { "two outlines, the hole in the slanted one", new[] { new[] { 10f, 0f, 14f, 0f, 14f, 4f, 10f, 4f }, new[] { 0f, 0f, 8f, 0f, 4f, 8f }, new[] { 3f, 1f, 3f, 3f, 5f, 3f, 5f, 1f } } },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_triangles_cover_the_loops_without_slivers_and_keep_every_point(string name, float[][] loops)
    {
        var points = new List<Vector2>();
        var loopPoints = new List<int>();
        var ranges = new List<(int, int)>();
        double expected = 0;
        foreach (var loop in loops)
        {
            int start = loopPoints.Count;
            for (int i = 0; i < loop.Length; i += 2) { loopPoints.Add(points.Count); points.Add(new Vector2(loop[i], loop[i + 1])); }
            ranges.Add((start, loop.Length / 2));
            for (int i = 0; i < loop.Length; i += 2)
            {
                int j = (i + 2) % loop.Length;
                expected += 0.5 * (loop[i] * loop[j + 1] - loop[j] * loop[i + 1]);
            }
        }
        var triangles = new List<int>();
        new CapTriangulator().Triangulate(points, loopPoints, ranges, triangles);

        double covered = 0;
        var used = new HashSet<int>();
        for (int k = 0; k < triangles.Count; k += 3)
        {
            var a = points[triangles[k]]; var b = points[triangles[k + 1]]; var c = points[triangles[k + 2]];
            double area = 0.5 * ((b - a).X * (c - a).Y - (b - a).Y * (c - a).X);
            Assert.True(area > 1e-9, $"{name}: triangle {k / 3} has area {area}");
            covered += area;
            used.Add(triangles[k]); used.Add(triangles[k + 1]); used.Add(triangles[k + 2]);
        }
        Assert.Equal(expected, covered, 4);
        foreach (var p in loopPoints) Assert.Contains(p, used);

        // Every sample point inside the outline and outside the holes lies in exactly one triangle, every other in none.
        for (float x = -5.07f; x < 21f; x += 0.25f)
            for (float y = -3.03f; y < 11f; y += 0.25f)
            {
                var s = new Vector2(x, y);
                bool inside = false;
                foreach (var loop in loops) if (InLoop(loop, s)) inside = !inside;
                int hits = 0;
                bool onEdge = false;
                for (int k = 0; k < triangles.Count; k += 3)
                    for (int e = 0; e < 3; e++)
                        onEdge |= NearSegment(points[triangles[k + e]], points[triangles[k + (e + 1) % 3]], s);
                if (onEdge) continue; // a point on a shared edge belongs to neither side here
                for (int k = 0; k < triangles.Count; k += 3)
                    if (InTriangle(points[triangles[k]], points[triangles[k + 1]], points[triangles[k + 2]], s)) hits++;
                Assert.True(hits == (inside ? 1 : 0), $"{name}: ({x}, {y}) lies in {hits} triangles, inside {inside}");
            }
    }

    private static bool InLoop(float[] loop, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = loop.Length - 2; i < loop.Length; j = i, i += 2)
            if ((loop[i + 1] > p.Y) != (loop[j + 1] > p.Y)
                && p.X < (loop[j] - loop[i]) * (p.Y - loop[i + 1]) / (loop[j + 1] - loop[i + 1]) + loop[i]) inside = !inside;
        return inside;
    }

    private static bool NearSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(a + ab * t, p) < 1e-6f;
    }

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        return Cross(b - a, p - a) > 0f && Cross(c - b, p - b) > 0f && Cross(a - c, p - c) > 0f;
    }
}
