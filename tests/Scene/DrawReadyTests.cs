using Trellan.Desktop;
using Trellan.Platform;
using RlMesh = Raylib_cs.Mesh;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class DrawReadyTests
{
    /// <summary>Level 50 loaded, with a GPU cache (counting its uploads) made ready from what the load listed.</summary>
    private sealed class LoadedLevel : IDisposable
    {
        public readonly RunScenePlace Place = new(level: 50, seed: 3);
        public readonly RenderRegistry Registry;
        private readonly GpuMeshCache _cache;
        private readonly int _ready;
        private int _uploads;

        public LoadedLevel()
        {
            Place.Host.Step();
            Registry = RenderRegistry.Of(Place.Scene);
            _cache = new GpuMeshCache(
                c => { _uploads++; return new RlMesh(c.VertexCapacity, c.IndexCapacity / 3); },
                _ => { }, (_, _, _) => { }, (m, c) => { m.TriangleCount = c.TriangleCount; return m; });
            _cache.PrepareKept(Registry);
            _ready = _uploads;
        }

        /// <summary>Every mesh was listed at the load, and drawing them now neither uploads nor allocates.</summary>
        public void AssertReady(IReadOnlyList<Mesh> meshes)
        {
            Assert.All(meshes, m => Assert.True(Registry.IsKept(m), m.Name));
            _cache.PrepareKept(Registry);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < meshes.Count; i++) _cache.Get(meshes[i]);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(_ready, _uploads);
            Assert.Empty(Place.Errors);
        }

        public void Dispose()
        {
            _cache.Dispose();
            Place.Dispose();
        }
    }

    // The roads a run lays and the finish at its end come from pools warmed while the level loaded, which listed their
    // meshes for the renderer: coming into view they neither upload nor allocate, however long since one was drawn.
    [Fact]
    public void The_roads_and_the_finish_are_ready_to_draw_from_the_levels_load()
    {
        using var level = new LoadedLevel();
        var place = level.Place;
        FinishTests.PlainLevels(place);
        place.StartRun();
        place.Ghost();
        Assert.True(place.Host.StepUntil(() => place.Levels.CurrentFinish is { } f && f.SceneObject.ActiveInHierarchy, 4000), "the finish is laid");

        var laid = place.Scene.Roots.Where(r => r.ActiveSelf && r.Name.StartsWith("Road", StringComparison.Ordinal)).ToList();
        laid.Add(place.Levels.CurrentFinish!.SceneObject);
        var meshes = laid.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>())
            .SelectMany(r => new[] { r.Mesh, r.LodMesh }).OfType<Mesh>().Distinct().ToList();
        Assert.Contains(meshes, m => m.Name == "Finish");
        Assert.Contains(meshes, m => m.Name == "MoneyTank");
        Assert.Contains(meshes, m => m.Name.StartsWith("Road", StringComparison.Ordinal));
        level.AssertReady(meshes);
    }

    // Twelve enemies cut at once: what the fight shows (the pooled enemies' posed figures, the cut pieces) was listed
    // for the renderer while the level loaded, so a GPU cache made ready then neither uploads nor allocates to draw it.
    [Fact]
    public void A_fights_figures_and_pieces_are_ready_to_draw_from_the_levels_load()
    {
        using var level = new LoadedLevel();
        var place = level.Place;
        place.StartRun();
        place.NoObstacles();
        var enemies = place.StandEnemies(12);
        RunScenePlace.CutInTwo(enemies.Take(8));
        place.Host.Step(2);
        level.Registry.UpdateSkins();

        var pieces = new List<SliceablePart>();
        place.Scene.FindAllActive(pieces);
        var meshes = pieces.Where(p => p.SlicedCount >= 1).Select(p => p.GetComponent<MeshFilter>()!.Mesh!)
            .Concat(level.Registry.SkinnedMeshRenderers.Select(s => s.PosedMesh!)).ToList();
        Assert.True(meshes.Count >= 16 + 4, $"{meshes.Count} meshes");
        level.AssertReady(meshes);
    }
}
