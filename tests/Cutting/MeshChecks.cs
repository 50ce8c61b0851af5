using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Cutting;

/// <summary>Measures of a triangle mesh for the cutting tests: volume, open edges, triangle areas, fixtures.</summary>
internal static class MeshChecks
{
    /// <summary>Signed volume enclosed by the mesh (positive when its faces point outward).</summary>
    public static double Volume(Mesh mesh)
    {
        double v = 0;
        var p = mesh.Vertices; var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]]));
        return v / 6.0;
    }

    /// <summary>
    /// Directed edges (points welded to 1e-4) that are not matched by the same edge run the other way: 0 for a
    /// closed, consistently wound surface.
    /// </summary>
    public static int OpenEdges(Mesh mesh)
    {
        var counts = new Dictionary<(long, long), int>();
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                long a = Key(mesh.Vertices[t[i + e]]), b = Key(mesh.Vertices[t[i + (e + 1) % 3]]);
                if (a == b) continue;
                counts[(a, b)] = counts.GetValueOrDefault((a, b)) + 1;
            }
        int open = 0;
        foreach (var ((a, b), n) in counts) open += Math.Abs(n - counts.GetValueOrDefault((b, a)));
        return open;
    }

    private static long Key(Vector3 p)
    {
        long x = (long)MathF.Round(p.X * 1e4f), y = (long)MathF.Round(p.Y * 1e4f), z = (long)MathF.Round(p.Z * 1e4f);
        return (x * 73856093) ^ (y * 19349663) ^ (z * 83492791);
    }

    public static double MinTriangleArea(Mesh mesh)
    {
        double min = double.PositiveInfinity;
        var p = mesh.Vertices; var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            min = Math.Min(min, Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]).Length() * 0.5);
        return min;
    }

    /// <summary>A ring of radius <paramref name="major"/> around the y axis with a tube of radius <paramref name="minor"/>,
    /// its grid vertices shared.</summary>
    public static Mesh Torus(float major, float minor, int around, int tube)
    {
        var vertices = new List<Vector3>();
        for (int i = 0; i < around; i++)
        for (int j = 0; j < tube; j++)
        {
            float u = MathF.Tau * i / around, v = MathF.Tau * j / tube;
            float r = major + minor * MathF.Cos(v);
            vertices.Add(new Vector3(r * MathF.Cos(u), minor * MathF.Sin(v), r * MathF.Sin(u)));
        }
        var tris = new List<int>();
        for (int i = 0; i < around; i++)
        for (int j = 0; j < tube; j++)
        {
            int a = i * tube + j, b = (i + 1) % around * tube + j;
            int c = (i + 1) % around * tube + (j + 1) % tube, d = i * tube + (j + 1) % tube;
            AddOutward(vertices, tris, a, b, c, major);
            AddOutward(vertices, tris, a, c, d, major);
        }
        var mesh = new Mesh { Name = "Torus", Vertices = vertices.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AddOutward(List<Vector3> v, List<int> tris, int a, int b, int c, float major)
    {
        var mid = (v[a] + v[b] + v[c]) / 3f;
        var ring = Vector3.Normalize(new Vector3(mid.X, 0, mid.Z)) * major;
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(n, mid - ring) < 0) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    /// <summary>The enemy figure in a stride, baked into one mesh in its own space.</summary>
    public static Mesh Figure()
    {
        var root = new SceneObject("Enemy");
        var pose = FigureBuilder.Build(root, EnemyBuilder.Colors, new Material("Painted", Color.White), holdsWeapon: false, 1f);
        pose._armL!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        pose._legR!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f);
        pose._kneeR!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        return MeshBaker.Bake(root.Transform);
    }
}
