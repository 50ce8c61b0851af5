using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;
using RlMesh = Raylib_cs.Mesh;

namespace Trellan.Tests.Desktop;

public class GpuMeshCacheTests
{
    private int _uploads, _unloads;
    private readonly GpuMeshCache _cache;

    public GpuMeshCacheTests()
    {
        _cache = new GpuMeshCache(c => { _uploads++; return new RlMesh(c.Vertices.Length, c.TriangleCount); }, _ => _unloads++);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _cache.EndFrame();
    }

    [Fact]
    public void A_mesh_is_uploaded_once_and_again_only_when_its_version_changes()
    {
        var mesh = MeshBuilder.Cube(1f);
        _cache.Get(mesh);
        _cache.Get(mesh);
        Assert.Equal(1, _uploads);

        mesh.MarkChanged();
        var parts = _cache.Get(mesh);

        Assert.Equal((2, 1), (_uploads, _unloads));
        Assert.Equal(24, parts.Single().Mesh.VertexCount);
    }

    [Fact]
    public void Meshes_nobody_draws_are_released_and_the_rest_kept()
    {
        var used = MeshBuilder.Cube(1f);
        var dropped = MeshBuilder.Sphere(1f, 8);
        _cache.Get(used);
        _cache.Get(dropped);
        for (int i = 0; i < GpuMeshCache.EvictAfterFrames + 60; i++)
        {
            _cache.Get(used);
            Frames(1);
        }

        Assert.Equal(1, _cache.Count);
        Assert.Equal(1, _unloads);
        _cache.Dispose();
        Assert.Equal(2, _unloads);
    }

    [Fact]
    public void Broken_data_is_reported_once_and_not_drawn()
    {
        var mesh = new Mesh { Name = "Broken" + Guid.NewGuid().ToString("N"), Vertices = new[] { Vector3.Zero, Vector3.UnitX }, Triangles = new[] { 0, 1, 5 } };
        var lines = new List<string>();
        void Capture(LogLevel _, string line) { if (line.Contains(mesh.Name)) lines.Add(line); }
        var sink = Log.Sink;
        Log.Sink = Log.Silent;
        Log.Line += Capture;
        try
        {
            Assert.Empty(_cache.Get(mesh));
            Assert.Empty(_cache.Get(mesh));
        }
        finally
        {
            Log.Line -= Capture;
            Log.Sink = sink;
        }
        Assert.Single(lines);
        Assert.Equal(0, _uploads);
    }
}
