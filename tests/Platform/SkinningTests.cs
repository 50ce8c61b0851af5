using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>
/// A skinned mesh follows its bones: whole vertices with their one bone, shared ones between two; it is posed for
/// each drawn frame and for a bake, and left alone in frames nobody draws.
/// </summary>
public sealed class SkinningTests : IDisposable
{
    private readonly Scene _scene = new();

    public void Dispose() => _scene.Dispose();

    // A frame the way a window steps it: with something drawing it.
    private void DrawnFrame()
    {
        _scene.RenderHook ??= _ => { };
        _scene.Step(1f / 60f);
    }

    private void UndrawnFrame()
    {
        _scene.RenderHook = null;
        _scene.Step(1f / 60f);
    }

    // An upright two-bone arm: the lower bone at y = 1 bends about x. Vertices at y = 0 (upper bone only),
    // y = 1 (shared half and half) and y = 2 (lower bone only).
    private (SkinnedMeshRenderer Skin, Transform Lower) Arm()
    {
        var root = _scene.CreateObject("Figure");
        root.Transform.Position = new Vector3(5f, 0f, 0f);
        var upper = new SceneObject("Upper");
        upper.Transform.SetParent(root.Transform, false);
        var lower = new SceneObject("Lower");
        lower.Transform.SetParent(upper.Transform, false);
        lower.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            Triangles = new[] { 0, 1, 2 },
            BoneWeights = new[] { BoneWeight.Single(0), BoneWeight.Blend(0, 1, 0.5f), BoneWeight.Single(1) },
        };
        mesh.BindPoses = new[]
        {
            body.Transform.LocalToWorldMatrix * upper.Transform.WorldToLocalMatrix,
            body.Transform.LocalToWorldMatrix * lower.Transform.WorldToLocalMatrix,
        };
        body.AddComponent<MeshFilter>();
        body.AddComponent<MeshRenderer>();
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new[] { upper.Transform, lower.Transform };
        return (skin, lower.Transform);
    }

    [Fact]
    public void Beyond_its_lod_distance_a_figure_draws_its_coarse_mesh_posed_and_still_bakes_the_full_one()
    {
        var (skin, lower) = Arm();
        skin.LodMesh = Coarser(skin, "Coarse");
        skin.LodDistance = 10f;
        var eye = _scene.CreateObject("Eye");
        eye.AddComponent<Camera>().IsMain = true;
        lower.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);
        var filter = skin.GetComponent<MeshFilter>()!;

        eye.Transform.Position = new Vector3(5f, 0f, -5f);
        DrawnFrame();
        Assert.False(skin.DrawsLod);
        Assert.Equal(skin.SharedMesh!.VertexCount, filter.Mesh!.VertexCount);
        var tip = filter.Mesh.Vertices[2];

        eye.Transform.Position = new Vector3(5f, 0f, -30f);
        DrawnFrame();
        Assert.True(skin.DrawsLod);
        Assert.Same(skin.PosedMesh, filter.Mesh);
        Assert.Equal("Coarse (Posed)", filter.Mesh!.Name);
        Assert.True(Vector3.Distance(tip, filter.Mesh.Vertices[1]) < 1e-5f, "the coarse tip follows the same bone");

        // Baking (what the cutter does) takes the full mesh, however far the camera is.
        var baked = skin.BakeMesh();
        Assert.Equal(skin.SharedMesh.Name + " (Baked)", baked.Name);
        Assert.True(Vector3.Distance(tip, baked.Vertices[2]) < 1e-5f);
    }

    // The arm again with fewer vertices: base on the upper bone, tip and one more point on the lower.
    private Mesh Coarser(SkinnedMeshRenderer skin, string name) => new()
    {
        Name = name,
        Vertices = new[] { Vector3.Zero, new Vector3(0f, 2f, 0f), new Vector3(0.1f, 2f, 0f) },
        Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
        Triangles = new[] { 0, 1, 2 },
        BoneWeights = new[] { BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Single(1) },
        BindPoses = skin.SharedMesh!.BindPoses,
    };

    [Theory]
    // The figure stands at x = 5; the eye on the same line at z = -d.
    [InlineData(5f, null)]
    [InlineData(15f, "Coarse (Posed)")]
    [InlineData(29f, "Coarse (Posed)")]
    [InlineData(31f, "Far (Posed)")]
    [InlineData(80f, "Far (Posed)")]
    public void Each_distance_draws_its_level_of_detail_posed_by_the_same_bones(float distance, string? drawn)
    {
        var (skin, lower) = Arm();
        skin.LodMesh = Coarser(skin, "Coarse");
        skin.LodDistance = 10f;
        skin.FarLodMesh = Coarser(skin, "Far");
        skin.FarLodDistance = 30f;
        var eye = _scene.CreateObject("Eye");
        eye.AddComponent<Camera>().IsMain = true;
        eye.Transform.Position = new Vector3(5f, 0f, -distance);
        lower.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);

        DrawnFrame();

        var filter = skin.GetComponent<MeshFilter>()!;
        Assert.Same(skin.PosedMesh, filter.Mesh);
        Assert.Equal(drawn ?? skin.SharedMesh!.Name + " (Posed)", filter.Mesh!.Name);
        Assert.Equal(drawn != null, skin.DrawsLod);
        // The bent lower bone holds the tip at the same place in every level.
        var tip = drawn == null ? filter.Mesh.Vertices[2] : filter.Mesh.Vertices[1];
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 1f), tip) < 1e-4f, $"tip {tip}");

        // Cutting poses the full mesh wherever the camera is, and the next drawn frame picks the level again.
        skin.UpdateSkinFull();
        Assert.Equal(skin.SharedMesh!.Name + " (Posed)", filter.Mesh!.Name);
        DrawnFrame();
        Assert.Equal(drawn ?? skin.SharedMesh.Name + " (Posed)", filter.Mesh!.Name);
    }

    [Fact]
    public void A_figure_whose_bones_stay_still_is_not_posed_again_until_one_moves()
    {
        var (skin, lower) = Arm();
        lower.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);
        DrawnFrame();
        int version = skin.PosedMesh!.Version;

        DrawnFrame();
        DrawnFrame();
        Assert.Equal(version, skin.PosedMesh.Version);

        lower.LocalRotation = Euler.ToQuaternion(45f, 0f, 0f);
        DrawnFrame();
        Assert.True(skin.PosedMesh.Version > version);
        float h = MathF.Sqrt(0.5f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f + h, h), skin.PosedMesh.Vertices[2]) < 1e-4f, $"tip {skin.PosedMesh.Vertices[2]}");

        // A changed source mesh is posed again even with the bones still.
        version = skin.PosedMesh.Version;
        skin.SharedMesh!.Vertices[2] = new Vector3(0f, 3f, 0f);
        skin.SharedMesh.MarkChanged();
        DrawnFrame();
        Assert.True(Vector3.Distance(new Vector3(0f, 1f + 2f * h, 2f * h), skin.PosedMesh.Vertices[2]) < 1e-4f, $"tip {skin.PosedMesh.Vertices[2]}");
    }

    [Fact]
    public void Coming_back_to_a_level_of_detail_shows_the_pose_of_now()
    {
        var (skin, lower) = Arm();
        skin.LodMesh = Coarser(skin, "Coarse");
        skin.LodDistance = 10f;
        var eye = _scene.CreateObject("Eye");
        eye.AddComponent<Camera>().IsMain = true;
        eye.Transform.Position = new Vector3(5f, 0f, -30f);
        DrawnFrame();
        eye.Transform.Position = new Vector3(5f, 0f, -5f);
        lower.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);
        DrawnFrame();
        eye.Transform.Position = new Vector3(5f, 0f, -30f);
        DrawnFrame();

        Assert.Equal("Coarse (Posed)", skin.PosedMesh!.Name);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 1f), skin.PosedMesh.Vertices[1]) < 1e-4f, $"tip {skin.PosedMesh.Vertices[1]}");
    }

    [Fact]
    public void In_the_bind_pose_the_drawn_mesh_is_the_mesh_itself()
    {
        var (skin, _) = Arm();
        DrawnFrame();
        var drawn = skin.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Same(skin.PosedMesh, drawn);
        Assert.NotSame(skin.SharedMesh, drawn);
        Assert.Equal(skin.SharedMesh!.Vertices, drawn.Vertices);
    }

    [Fact]
    public void Bending_a_bone_moves_its_vertices_fully_and_the_shared_ones_half_way_before_the_frame_is_drawn()
    {
        var (skin, lower) = Arm();
        DrawnFrame();
        Vector3[]? seen = null;
        _scene.RenderHook = _ => seen = (Vector3[])skin.PosedMesh!.Vertices.Clone();
        lower.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);
        int version = skin.PosedMesh!.Version;
        _scene.Step(1f / 60f);

        Assert.NotNull(seen);
        // The tip turns about the elbow at y = 1: from (0, 2, 0) to (0, 1, 1) in the skin's space.
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 1f), seen![2]) < 1e-4f, $"tip at {seen[2]}");
        Assert.True(Vector3.Distance(Vector3.Zero, seen[0]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), seen[1]) < 1e-4f, "the elbow vertex sits on the joint either way");
        Assert.True(skin.PosedMesh.Version > version);
        Assert.True(Vector3.Distance(-Vector3.UnitY, skin.PosedMesh.Normals[2]) < 1e-4f, $"normal {skin.PosedMesh.Normals[2]}");
    }

    [Fact]
    public void A_shared_vertex_off_the_joint_follows_the_average_of_its_bones()
    {
        var (skin, lower) = Arm();
        var mesh = skin.SharedMesh!;
        mesh.Vertices[1] = new Vector3(0f, 1.5f, 0f);
        lower.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);
        skin.UpdateSkin();
        // Upper bone leaves it at (0, 1.5, 0); the lower bone takes it to (0, 1, 0.5): half of each.
        Assert.True(Vector3.Distance(new Vector3(0f, 1.25f, 0.25f), skin.PosedMesh!.Vertices[1]) < 1e-4f);
    }

    [Fact]
    public void A_frame_nobody_draws_leaves_the_figure_unposed_and_baking_still_takes_the_new_pose()
    {
        var (skin, lower) = Arm();
        DrawnFrame();
        int version = skin.PosedMesh!.Version;
        lower.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);
        UndrawnFrame();

        Assert.Equal(version, skin.PosedMesh.Version);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), skin.PosedMesh.Vertices[2]) < 1e-4f, "an undrawn frame poses nothing");
        var baked = skin.BakeMesh();
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 1f), baked.Vertices[2]) < 1e-4f, $"baked tip at {baked.Vertices[2]}");
    }

    [Fact]
    public void Baking_takes_the_current_pose()
    {
        var (skin, lower) = Arm();
        lower.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);
        var baked = skin.BakeMesh();
        Assert.Contains(baked.Vertices, v => Vector3.Distance(new Vector3(0f, 1f, 1f), v) < 1e-4f);
    }
}
