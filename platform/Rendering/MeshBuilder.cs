using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// Low-poly primitives with hard edges (every face has its own vertices and the face's normal), all centred on the
/// origin, and <see cref="Combine"/> to merge meshes under transforms.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size: 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new FaceList();
        var h = size * 0.5f;
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        b.Quad(c[0], c[2], c[6], c[4], -Vector3.UnitX);
        b.Quad(c[1], c[5], c[7], c[3], Vector3.UnitX);
        b.Quad(c[0], c[4], c[5], c[1], -Vector3.UnitY);
        b.Quad(c[2], c[3], c[7], c[6], Vector3.UnitY);
        b.Quad(c[0], c[1], c[3], c[2], -Vector3.UnitZ);
        b.Quad(c[4], c[6], c[7], c[5], Vector3.UnitZ);
        return b.ToMesh("Box");
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat rectangle in the x-z plane facing +y (ground, road pieces), split into a grid of cells.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        var b = new FaceList();
        for (int z = 0; z < cellsZ; z++)
        for (int x = 0; x < cellsX; x++)
        {
            float x0 = -width / 2 + width * x / cellsX, x1 = -width / 2 + width * (x + 1) / cellsX;
            float z0 = -depth / 2 + depth * z / cellsZ, z1 = -depth / 2 + depth * (z + 1) / cellsZ;
            b.Quad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), Vector3.UnitY);
        }
        return b.ToMesh("Plane");
    }

    /// <summary>A rectangle in the x-y plane facing -z, toward a camera that looks along +z (panels, particles).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new FaceList();
        float w = width / 2, h = height / 2;
        b.Quad(new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    /// <summary>An upright cylinder along y with flat side facets and caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12) =>
        Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>A cone (top radius 0) or truncated cone along y.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 12, string name = "Frustum")
    {
        segments = Math.Max(3, segments);
        var b = new FaceList();
        float h = height / 2;
        b.Revolve(new[] { new Vector2(topRadius, h), new Vector2(bottomRadius, -h) }, segments);
        if (topRadius > 0) b.Disc(h, topRadius, segments, Vector3.UnitY);
        if (bottomRadius > 0) b.Disc(-h, bottomRadius, segments, -Vector3.UnitY);
        return b.ToMesh(name);
    }

    /// <summary>A faceted sphere: <paramref name="segments"/> around, half as many from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 12)
    {
        segments = Math.Max(4, segments);
        int rings = Math.Max(2, segments / 2);
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings;
            profile[i] = new Vector2(radius * MathF.Sin(a), radius * MathF.Cos(a));
        }
        var b = new FaceList();
        b.Revolve(profile, segments);
        return b.ToMesh("Sphere");
    }

    /// <summary>An upright capsule of total <paramref name="height"/> (at least the diameter) along y.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12)
    {
        segments = Math.Max(4, segments);
        int capRings = Math.Max(1, segments / 4);
        float half = MathF.Max(0f, height / 2 - radius);
        var profile = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(radius * MathF.Sin(a), half + radius * MathF.Cos(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(radius * MathF.Cos(a), -half - radius * MathF.Sin(a)));
        }
        var b = new FaceList();
        b.Revolve(profile, segments);
        return b.ToMesh("Capsule");
    }

    /// <summary>A box with bevelled edges and corners (<paramref name="segments"/> facets per 45 degrees of bevel).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 1)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 1e-6f) return Box(size);
        segments = Math.Max(1, segments);
        var b = new FaceList();
        var inner = h - new Vector3(radius);
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int axis = 0; axis < 3; axis++)
        for (int sign = -1; sign <= 1; sign += 2)
        {
            var n = axes[axis] * sign;
            var t1 = axes[(axis + 1) % 3];
            var t2 = axes[(axis + 2) % 3];
            var us = BevelCoordinates(Dot(h, t1), radius, segments);
            var vs = BevelCoordinates(Dot(h, t2), radius, segments);
            float depth = Dot(h, axes[axis]);
            for (int i = 0; i + 1 < us.Length; i++)
            for (int j = 0; j + 1 < vs.Length; j++)
            {
                Vector3 P(float u, float v)
                {
                    var p = n * depth + t1 * u + t2 * v;
                    var q = Vector3.Clamp(p, -inner, inner);
                    return q + MathX.SafeNormalize(p - q) * radius;
                }
                b.Quad(P(us[i], vs[j]), P(us[i + 1], vs[j]), P(us[i + 1], vs[j + 1]), P(us[i], vs[j + 1]), n);
            }
        }
        return b.ToMesh("RoundedBox");
    }

    private static float Dot(Vector3 a, Vector3 axis) => MathF.Abs(Vector3.Dot(a, axis));

    // Face coordinates whose projection onto the rounded surface is spaced evenly in angle: each face carries the
    // first 45 degrees of the bevel on both sides, its neighbour the other 45.
    private static float[] BevelCoordinates(float half, float radius, int segments)
    {
        var list = new List<float>();
        for (int i = segments; i >= 0; i--) list.Add(-half + radius - radius * MathF.Tan(MathF.PI / 4 * i / segments));
        for (int i = 0; i <= segments; i++)
        {
            float u = half - radius + radius * MathF.Tan(MathF.PI / 4 * i / segments);
            if (u > list[^1] + 1e-6f) list.Add(u);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Merges meshes into one, each placed by its matrix and optionally tinted by a colour baked into the vertex
    /// colours. With <paramref name="mergeSubMeshes"/> the result has one submesh; otherwise one per input submesh,
    /// in order. A mirroring matrix keeps its faces pointing outward.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes = true, string name = "Combined")
    {
        int vertexCount = 0;
        bool anyColor = false;
        for (int i = 0; i < parts.Count; i++)
        {
            var m = parts[i].Mesh;
            if (m == null) continue;
            vertexCount += m.VertexCount;
            anyColor |= parts[i].Color.HasValue || m.HasColors;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = anyColor ? new Color[vertexCount] : Array.Empty<Color>();
        var lists = new List<int[]>();
        var merged = new List<int>();
        int baseVertex = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var m = part.Mesh;
            if (m == null) continue;
            var matrix = part.Transform;
            Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = matrix.GetDeterminant() < 0;
            bool hasNormals = m.Normals.Length == m.VertexCount;
            var tint = part.Color ?? Color.White;
            for (int v = 0; v < m.VertexCount; v++)
            {
                vertices[baseVertex + v] = Vector3.Transform(m.Vertices[v], matrix);
                normals[baseVertex + v] = hasNormals ? MathX.SafeNormalize(Vector3.TransformNormal(m.Normals[v], normalMatrix)) : Vector3.Zero;
                if (anyColor) colors[baseVertex + v] = (m.HasColors ? m.Colors[v] : Color.White) * tint;
            }
            int first = part.SubMesh < 0 ? 0 : part.SubMesh;
            int last = part.SubMesh < 0 ? m.SubMeshCount - 1 : Math.Min(part.SubMesh, m.SubMeshCount - 1);
            for (int s = first; s <= last; s++)
            {
                var sub = m.GetSubMesh(s);
                var target = mergeSubMeshes ? merged : new List<int>(sub.IndexCount);
                for (int k = 0; k + 2 < sub.IndexCount; k += 3)
                {
                    int a = m.Triangles[sub.IndexStart + k], b = m.Triangles[sub.IndexStart + k + 1], c = m.Triangles[sub.IndexStart + k + 2];
                    target.Add(baseVertex + a);
                    target.Add(baseVertex + (mirrored ? c : b));
                    target.Add(baseVertex + (mirrored ? b : c));
                }
                if (!mergeSubMeshes) lists.Add(target.ToArray());
            }
            baseVertex += m.VertexCount;
        }
        var mesh = new Mesh { Name = name, Vertices = vertices, Normals = normals, Colors = colors };
        if (mergeSubMeshes) mesh.Triangles = merged.ToArray();
        else mesh.SetSubMeshes(lists);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A copy whose triangles share no vertices, each vertex carrying its face's normal (hard edges).</summary>
    public static Mesh Flatten(Mesh source)
    {
        var b = new FaceList();
        var lists = new List<int[]>();
        var colors = new List<Color>();
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            var sub = source.GetSubMesh(s);
            int start = b.IndexCount;
            for (int k = 0; k + 2 < sub.IndexCount; k += 3)
            {
                int i0 = source.Triangles[sub.IndexStart + k], i1 = source.Triangles[sub.IndexStart + k + 1], i2 = source.Triangles[sub.IndexStart + k + 2];
                if (!b.TriangleAsIs(source.Vertices[i0], source.Vertices[i1], source.Vertices[i2])) continue;
                if (source.HasColors) { colors.Add(source.Colors[i0]); colors.Add(source.Colors[i1]); colors.Add(source.Colors[i2]); }
            }
            lists.Add(b.IndicesFrom(start));
        }
        var mesh = b.ToMesh(source.Name);
        mesh.SetSubMeshes(lists);
        if (source.HasColors) mesh.Colors = colors.ToArray();
        return mesh;
    }
}

/// <summary>One mesh placed for <see cref="MeshBuilder.Combine"/>: a matrix, an optional tint, one submesh or all (-1).</summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform, Color? Color = null, int SubMesh = -1);
