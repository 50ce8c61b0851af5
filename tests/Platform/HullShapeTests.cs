using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Trellan.Platform;
using static Trellan.Tests.Platform.PhysicsTestKit;

namespace Trellan.Tests.Platform;

/// <summary>
/// A mesh collider's hull behaves to the bit as the simulation's own point-cloud hull, and a body whose colliders
/// change size (a piece shrinking away) or whose mesh is replaced (a pooled piece cut anew) keeps its shapes instead
/// of making new ones.
/// </summary>
[Collection("Scene")]
public sealed class HullShapeTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    public static TheoryData<string> PointSets => new() { "box corners", "box faces with repeated points", "scattered points" };

    [Theory]
    [MemberData(nameof(PointSets))]
    public void The_hull_meets_what_the_simulation_s_point_cloud_meets_to_the_bit(string set)
    {
        var random = new Random(set.Length);
        var points = new List<JVector>();
        for (int i = 0; i < 60; i++)
        {
            // Box-like sets have many equally extreme points: which one the support picks then matters.
            var corner = new JVector((i & 1) * 2 - 1, (i >> 1 & 1) * 2 - 1, (i >> 2 & 1) * 2 - 1);
            var grid = new JVector(random.Next(3) - 1, random.Next(3) - 1, random.Next(3) - 1);
            var p = set switch
            {
                "box corners" => i < 8 ? corner : default(JVector?),
                "box faces with repeated points" => i < 8 ? corner : grid,
                _ => new JVector((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()),
            };
            if (p is { } q) points.Add(new JVector(q.X * 0.7f + 0.3f, q.Y * 0.4f, q.Z * 1.1f));
        }
        var cloud = new PointCloudShape(points.ToArray().AsSpan());
        var hull = new HullShape();
        Assert.True(hull.Fill(points));

        cloud.CalculateMassInertia(out var cloudInertia, out var cloudCentre, out float cloudMass);
        hull.CalculateMassInertia(out var hullInertia, out var hullCentre, out float hullMass);
        Assert.Equal(cloudMass, hullMass);
        Assert.Equal(cloudCentre, hullCentre);
        Assert.Equal(cloudInertia, hullInertia);
        cloud.GetCenter(out var a);
        hull.GetCenter(out var b);
        Assert.Equal(a, b);
        for (int i = 0; i < 400; i++)
        {
            var direction = i % 2 == 0
                ? new JVector(random.Next(5) - 2, random.Next(5) - 2, random.Next(5) - 2)
                : new JVector((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            cloud.SupportMap(direction, out var expected);
            hull.SupportMap(direction, out var actual);
            Assert.Equal(expected, actual);
        }
        for (int i = 0; i < 20; i++)
        {
            var turn = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationX(i * 0.3f) * JMatrix.CreateRotationY(i * 0.7f));
            var at = new JVector(i, -2f * i, 0.5f);
            cloud.CalculateBoundingBox(turn, at, out var expected);
            hull.CalculateBoundingBox(turn, at, out var actual);
            Assert.Equal((expected.Min, expected.Max), (actual.Min, actual.Max));
        }
    }

    [Theory]
    [MemberData(nameof(ColliderKinds), MemberType = typeof(PhysicsTestKit))]
    public void A_body_shrinking_away_and_grown_back_keeps_its_shapes_and_allocates_nothing(string kind)
    {
        Box(_scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var piece = _scene.CreateObject("Piece");
        piece.Transform.Position = new Vector3(0, 1, 0);
        AddCollider(piece, kind);
        var body = Body(piece, kinematic: false);
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        Steps(_scene, 100);
        // Down to nothing, as a piece's last shrinking frame leaves it, and back.
        void Shrink()
        {
            for (int i = 1; i <= 25; i++) { piece.Transform.LocalScale = new Vector3(1f - i / 25f); Steps(_scene, 1); }
            for (int i = 1; i <= 25; i++) { piece.Transform.LocalScale = new Vector3(i / 25f); Steps(_scene, 1); }
        }
        Shrink();
        Steps(_scene, 60);

        // What the physics library grows inside its own step (a body's contact sets, met at a new number of
        // contacts) is its own and not a shape made anew: it is taken out.
        long library = _scene.Physics.SimulationAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Shrink();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (_scene.Physics.SimulationAllocatedBytes - library);
        piece.Transform.LocalScale = new Vector3(0.5f);
        Steps(_scene, 100);

        Assert.Equal(0, bytes);
        Assert.Equal(0.25f, piece.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_pooled_piece_given_a_new_mesh_keeps_its_hull_and_rests_on_the_new_one()
    {
        Box(_scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var piece = _scene.CreateObject("Piece");
        var collider = piece.AddComponent<MeshCollider>();
        collider.Convex = true;
        Body(piece, kinematic: false).Constraints = RigidbodyConstraints.FreezeRotation;
        // Two meshes the cutter's buffers would hold, written into again and again.
        var meshes = new[] { Cube(new Vector3(-0.5f), new Vector3(0.5f)), Cube(new Vector3(-1f), new Vector3(1f)) };
        void Cut(int i)
        {
            piece.SetActive(false);
            piece.Transform.Position = new Vector3(0, 3, 0);
            collider.Mesh = meshes[i % 2];
            meshes[i % 2].MarkChanged();
            piece.SetActive(true);
            Steps(_scene, 1);
        }
        for (int i = 0; i < 4; i++) Cut(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Cut(4);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Steps(_scene, 150);

        // The simulation's mass computation takes a small buffer of its own each time a hull gets new points.
        Assert.True(bytes <= 100, $"{bytes} B");
        Assert.Equal(0.5f, piece.Transform.Position.Y, 1);
    }
}
