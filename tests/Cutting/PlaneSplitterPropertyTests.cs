using System.Numerics;
using CsCheck;
using Trellan.Platform;

namespace Trellan.Tests.Cutting;

/// <summary>Random closed meshes cut by random planes: what every cut must give, whatever the mesh and the plane.</summary>
public sealed class PlaneSplitterPropertyTests
{
    // Away from zero: a plane exactly through a ring of vertices is its own case (below), not a random one.
    private static readonly Gen<float> Unit = Gen.Select(Gen.Float[0.03f, 1f], Gen.Bool, (f, negative) => negative ? -f : f);

    private static readonly Gen<Vector3> Direction =
        Gen.Select(Unit, Unit, Unit, (x, y, z) => new Vector3(x, y, z)).Where(v => v.Length() > 0.05f).Select(Vector3.Normalize);

    private static readonly Gen<(string Name, Func<Mesh> Build)> Solids = Gen.OneOf(
        Gen.Select(Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f],
            (x, y, z) => ($"box {x}x{y}x{z}", (Func<Mesh>)(() => MeshBuilder.Box(new Vector3(x, y, z))))),
        Gen.Select(Gen.Float[0.2f, 2f], Gen.Int[6, 20],
            (r, segments) => ($"sphere r{r} s{segments}", (Func<Mesh>)(() => MeshBuilder.Sphere(r, segments)))));

    private static readonly Gen<(string Name, Func<Mesh> Build)> Figures =
        Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-0.8f, 0.8f], Gen.Float[0f, 1.2f],
            (arm, leg, hips, knee) => ($"figure arm {arm} leg {leg} hips {hips} knee {knee}", (Func<Mesh>)(() => Figure(arm, leg, hips, knee))));

    /// <summary>A shape and a plane through its bounds (the point as fractions of the bounds from the centre).</summary>
    private static Gen<(string Name, Func<Mesh> Build, Vector3 Point, Vector3 Normal)> Cuts(Gen<(string Name, Func<Mesh> Build)> shapes) =>
        Gen.Select(shapes, Gen.Select(Unit, Unit, Unit), Direction)
           .Select((shape, at, normal) =>
           {
               var bounds = shape.Build().Bounds;
               var point = bounds.Center + new Vector3(at.Item1, at.Item2, at.Item3) * 0.7f * bounds.Extents;
               return (shape.Name, shape.Build, point, normal);
           });

    private static Mesh Figure(float arm, float leg, float hips, float knee)
    {
        var root = new SceneObject("Enemy");
        var pose = FigureBuilder.Build(root, EnemyBuilder.Colors, new Material("Painted", Color.White), holdsWeapon: false, 1f);
        pose._armL!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, arm);
        pose._armR!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, arm * 0.5f);
        pose._legR!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, leg);
        pose._hips!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, hips);
        pose._kneeR!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, knee);
        return MeshBaker.Bake(root.Transform);
    }

    // One splitter for every case: it reuses its buffers from cut to cut, and each result is checked before the next cut.
    [Fact]
    public void Each_piece_of_a_box_or_sphere_is_closed_lies_on_its_side_and_the_volumes_add_up_to_the_whole() =>
        Cuts(Solids).Sample(CheckCut(new PlaneSplitter()), iter: 200, threads: 1, print: c => $"{c.Name}, point {c.Point}, normal {c.Normal}");

    [Fact]
    public void Each_piece_of_a_posed_figure_is_closed_lies_on_its_side_and_the_volumes_add_up_to_the_whole() =>
        Cuts(Figures).Sample(CheckCut(new PlaneSplitter()), iter: 300, threads: 1, print: c => $"{c.Name}, point {c.Point}, normal {c.Normal}");

    [Fact]
    public void A_cut_through_the_chest_fills_every_cap() =>
        CheckCut(new PlaneSplitter())(("figure in its stride", MeshChecks.Figure,
            new Vector3(-0.20115657f, 1.4148906f, 0.0039160997f), new Vector3(0.42969835f, 0.88929784f, 0.15655273f)));

    // The head's lowest point sits on the neck's top, both a hair off the plane: their sections nearly touch there.
    [Fact]
    public void A_cut_grazing_the_point_where_two_parts_meet_caps_both_pieces() =>
        CheckCut(new PlaneSplitter())(("figure, head on neck", () => Figure(-0.071428575f, -0.13170171f, 0f, 0f),
            new Vector3(0.080818966f, 1.6314228f, 0.054728024f), new Vector3(-0.78741926f, 0.35621348f, 0.5030734f)));

    [Fact]
    public void A_cut_along_a_ring_of_vertices_caps_both_pieces() =>
        CheckCut(new PlaneSplitter())(("sphere r0.64 s14", () => MeshBuilder.Sphere(0.64444447f, 14),
            Vector3.Zero, new Vector3(-6.426821E-09f, -0.00048897683f, 0.9999999f)));

    private static Action<(string Name, Func<Mesh> Build, Vector3 Point, Vector3 Normal)> CheckCut(PlaneSplitter splitter) => cut =>
    {
        var mesh = cut.Build();
        double whole = MeshChecks.Volume(mesh), wholeArea = MeshChecks.Area(mesh);
        float tolerance = 1e-4f * mesh.Bounds.Extents.Length();
        var result = splitter.Split(mesh, cut.Point, cut.Normal);
        if (result == null)
        {
            // Only a plane that leaves every vertex on one side gives no cut.
            var d = mesh.Vertices.Select(v => Vector3.Dot(v - cut.Point, cut.Normal)).ToArray();
            Assert.True(d.All(x => x >= -tolerance) || d.All(x => x <= tolerance), "no pieces from a plane with vertices on both sides");
            return;
        }
        double sum = 0;
        foreach (var (part, sign) in new[] { (result.Upper, 1f), (result.Lower, -1f) })
        {
            Assert.Null(part.Validate());
            // Closed as a surface: no opening, whatever slivers lie along the cut. Measured against the whole's surface:
            // a sliver shaved off an edge is far smaller than the rounding of its float corners allows to close.
            double open = MeshChecks.Opening(part) * MeshChecks.Area(part);
            Assert.True(open < 1e-5 * wholeArea, $"{part.Name} is open over {MeshChecks.Opening(part):P3} of its surface");
            foreach (var v in part.Vertices)
                Assert.True(sign * Vector3.Dot(v - cut.Point, cut.Normal) >= -tolerance, $"a vertex of {part.Name} lies on the other side");
            double volume = MeshChecks.Volume(part);
            Assert.True(volume > 0, $"{part.Name} has no volume");
            sum += volume;
        }
        Assert.True(Math.Abs(sum - whole) <= 1e-4 * Math.Abs(whole), $"the pieces hold {sum}, the whole {whole}");
    };

    [Fact]
    public void A_plane_that_misses_the_mesh_gives_no_cut_and_leaves_it_as_it_was()
    {
        var splitter = new PlaneSplitter();
        Gen.Select(Gen.OneOf(Solids, Figures), Direction, Gen.Float[1.05f, 4f]).Sample((shape, normal, away) =>
        {
            var mesh = shape.Build();
            var vertices = mesh.Vertices.ToArray();
            var triangles = mesh.Triangles.ToArray();
            var point = mesh.Bounds.Center + normal * mesh.Bounds.Extents.Length() * away;
            Assert.Null(splitter.Split(mesh, point, normal));
            Assert.Null(splitter.Split(mesh, point, -normal));
            Assert.Equal(vertices, mesh.Vertices);
            Assert.Equal(triangles, mesh.Triangles);
        }, iter: 60, threads: 1);
    }
}
