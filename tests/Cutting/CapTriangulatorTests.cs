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
    }
}
