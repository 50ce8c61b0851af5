using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

[Collection("Scene")]
public class StaticBatcherTests : IDisposable
{
    private sealed class FakeMeshes : IStaticMeshes
    {
        public int Uploads, Vertices;
        public void Upload(BatchGeometry batch) { Uploads++; Vertices = batch.VertexCount; }
        public int Draw(Raylib_cs.Material material) => 1;
        public void Dispose() { }
    }

    private readonly Scene _scene = new();
    private readonly StaticBatcher _batcher = new(new MeshValidity(), 1024, () => new FakeMeshes());

    private MeshRenderer Box(Vector3 at, Material? material = null)
    {
        var o = _scene.CreateObject("Box");
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cube(1f);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material ?? new Material("Box", Color.Red);
        return r;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _batcher.Prepare(RenderRegistry.Of(_scene).MeshRenderers);
    }

    public void Dispose() => _scene.Dispose();

    private int BakedVertices() => _batcher.Sectors.Sum(s => ((FakeMeshes)s.Gpu).Vertices);

    [Fact]
    public void Still_objects_are_baked_once_and_moving_ones_stay_in_the_frame_batch()
    {
        Box(new Vector3(0f, 0f, 5f));
        Box(new Vector3(1f, 0f, 6f));
        var mover = Box(new Vector3(2f, 0f, 7f));

        for (int i = 0; i < StaticBatcher.StableFramesToBake + 10; i++)
        {
            mover.Transform.Position += new Vector3(0f, 0f, 0.01f);
            Frames(1);
        }

        Assert.Equal(48, BakedVertices());
        Assert.Equal(1, ((FakeMeshes)_batcher.Sectors.Single().Gpu).Uploads);
        Assert.Equal(mover, _batcher.Moving.Single().Renderer);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("recolour")]
    public void A_baked_object_that_changes_leaves_its_sector_the_same_frame(string change)
    {
        var material = new Material("Shared", Color.Red);
        Box(new Vector3(0f, 0f, 5f), material);
        var r = Box(new Vector3(1f, 0f, 5f), material);
        Frames(StaticBatcher.StableFramesToBake + 1);
        Assert.Equal(48, BakedVertices());

        switch (change)
        {
            case "move": r.Transform.Position += Vector3.UnitX; break;
            case "disable": r.SceneObject.SetActive(false); break;
            case "destroy": r.SceneObject.Destroy(); _scene.FlushDestroyQueue(); break;
            case "recolour": r.Material.Color = Color.Blue; break;
        }
        Frames(1);

        Assert.Equal(24, BakedVertices());
        Assert.Equal(change is "move" or "recolour" ? 1 : 0, _batcher.Moving.Count);
    }

    [Fact]
    public void Transparent_glowing_and_large_meshes_are_never_batched()
    {
        Box(Vector3.Zero, new Material("Glass", Color.White) { Blend = BlendMode.Transparent });
        Box(Vector3.Zero, new Material("Glow", Color.White) { EmissionColor = Color.Red });
        var big = _scene.CreateObject("Big");
        big.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(1f, 48);
        big.AddComponent<MeshRenderer>();

        Frames(StaticBatcher.StableFramesToBake + 1);

        Assert.Empty(_batcher.Sectors);
        Assert.Empty(_batcher.Moving);
        Assert.Equal(3, _batcher.Others.Count);
    }

    private MeshRenderer BoxWithCoarseMesh(Vector3 at)
    {
        var r = Box(at);
        r.LodMesh = new Mesh
        {
            Name = "Coarse",
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ },
            Triangles = new[] { 0, 1, 2 },
        };
        r.LodDistance = 20f;
        return r;
    }

    [Theory]
    [InlineData(5f, 24)]
    [InlineData(19f, 24)]
    [InlineData(21f, 8)]
    [InlineData(80f, 8)]
    public void A_renderer_beyond_its_lod_distance_from_the_eye_is_batched_with_its_coarser_mesh(float eyeDistance, int vertices)
    {
        BoxWithCoarseMesh(new Vector3(0f, 0f, 10f));
        _batcher.Prepare(RenderRegistry.Of(_scene).MeshRenderers, new Vector3(0f, 0f, 10f - eyeDistance));
        Assert.Equal(vertices, _batcher.Moving.Single().Mesh!.VertexCount);
    }

    [Fact]
    public void A_still_renderer_baked_coarse_is_baked_full_once_the_eye_comes_near()
    {
        BoxWithCoarseMesh(new Vector3(0f, 0f, 10f));
        var far = new Vector3(0f, 0f, -40f);
        for (int i = 0; i <= StaticBatcher.StableFramesToBake; i++) _batcher.Prepare(RenderRegistry.Of(_scene).MeshRenderers, far);
        Assert.Equal(8, BakedVertices());

        _batcher.Prepare(RenderRegistry.Of(_scene).MeshRenderers, new Vector3(0f, 0f, 0f));
        Assert.Equal(24, _batcher.Moving.Single().Mesh!.VertexCount);
        Assert.Equal(0, BakedVertices());
    }

    [Fact]
    public void Objects_far_apart_along_the_track_bake_into_separate_sectors()
    {
        Box(new Vector3(0f, 0f, 1f));
        Box(new Vector3(0f, 0f, 1f + StaticBatcher.SectorLength * 3));
        Frames(StaticBatcher.StableFramesToBake + 1);
        Assert.Equal(2, _batcher.Sectors.Count);
    }

    [Fact]
    public void Pooled_objects_that_come_and_go_along_the_track_are_baked_again_without_garbage()
    {
        // Two obstacles handed out by a pool again and again, each time further along: sectors behind empty as the
        // ones ahead fill.
        var a = Box(new Vector3(0f, 0f, 5f));
        var b = Box(new Vector3(1f, 0f, 5f));
        float z = 5f;
        void Cycle()
        {
            z += StaticBatcher.SectorLength;
            a.SceneObject.SetActive(false);
            b.SceneObject.SetActive(false);
            Frames(1);
            a.Transform.Position = new Vector3(0f, 0f, z);
            b.Transform.Position = new Vector3(1f, 0f, z);
            a.SceneObject.SetActive(true);
            b.SceneObject.SetActive(true);
            Frames(StaticBatcher.StableFramesToBake + 1);
        }
        for (int i = 0; i < 5; i++) Cycle();
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) Cycle();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.Equal(48, BakedVertices());
        Assert.Single(_batcher.Sectors);
    }
}
