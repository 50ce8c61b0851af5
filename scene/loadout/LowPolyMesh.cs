using System.Numerics;
using Trellan.Platform;

/// <summary>Flat-shaded triangles with vertex colours, for shapes the primitives do not cover (blades, spikes).</summary>
public sealed class LowPolyMesh
{
    /// <summary>A cross-section of a lozenge: centre, half width along x, half thickness along y.</summary>
    public readonly record struct Station(Vector3 Center, float HalfWidth, float HalfThickness);

    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private Color _tint = Color.White;

    public LowPolyMesh Tint(Color color)
    {
        _tint = color;
        return this;
    }

    /// <summary>A triangle whose front faces <paramref name="outward"/>; degenerate ones are dropped.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0f) { (b, c) = (c, b); n = -n; }
        n = Vector3.Normalize(n);
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        for (int i = 0; i < 3; i++) { _normals.Add(n); _colors.Add(_tint); }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>
    /// A blade-like solid through the stations, each a diamond (edges at ±x, ridges at ±y); a last station of zero
    /// width is a point, otherwise the end is capped.
    /// </summary>
    public void Lozenge(IReadOnlyList<Station> stations)
    {
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            var p = Corners(stations[i]);
            var q = Corners(stations[i + 1]);
            var axis = (stations[i].Center + stations[i + 1].Center) * 0.5f;
            for (int k = 0; k < 4; k++)
            {
                int m = (k + 1) % 4;
                var mid = (p[k] + p[m] + q[k] + q[m]) * 0.25f;
                Quad(p[k], p[m], q[m], q[k], mid - axis);
            }
        }
        Cap(stations[0], -Direction(stations, 0));
        Cap(stations[^1], Direction(stations, stations.Count - 1));
    }

    /// <summary>Appends a mesh placed by a matrix, tinted with the current tint.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform)
    {
        var tris = mesh.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = Vector3.Transform(mesh.Vertices[tris[i]], transform);
            var b = Vector3.Transform(mesh.Vertices[tris[i + 1]], transform);
            var c = Vector3.Transform(mesh.Vertices[tris[i + 2]], transform);
            var n = Vector3.Cross(b - a, c - a);
            if (transform.GetDeterminant() < 0f) n = -n;
            Triangle(a, b, c, n);
        }
    }

    public Mesh ToMesh(string name)
    {
        var triangles = new int[_vertices.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = i;
        var mesh = new Mesh { Name = name, Vertices = _vertices.ToArray(), Normals = _normals.ToArray(), Colors = _colors.ToArray() };
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        return mesh;
    }

    private void Cap(Station s, Vector3 outward)
    {
        if (s.HalfWidth <= 1e-5f || s.HalfThickness <= 1e-5f) return;
        var c = Corners(s);
        Quad(c[0], c[1], c[2], c[3], outward);
    }

    private static Vector3 Direction(IReadOnlyList<Station> stations, int i)
    {
        int a = Math.Max(0, Math.Min(i, stations.Count - 2));
        return MathX.SafeNormalize(stations[a + 1].Center - stations[a].Center);
    }

    private static Vector3[] Corners(Station s) => new[]
    {
        s.Center - Vector3.UnitX * s.HalfWidth,
        s.Center + Vector3.UnitY * s.HalfThickness,
        s.Center + Vector3.UnitX * s.HalfWidth,
        s.Center - Vector3.UnitY * s.HalfThickness,
    };
}
