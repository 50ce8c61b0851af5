/*
 * Builds meshes with MeshBuilder or by hand and checks their counts, winding, normals, bounds and
 * submeshes. Triangles are read as index triples into Vertices, and the cross product of two edges
 * gives the side a triangle faces. Normals are compared with that product, so winding and normals
 * have to agree. The meshes need no scene.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

public sealed class RenderMeshTests
{
    /// <summary>
    /// Holds functions and not meshes, so a shape is built inside the test that checks it. The
    /// vector is the expected overall size: a cylinder of radius 0.5 and height 2 measures 1 × 2 ×
    /// 1.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Primitives => new()
    {
        { "box", () => MeshBuilder.Box(new Vector3(2, 1, 3)), new Vector3(2, 1, 3) },
        { "cylinder", () => MeshBuilder.Cylinder(0.5f, 2f, 8), new Vector3(1, 2, 1) },
        { "cone", () => MeshBuilder.Frustum(1f, 0f, 2f, 8), new Vector3(2, 2, 2) },
        { "sphere", () => MeshBuilder.Sphere(1f, 12), new Vector3(2, 2, 2) },
        { "capsule", () => MeshBuilder.Capsule(0.5f, 2f, 12), new Vector3(1, 2, 1) },
        { "rounded box", () => MeshBuilder.RoundedBox(new Vector3(2, 1, 1), 0.2f, 2), new Vector3(2, 1, 1) },
    };

    [Fact]
    public void A_box_is_twelve_hard_edged_triangles()
    {
        var box = MeshBuilder.Box(Vector3.One);
        Assert.Equal(12, box.TriangleCount);
        // Six faces with four corners each: a corner is not shared between faces, which is what
        // lets a face keep a flat normal.
        Assert.Equal(24, box.VertexCount);
        var distinctNormals = new HashSet<Vector3>(box.Normals);
        Assert.Equal(6, distinctNormals.Count);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_closed_outward_facing_and_sized(string name, Func<Mesh> build, Vector3 size)
    {
        var m = build();
        Assert.Null(m.Validate());
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]]; var b = m.Vertices[m.Triangles[i + 1]]; var c = m.Vertices[m.Triangles[i + 2]];
            // A triangle without area would give NaN here and fail the comparison below, so the
            // cone's tip of radius 0 must not produce one.
            var wound = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var centroid = (a + b + c) / 3;
            // The shapes are convex and centred on the origin, so the direction from the origin to
            // a triangle's centre points outward and can stand in for the true outside.
            Assert.True(Vector3.Dot(wound, centroid) > 0, $"{name}: triangle {i / 3} faces inward");
            // Compares the first corner's normal with the face's own, so even the sphere and the
            // capsule must be flat shaded.
            Assert.True(Vector3.Distance(wound, m.Normals[m.Triangles[i]]) < 1e-3f, $"{name}: normal of triangle {i / 3} disagrees with its winding");
        }
        // The round shapes have 8 or 12 segments, both multiples of four, so ring corners can lie
        // on the x and z axes and reach the full diameter.
        Assert.True(Vector3.Distance(size, m.Bounds.Size) < 1e-3f, $"{name}: size {m.Bounds.Size}");
        Assert.True(m.Bounds.Center.Length() < 1e-3f);
    }

    [Fact]
    public void Combine_places_tints_and_keeps_mirrored_parts_outward()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // System.Numerics applies the left matrix first, so the second box is mirrored about its
        // own centre and then moved to x = 2. Mirroring reverses the winding, which Combine has to
        // turn back.
        var parts = new List<CombineInstance>
        {
            new(box, Matrix4x4.CreateTranslation(-2, 0, 0), Color.Red),
            new(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0)),
        };
        var m = MeshBuilder.Combine(parts);
        Assert.Equal(48, m.VertexCount);
        Assert.Equal(24, m.TriangleCount);
        Assert.Equal(new Vector3(5, 1, 1), m.Bounds.Size);
        Assert.Equal(Color.Red, m.Colors[0]);
        // Vertices 24 to 47 belong to the second box, which was given no tint and comes out white.
        Assert.Equal(Color.White, m.Colors[30]);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]]; var b = m.Vertices[m.Triangles[i + 1]]; var c = m.Vertices[m.Triangles[i + 2]];
            // The parts lie on either side of x = 0, so the sign of one corner's x tells which box
            // centre to measure outward from.
            var centre = new Vector3(a.X < 0 ? -2 : 2, 0, 0);
            var wound = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(wound, (a + b + c) / 3 - centre) > 0, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(m.Normals[m.Triangles[i]], wound) > 0);
        }
    }

    [Fact]
    public void Combine_can_keep_one_submesh_per_part()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var m = MeshBuilder.Combine(new[] { new CombineInstance(box, Matrix4x4.Identity), new CombineInstance(box, Matrix4x4.CreateTranslation(0, 2, 0)) }, mergeSubMeshes: false);
        Assert.Equal(2, m.SubMeshCount);
        // A box has 12 triangles, or 36 indices, so the second submesh starts at 36 and is 36
        // long. Its indices must also be shifted past the first box's 24 vertices.
        Assert.Equal(new SubMesh(36, 36), m.GetSubMesh(1));
        Assert.All(m.GetTriangles(1), i => Assert.InRange(i, 24, 47));
        Assert.Null(m.Validate());
    }

    [Fact]
    public void Submeshes_split_the_index_list_and_setting_triangles_makes_one()
    {
        var m = new Mesh { Vertices = new Vector3[4] };
        m.SetSubMeshes(new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 3 } });
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(new[] { 0, 2, 3 }, m.GetTriangles(1));
        // Assigning the whole index list drops the earlier split, so submesh 1 no longer exists
        // and asking for it throws.
        m.Triangles = new[] { 0, 1, 2 };
        Assert.Equal(1, m.SubMeshCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetSubMesh(1));
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number")]
    [InlineData(new[] { 0, 1, 7 }, "outside")]
    public void Validate_names_what_is_wrong(int[] triangles, string expected)
    {
        // Two indices do not make a triangle, and index 7 points past the three vertices. Setting
        // them does not throw; the problem is reported by Validate.
        var m = new Mesh { Name = "bad", Vertices = new Vector3[3], Triangles = triangles };
        Assert.Contains(expected, m.Validate());
    }

    [Fact]
    public void Shared_vertices_get_averaged_normals_and_a_version_bump_marks_a_change()
    {
        var m = new Mesh
        {
            Vertices = new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(0, -1, 0) },
            Triangles = new[] { 0, 1, 2, 0, 3, 1 },
        };
        m.RecalculateNormals();
        // Vertex 2 belongs to the first triangle alone, which faces +Y. Vertex 0 is also in the
        // second, which faces -X, so its normal is the average of both directions.
        Assert.Equal(Vector3.UnitY, m.Normals[2]);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1, 1, 0)), m.Normals[0]) < 1e-4f);
        int v = m.Version;
        m.MarkChanged();
        Assert.Equal(v + 1, m.Version);
    }

    [Fact]
    public void Flatten_gives_every_triangle_its_own_vertices_and_keeps_submeshes()
    {
        var m = new Mesh
        {
            Vertices = new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(0, -1, 0) },
        };
        m.SetSubMeshes(new[] { new[] { 0, 1, 2 }, new[] { 0, 3, 1 } });
        var flat = MeshBuilder.Flatten(m);
        // Two triangles need 2 × 3 = 6 vertices, where the source shares four. The second
        // triangle's corners start at 3 and keep their own normal, -X.
        Assert.Equal(6, flat.VertexCount);
        Assert.Equal(2, flat.SubMeshCount);
        Assert.Equal(Vector3.UnitY, flat.Normals[0]);
        Assert.Equal(-Vector3.UnitX, flat.Normals[3]);
    }
}
