using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// Collects flat-shaded faces for the mesh builder: every triangle gets its own three vertices with the face normal,
/// wound so its front faces the given outward direction.
/// </summary>
internal sealed class FaceList
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();

    public int IndexCount => _indices.Count;

    /// <summary>Adds a triangle facing <paramref name="outward"/>; degenerate triangles are dropped.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0) { (b, c) = (c, b); n = -n; }
        Emit(a, b, c, Vector3.Normalize(n));
    }

    /// <summary>Adds a triangle with the winding it was given; false when it is degenerate.</summary>
    public bool TriangleAsIs(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return false;
        Emit(a, b, c, Vector3.Normalize(n));
        return true;
    }

    /// <summary>
    /// Adds the quad a-b-c-d (a convex loop) facing <paramref name="outward"/>: two triangles on four vertices when it
    /// is flat, two separate faces when it is bent; a quad collapsed to a triangle or a line adds what is left of it.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        var n1 = Vector3.Cross(b - a, c - a);
        var n2 = Vector3.Cross(c - a, d - a);
        bool planar = n1.LengthSquared() > 1e-14f && n2.LengthSquared() > 1e-14f &&
                      Vector3.Dot(Vector3.Normalize(n1), Vector3.Normalize(n2)) > 0.99999f;
        if (!planar)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
            return;
        }
        var n = n1 + n2;
        if (Vector3.Dot(n, outward) < 0) { (b, d) = (d, b); n = -n; }
        n = Vector3.Normalize(n);
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c); _vertices.Add(d);
        _normals.Add(n); _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
        _indices.Add(i); _indices.Add(i + 2); _indices.Add(i + 3);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points, listed top to bottom, around the y axis. Faces point away from
    /// the axis; a point of radius 0 closes the surface there.
    /// </summary>
    public void Revolve(IReadOnlyList<Vector2> profile, int segments)
    {
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var p0 = profile[i]; var p1 = profile[i + 1];
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                var v00 = OnRing(p0, a0); var v01 = OnRing(p0, a1);
                var v10 = OnRing(p1, a0); var v11 = OnRing(p1, a1);
                var mid = (v00 + v01 + v10 + v11) * 0.25f;
                // Outward: away from the axis, tilted by the slope of the profile (so caps of a sphere face up and down).
                var slope = p1 - p0;
                var radial = MathX.SafeNormalize(new Vector3(mid.X, 0, mid.Z));
                var outward = radial * -slope.Y + Vector3.UnitY * slope.X;
                if (outward.LengthSquared() < 1e-12f) outward = radial;
                Quad(v00, v10, v11, v01, outward);
            }
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing <paramref name="outward"/>.</summary>
    public void Disc(float y, float radius, int segments, Vector3 outward)
    {
        var center = new Vector3(0, y, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            Triangle(center, OnRing(new Vector2(radius, y), a0), OnRing(new Vector2(radius, y), a1), outward);
        }
    }

    private static Vector3 OnRing(Vector2 profilePoint, float angle) =>
        new(profilePoint.X * MathF.Cos(angle), profilePoint.Y, profilePoint.X * MathF.Sin(angle));

    public int[] IndicesFrom(int start)
    {
        var result = new int[_indices.Count - start];
        _indices.CopyTo(start, result, 0, result.Length);
        return result;
    }

    private void Emit(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { Name = name, Vertices = _vertices.ToArray(), Normals = _normals.ToArray(), Triangles = _indices.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
