/*
 * Cuts known meshes with PlaneSplitter and checks the two resulting meshes by geometry, in the
 * mesh's own space. The Cuts table feeds one test that measures closure, cap direction, side and
 * volume, and the Misses table feeds one that expects null. The remaining tests check the vertex
 * data interpolated along the cut and the caps of a mesh made of separate solids.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Cutting;

public sealed class PlaneSplitterTests
{
    /// <summary>
    /// The normals needn't have unit length. Several rows put the plane exactly through vertices or
    /// edges: x + y = 0, for instance, holds two opposite edges of the cube, so those vertices
    /// belong to neither side.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3, Vector3> Cuts => new()
    {
        { "cube, slanted", () => MeshBuilder.Cube(1f), new Vector3(0.1f, 0f, 0f), new Vector3(1f, 0.6f, 0.3f) },
        { "cube, through two opposite edges", () => MeshBuilder.Cube(1f), Vector3.Zero, new Vector3(1f, 1f, 0f) },
        { "sphere", () => MeshBuilder.Sphere(1f, 16), new Vector3(0f, 0.2f, 0f), new Vector3(0.2f, 1f, 0.1f) },
        { "sphere, through its poles and vertices", () => MeshBuilder.Sphere(1f, 12), Vector3.Zero, Vector3.UnitX },
        { "torus, across its hole", () => MeshChecks.Torus(1f, 0.35f, 24, 12), Vector3.Zero, new Vector3(1f, 0f, 0.2f) },
        { "torus, along its ring (a cap with a hole)", () => MeshChecks.Torus(1f, 0.35f, 24, 12), new Vector3(0f, 0.05f, 0f), Vector3.UnitY },
        { "figure, through the chest and arms", MeshChecks.Figure, new Vector3(0f, 1.3f, 0f), new Vector3(0.3f, 1f, 0.1f) },
        { "figure, through the legs", MeshChecks.Figure, new Vector3(0f, 0.5f, 0f), new Vector3(0f, 1f, 0.4f) },
        { "capsule, upright through a ring of vertices", () => MeshBuilder.Capsule(0.5f, 2f, 12), Vector3.Zero, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Both_parts_are_closed_outward_capped_and_add_up_to_the_whole(string name, Func<Mesh> build, Vector3 point, Vector3 normal)
    {
        var mesh = build();
        var result = new PlaneSplitter().Split(mesh, point, normal);

        Assert.True(result != null, name);
        // Normalised here so that the dot products below are true distances and the tolerance of
        // 1e-4 means the same for every row.
        var n = Vector3.Normalize(normal);
        // The upper part lies on the side the normal points to, so its cap looks back along -n,
        // while the lower part's cap looks along n.
        foreach (var (part, capFacing) in new[] { (result!.Upper, -n), (result.Lower, n) })
        {
            Assert.Null(part.Validate());
            Assert.Equal(0, MeshChecks.OpenEdges(part));
            // Vertices on or near the plane can easily produce triangles collapsed to a line,
            // which the closure check alone wouldn't reveal.
            Assert.True(MeshChecks.MinTriangleArea(part) > 1e-9, $"{name}: a triangle of {part.Name} has no area");
            var cap = part.GetTriangles(result.CapSubMesh);
            Assert.NotEmpty(cap);
            for (int k = 0; k < cap.Length; k += 3)
            {
                var v = part.Vertices;
                // The cross product gives the direction the winding faces, regardless of the
                // stored normals.
                var face = Vector3.Cross(v[cap[k + 1]] - v[cap[k]], v[cap[k + 2]] - v[cap[k]]);
                Assert.True(Vector3.Dot(face, capFacing) > 0f, $"{name}: a cap triangle of {part.Name} faces inward");
            }
            float side = part == result.Upper ? 1f : -1f;
            foreach (var p in part.Vertices) Assert.True(side * Vector3.Dot(p - point, n) > -1e-4f, $"{name}: {part.Name} crosses the plane");
        }
        double whole = MeshChecks.Volume(mesh), upper = MeshChecks.Volume(result.Upper), lower = MeshChecks.Volume(result.Lower);
        Assert.True(upper > 0 && lower > 0, $"{name}: volumes {upper} and {lower}");
        // A relative tolerance of one thousandth. A lost or doubled region would show here even if
        // both parts are closed.
        Assert.True(Math.Abs(upper + lower - whole) <= whole * 1e-3, $"{name}: {upper} + {lower} is not {whole}");
    }

    /// <summary>
    /// Touching isn't cutting: the plane y = 0.5 holds the cube's whole top face, and the corner
    /// plane meets it only where x + y + z reaches its maximum of 1.5. In both cases no vertex lies
    /// beyond the plane. A zero or NaN normal must likewise give null and not an exception.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Misses => new()
    {
        { "beside the mesh", new Vector3(0f, 3f, 0f), Vector3.UnitY },
        { "along a face", new Vector3(0f, 0.5f, 0f), Vector3.UnitY },
        { "touching one corner", new Vector3(0.5f, 0.5f, 0.5f), new Vector3(1f, 1f, 1f) },
        { "with no normal", Vector3.Zero, Vector3.Zero },
        { "with a normal that is not a number", Vector3.Zero, new Vector3(float.NaN, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_plane_that_leaves_the_mesh_whole_gives_no_parts(string name, Vector3 point, Vector3 normal)
    {
        Assert.True(new PlaneSplitter().Split(MeshBuilder.Cube(1f), point, normal) == null, name);
    }

    [Fact]
    public void Cut_edges_carry_interpolated_colours_and_texture_coordinates_and_the_cap_is_the_last_submesh()
    {
        // A closed cube from y = -1 to 1, coloured black to white and mapped 0 to 1 from bottom to
        // top. The cut at 0.5 lies (0.5 + 1) / 2 = 0.75 of the way up, so every new vertex on the
        // sides must carry 0.75.
        var quadStrip = MeshBuilder.Cube(2f);
        quadStrip.Colors = quadStrip.Vertices.Select(v => v.Y > 0 ? Color.White : Color.Black).ToArray();
        quadStrip.Uv = quadStrip.Vertices.Select(v => new Vector2(0f, v.Y > 0 ? 1f : 0f)).ToArray();
        var result = new PlaneSplitter().Split(quadStrip, new Vector3(0f, 0.5f, 0f), Vector3.UnitY)!;

        var lower = result.Lower;
        Assert.Equal(2, lower.SubMeshCount);
        var surface = lower.GetTriangles(0);
        // Taken from the surface submesh only, because the cap has vertices at the same height
        // that aren't subject to this check.
        var onCut = surface.Where(i => MathF.Abs(lower.Vertices[i].Y - 0.5f) < 1e-5f).Distinct().ToList();
        Assert.NotEmpty(onCut);
        foreach (var i in onCut)
        {
            Assert.Equal(0.75f, lower.Colors[i].R, 4);
            Assert.Equal(0.75f, lower.Uv[i].Y, 4);
        }
        foreach (var i in lower.GetTriangles(1)) Assert.Equal(Vector3.UnitY, lower.Normals[i]);
    }

    [Fact]
    public void Two_separate_solids_get_a_cap_each()
    {
        var parts = new[]
        {
            new CombineInstance(MeshBuilder.Cube(1f), Matrix4x4.CreateTranslation(-2f, 0f, 0f)),
            new CombineInstance(MeshBuilder.Cube(1f), Matrix4x4.CreateTranslation(2f, 0f, 0f)),
        };
        // The cubes span x = -2.5 to -1.5 and 1.5 to 2.5, so the plane y = 0 cuts two outlines
        // that don't touch.
        var pair = MeshBuilder.Combine(parts);
        var result = new PlaneSplitter().Split(pair, Vector3.Zero, Vector3.UnitY)!;

        Assert.Equal(0, MeshChecks.OpenEdges(result.Upper));
        var cap = result.Upper.GetTriangles(1);
        // Cap vertices on both sides of x = 0 show that neither outline was skipped.
        Assert.Contains(cap, i => result.Upper.Vertices[i].X < 0f);
        Assert.Contains(cap, i => result.Upper.Vertices[i].X > 0f);
    }
}
