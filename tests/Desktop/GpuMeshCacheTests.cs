using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;
using RlMesh = Raylib_cs.Mesh;

namespace Trellan.Tests.Desktop;

public class GpuMeshCacheTests
{
    private int _uploads, _unloads;
    private readonly List<(MeshChunk Chunk, bool Colors)> _updates = new();
    private readonly GpuMeshCache _cache;

    private readonly List<(MeshChunk Chunk, int Indices)> _rewrites = new();

    public GpuMeshCacheTests()
    {
        _cache = new GpuMeshCache(
            c => { _uploads++; return new RlMesh(c.Vertices.Length, c.TriangleCount); },
            _ => _unloads++,
            (_, c, colors) => _updates.Add((c, colors)),
            (m, c, indices) => { _rewrites.Add((c, indices)); m.TriangleCount = indices / 3; return m; });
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

    // Two submeshes, so the parts are cut chunks with their own vertex numbering.
    private static Mesh TwoSided()
    {
        var mesh = MeshBuilder.Cube(1f);
        var t = mesh.Triangles;
        mesh.SetSubMeshes(new[] { t[..18], t[18..] });
        return mesh;
    }

    private static void Move(Mesh mesh, Vector3 by)
    {
        for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] += by;
        mesh.MarkChanged();
    }

    [Fact]
    public void A_mesh_reposed_with_the_same_topology_is_updated_in_place()
    {
        var mesh = TwoSided();
        _cache.Get(mesh);
        Move(mesh, Vector3.UnitX);
        _cache.Get(mesh);
        Assert.Equal((4, 2), (_uploads, _unloads));

        Move(mesh, new Vector3(0f, 5f, 0f));
        var parts = _cache.Get(mesh);

        Assert.Equal((4, 2), (_uploads, _unloads));
        Assert.Equal(2, _updates.Count);
        Assert.All(_updates, u => Assert.False(u.Colors));
        foreach (var (chunk, _) in _updates)
            for (int i = 0; i < chunk.Vertices.Length; i++)
                Assert.Equal(mesh.Vertices[chunk.Source![i]], chunk.Vertices[i]);
        Assert.All(parts, p => Assert.Equal(5.5f, p.Bounds.Max.Y, 4));

        mesh.Colors = Enumerable.Repeat(Color.Black, mesh.VertexCount).ToArray();
        mesh.MarkChanged();
        _cache.Get(mesh);
        Assert.Equal(4, _updates.Count);
        Assert.All(_updates.Skip(2), u => Assert.True(u.Colors));
        Assert.Equal(0, _updates[^1].Chunk.Colors[0]);
    }

    public static TheoryData<string> TopologyChanges => new() { "vertex count", "indices", "submeshes" };

    [Theory]
    [MemberData(nameof(TopologyChanges))]
    public void A_mesh_whose_topology_changed_is_uploaded_again(string change)
    {
        var mesh = TwoSided();
        _cache.Get(mesh);
        Move(mesh, Vector3.UnitX);
        _cache.Get(mesh);
        int uploads = _uploads;

        var t = mesh.Triangles;
        switch (change)
        {
            case "vertex count": mesh.Vertices = mesh.Vertices.Append(Vector3.Zero).ToArray(); mesh.Normals = mesh.Normals.Append(Vector3.UnitY).ToArray(); break;
            case "indices": (t[0], t[1]) = (t[1], t[0]); break;
            case "submeshes": mesh.SetSubMeshes(new[] { t[..6], t[6..] }); break;
        }
        mesh.MarkChanged();
        _cache.Get(mesh);

        Assert.Empty(_updates);
        Assert.Equal(uploads + 2, _uploads);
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

    [Fact]
    public void A_refilled_mesh_is_rewritten_in_place_whatever_its_triangles_while_its_arrays_keep_their_lengths()
    {
        var mesh = TwoSided();
        mesh.IsRefilled = true;
        var parts = _cache.Get(mesh);
        Assert.Equal(2, _uploads);
        Assert.Equal(new[] { 6, 6 }, parts.Select(p => p.Mesh.TriangleCount));
        Assert.All(parts, p => Assert.Equal(mesh.VertexCount, p.Mesh.VertexCount));

        // Other triangles in other submeshes, other places: the same parts, rewritten.
        var t = mesh.Triangles;
        mesh.SetSubMeshes(new[] { t[..6], t[6..] });
        Move(mesh, new Vector3(0f, 3f, 0f));
        parts = _cache.Get(mesh);

        Assert.Equal((2, 0), (_uploads, _unloads));
        Assert.Equal(new[] { 6, 30 }, _rewrites.Select(r => r.Indices));
        Assert.Equal(new[] { 2, 10 }, parts.Select(p => p.Mesh.TriangleCount));
        Assert.Equal(mesh.Vertices, _rewrites[1].Chunk.Vertices);
        Assert.Equal(t[6..].Select(i => (ushort)i), _rewrites[1].Chunk.Indices.Take(30));
        Assert.All(parts, p => Assert.Equal(3.5f, p.Bounds.Max.Y, 4));

        mesh.Vertices = mesh.Vertices.Append(Vector3.Zero).ToArray();
        mesh.Normals = mesh.Normals.Append(Vector3.UnitY).ToArray();
        mesh.MarkChanged();
        _cache.Get(mesh);
        Assert.Equal((4, 2), (_uploads, _unloads));
    }
}
