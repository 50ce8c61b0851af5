using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Combat;

/// <summary>
/// The enemy is drawn with less detail the farther it stands from the camera, its gear with it, while shattering
/// keeps the full meshes; its pieces are cut from the coarse figure at any distance.
/// </summary>
[Collection("Scene")]
public sealed class EnemyDetailTests
{
    [Theory]
    [InlineData(10f, "EnemyBody (Posed)", "Helmet", "EnemySword")]
    [InlineData(25f, "EnemyBodyCoarse (Posed)", "Helmet", "EnemySword")]
    [InlineData(50f, "EnemyBodyFar (Posed)", "HelmetFar", "EnemySwordFar")]
    public void The_figure_and_its_gear_take_the_level_of_detail_of_their_distance(float distance, string body, string helmet, string sword)
    {
        using var place = new EnemyPlace(level: 50);
        var enemy = place.Take(ahead: 40f);
        var camera = Camera.GetMain(place.Run.Scene)!.Transform.Position;
        enemy.Transform.Position = new Vector3(camera.X, RunTuning.RoadTop, camera.Z + MathF.Sqrt(distance * distance - MathF.Pow(camera.Y - RunTuning.RoadTop - 1f, 2f)));
        place.Run.Scene.RenderHook = _ => { };
        place.Run.Host.Step();

        var skin = enemy._skinnedMeshRenderer!;
        Assert.Equal(body, skin.PosedMesh!.Name);
        Assert.Same(skin.PosedMesh, skin.GetComponent<MeshFilter>()!.Mesh);
        var eye = Camera.GetMain(place.Run.Scene)!.Transform.Position;
        Assert.Equal(helmet, Drawn(enemy.Armors[0].SceneObject, eye).Name);
        Assert.Equal(sword, Drawn(enemy.Sword!.SceneObject, eye).Name);
        // What the shatter takes stays the full figure and gear.
        Assert.Equal(skin.SharedMesh!.TriangleCount, skin.BakeMesh().TriangleCount);
        Assert.Equal("Helmet", enemy.Armors[0].SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Name);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(25f)]
    [InlineData(50f)]
    public void The_pieces_of_a_cut_enemy_hold_its_coarse_figure_whatever_detail_it_was_drawn_with(float distance)
    {
        using var place = new EnemyPlace(level: 50);
        var enemy = place.Take(ahead: 40f);
        var camera = Camera.GetMain(place.Run.Scene)!.Transform.Position;
        enemy.Transform.Position = new Vector3(camera.X, RunTuning.RoadTop, camera.Z + distance);
        place.Run.Scene.RenderHook = _ => { };
        place.Run.Host.Step();
        var skin = enemy._skinnedMeshRenderer!;
        int full = skin.SharedMesh!.TriangleCount, coarse = skin.LodMesh!.TriangleCount;

        place.Swipe(0f, 0f);
        enemy.Cut(null);
        var pieces = place.Active<SliceablePart>().FindAll(p => p.SlicedCount == 1);
        Assert.Equal(2, pieces.Count);
        var meshes = pieces.ConvertAll(p => p.SceneObject.GetComponent<MeshFilter>()!.Mesh!);
        // The surface (first submesh) of both pieces is the coarse figure's, a triangle split in two here and there;
        // the full figure's would hold more than twice as many.
        int surface = meshes.Sum(m => m.GetSubMesh(0).IndexCount / 3);
        Assert.InRange(surface, coarse, 2 * coarse);
        Assert.True(2 * coarse < full);
        Assert.Empty(place.Run.Errors);
    }

    [Fact]
    public void Each_coarser_figure_has_fewer_triangles_on_the_same_bones()
    {
        using var place = new EnemyPlace(level: 50);
        var skin = place.Take()._skinnedMeshRenderer!;
        var levels = new[] { skin.SharedMesh!, skin.LodMesh!, skin.FarLodMesh! };
        for (int i = 1; i < levels.Length; i++)
        {
            Assert.True(levels[i].TriangleCount < levels[i - 1].TriangleCount, $"{levels[i].Name}: {levels[i].TriangleCount} triangles");
            Assert.Equal(levels[0].BindPoses, levels[i].BindPoses);
            Assert.All(levels[i].BoneWeights, w => Assert.InRange(w.Bone0, 0, skin.Bones.Length - 1));
        }
        Assert.True(skin.FarLodDistance > skin.LodDistance);
    }

    [Fact]
    public void A_figure_held_still_is_no_longer_posed_anew_and_is_again_once_it_moves()
    {
        using var place = new EnemyPlace(level: 50);
        // Far ahead, so that it keeps one level of detail while the runner comes on.
        var enemy = place.Take(ahead: 80f);
        place.Run.Scene.RenderHook = _ => { };
        var animator = enemy._enemyAnimator!;
        animator.Enabled = false;
        place.Run.Host.Step();
        var skin = enemy._skinnedMeshRenderer!;
        var posed = skin.PosedMesh!;
        int still = posed.Version;

        for (int f = 0; f < 30; f++) place.Run.Host.Step();
        Assert.Same(posed, skin.PosedMesh);
        Assert.Equal(still, posed.Version);

        animator.Enabled = true;
        for (int f = 0; f < 5; f++) place.Run.Host.Step();
        Assert.True(posed.Version > still, "the figure moving again is posed again");
    }

    private static Mesh Drawn(SceneObject o, Vector3 eye) => o.GetComponent<MeshRenderer>()!.MeshSeenFrom(eye)!;
}
