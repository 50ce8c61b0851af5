using Trellan.Desktop;
using Trellan.Platform;
using RlMesh = Raylib_cs.Mesh;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class DrawReadyTests
{
    // The roads a run lays and the finish at its end come from pools warmed while the level loaded, which listed their
    // meshes for the renderer: coming into view they neither upload nor allocate, however long since one was drawn.
    [Fact]
    public void The_roads_and_the_finish_are_ready_to_draw_from_the_levels_load()
    {
        using var place = new RunScenePlace(level: 50, seed: 3);
        place.Host.Step();
        var registry = RenderRegistry.Of(place.Scene);
        int uploads = 0;
        using var cache = CountingCache(() => uploads++);
        cache.PrepareKept(registry);
        int ready = uploads;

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
        Assert.All(meshes, m => Assert.True(registry.IsKept(m), m.Name));
        cache.PrepareKept(registry);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var mesh in meshes) cache.Get(mesh);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(ready, uploads);
        Assert.Empty(place.Errors);
    }

    private static GpuMeshCache CountingCache(Action uploaded) => new(
        c => { uploaded(); return new RlMesh(c.VertexCapacity, c.IndexCapacity / 3); },
        _ => { }, (_, _, _) => { }, (m, c) => { m.TriangleCount = c.TriangleCount; return m; });

    // Twelve enemies cut at once: what the fight shows (the pooled enemies' posed figures, the cut pieces) was listed
    // for the renderer while the level loaded, so a GPU cache made ready then neither uploads nor allocates to draw it.
    [Fact]
    public void A_fights_figures_and_pieces_are_ready_to_draw_from_the_levels_load()
    {
        using var place = new RunScenePlace(level: 50, seed: 3);
        place.Host.Step();
        var registry = RenderRegistry.Of(place.Scene);
        int uploads = 0;
        using var cache = CountingCache(() => uploads++);
        cache.PrepareKept(registry);
        int ready = uploads;

        place.StartRun();
        place.NoObstacles();
        var enemies = place.StandEnemies(12);
        RunScenePlace.CutInTwo(enemies.Take(8));
        place.Host.Step(2);
        registry.UpdateSkins();

        var pieces = new List<SliceablePart>();
        place.Scene.FindAllActive(pieces);
        var meshes = pieces.Where(p => p.SlicedCount >= 1).Select(p => p.GetComponent<MeshFilter>()!.Mesh!)
            .Concat(registry.SkinnedMeshRenderers.Select(s => s.PosedMesh!)).ToList();
        Assert.True(meshes.Count >= 16 + 4, $"{meshes.Count} meshes");
        Assert.All(meshes, m => Assert.True(registry.IsKept(m), m.Name));
        cache.PrepareKept(registry);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var mesh in meshes) cache.Get(mesh);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(ready, uploads);
        Assert.Empty(place.Errors);
    }
}
