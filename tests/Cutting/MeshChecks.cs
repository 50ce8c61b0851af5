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
    /// Directed edges (points closer than <paramref name="tolerance"/> welded into one) that are not matched by the
    /// same edge run the other way: 0 for a closed, consistently wound surface.
    /// </summary>
    public static int OpenEdges(Mesh mesh, float tolerance = 1e-4f)
    {
        var weld = Weld(mesh.Vertices, tolerance);
        var counts = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = weld[t[i + e]], b = weld[t[i + (e + 1) % 3]];
                if (a == b) continue;
                counts[(a, b)] = counts.GetValueOrDefault((a, b)) + 1;
            }
        int open = 0;
        foreach (var ((a, b), n) in counts) open += Math.Abs(n - counts.GetValueOrDefault((b, a)));
        return open;
    }

    /// <summary>For each point, the smallest index of the points it is welded to (chains of points closer than <paramref name="tolerance"/>).</summary>
    private static int[] Weld(Vector3[] points, float tolerance)
    {
        var parent = new int[points.Length];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        int Find(int i) { while (parent[i] != i) i = parent[i] = parent[parent[i]]; return i; }
        var cells = new Dictionary<(long, long, long), List<int>>();
        (long, long, long) Cell(Vector3 p) => ((long)MathF.Floor(p.X / tolerance), (long)MathF.Floor(p.Y / tolerance), (long)MathF.Floor(p.Z / tolerance));
        for (int i = 0; i < points.Length; i++)
        {
            var (x, y, z) = Cell(points[i]);
            for (long dx = -1; dx <= 1; dx++)
            for (long dy = -1; dy <= 1; dy++)
            for (long dz = -1; dz <= 1; dz++)
            {
                if (!cells.TryGetValue((x + dx, y + dy, z + dz), out var near)) continue;
                foreach (int j in near)
                    if (Vector3.Distance(points[i], points[j]) < tolerance)
                    {
                        int a = Find(i), b = Find(j);
                        if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
                    }
            }
            if (!cells.TryGetValue((x, y, z), out var list)) cells[(x, y, z)] = list = new List<int>();
            list.Add(i);
        }
        var weld = new int[points.Length];
        for (int i = 0; i < weld.Length; i++) weld[i] = Find(i);
        return weld;
    }

    /// <summary>
    /// How far the surface is from closing, as a fraction of its area: the length of the sum of its triangles' area
    /// vectors (zero for any closed surface, the area of the opening for one with a hole) over its whole area.
    /// Slivers and T-junctions, which hide nothing, do not count; a missing triangle does.
    /// </summary>
    public static double Opening(Mesh mesh)
    {
        var sum = Vector3.Zero;
        double area = 0;
        var p = mesh.Vertices; var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var c = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            sum += c;
            area += c.Length();
        }
        return area > 0 ? sum.Length() / area : 0;
    }

    public static double Area(Mesh mesh)
    {
        double area = 0;
        var p = mesh.Vertices; var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            area += Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]).Length() * 0.5;
        return area;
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

    /// <summary>Three blocks side by side: one below height 1 (its top at 1), one from 0 to 2, one above 1 (its bottom at 1).</summary>
    public static Mesh Steps() => MeshBuilder.Combine(new[]
    {
        new CombineInstance(MeshBuilder.Box(new Vector3(1f, 1f, 1f)), Matrix4x4.CreateTranslation(-1.5f, 0.5f, 0f)),
        new CombineInstance(MeshBuilder.Box(new Vector3(1f, 2f, 1f)), Matrix4x4.CreateTranslation(0f, 1f, 0f)),
        new CombineInstance(MeshBuilder.Box(new Vector3(1f, 1f, 1f)), Matrix4x4.CreateTranslation(1.5f, 1.5f, 0f)),
    });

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
