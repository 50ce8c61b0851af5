/*
 * Drops a convex cube onto a floor whose top is at height zero and reads the hull's size from
 * where the cube comes to rest. One test doubles the size in three different ways and expects the
 * resting height to double; the other adds a second collider to the body and expects the height
 * and the flat pose to stay as they were.
 */
using System.Numerics;
using Trellan.Platform;
using static Trellan.Tests.Platform.PhysicsTestKit;

namespace Trellan.Tests.Platform;

/// <summary>
/// A convex mesh collider's hull is picked again whenever what it is picked from changes (the object's scale, the
/// mesh's vertices, another mesh), and only then; a body rebuilt for any other reason keeps its hull.
/// </summary>
[Collection("Scene")]
public sealed class MeshColliderHullTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    public static TheoryData<string> Changes => new() { "scaled twice as large", "vertices moved twice as far", "given a mesh twice as large" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_resting_hull_made_twice_as_large_rests_twice_as_high(string change)
    {
        Box(_scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var o = _scene.CreateObject("Piece");
        o.Transform.Position = new Vector3(0, 2, 0);
        var collider = o.AddComponent<MeshCollider>();
        collider.Mesh = Cube(new Vector3(-0.5f), new Vector3(0.5f));
        collider.Convex = true;
        Body(o, kinematic: false);
        Steps(_scene, 150);
        // The centre of a unit cube rests half its height above the floor, compared after rounding
        // to one decimal place.
        Assert.Equal(0.5f, o.Transform.Position.Y, 1);

        switch (change)
        {
            case "scaled twice as large": o.Transform.LocalScale = new Vector3(2f); break;
            case "vertices moved twice as far":
                var mesh = collider.Mesh;
                // The vertices are changed in place, without assigning Mesh again, so MarkChanged
                // has to follow the loop to announce the new positions.
                for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] *= 2f;
                mesh.MarkChanged();
                break;
            default: collider.Mesh = Cube(new Vector3(-1f), new Vector3(1f)); break;
        }
        Steps(_scene, 150);

        Assert.Equal(1f, o.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_body_rebuilt_because_another_collider_joined_keeps_its_hull_where_it_was()
    {
        Box(_scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var o = _scene.CreateObject("Piece");
        o.Transform.Position = new Vector3(0, 2, 0);
        var collider = o.AddComponent<MeshCollider>();
        collider.Mesh = Cube(new Vector3(-0.5f), new Vector3(0.5f));
        collider.Convex = true;
        Body(o, kinematic: false);
        Steps(_scene, 150);

        var extra = new SceneObject("Extra");
        extra.Transform.SetParent(o.Transform, false);
        // The sphere spans 0.15 to 0.35 above the piece's centre, inside the cube's half height of
        // 0.5, so it cannot touch the floor and alter the resting height itself.
        extra.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        extra.AddComponent<SphereCollider>().Radius = 0.1f;
        Steps(_scene, 100);

        Assert.Equal(0.5f, o.Transform.Position.Y, 1);
        Assert.True(MathX.Angle(Quaternion.Identity, o.Transform.Rotation) < 2f, "it still rests flat on its hull");
    }
}
