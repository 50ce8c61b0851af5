/*
 * Checks when GpuMeshCache uploads, updates, rewrites or releases GPU meshes, without a GPU. The
 * cache takes its graphics calls as four delegates, and the constructor passes ones that only
 * count and record, so each test calls Get or Prepare, advances frames with EndFrame, and compares
 * the counts. Changes reach the cache through the mesh's version, so a test must call MarkChanged
 * after editing arrays. Two tests also measure allocation around Get, which must be zero once a
 * mesh has been prepared.
 */
using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;
using RlMesh = Raylib_cs.Mesh;

namespace Trellan.Tests.Desktop;

public class GpuMeshCacheTests
{
    /// <summary>
    /// Counted per part, not per mesh: a mesh with two submeshes adds two to each.
    /// </summary>
    private int _uploads, _unloads;
    // Room made up front, so that the test's own record of the calls allocates nothing while allocation is measured.
    private readonly List<(MeshChunk Chunk, bool Colors)> _updates = new(64);
    private readonly GpuMeshCache _cache;

    /// <summary>
    /// The index count is noted at the time of the call, next to the chunk, so a test can check
    /// what each write was asked to draw.
    /// </summary>
    private readonly List<(MeshChunk Chunk, int Indices)> _rewrites = new(64), _uploadedChunks = new(64);

    public GpuMeshCacheTests()
    {
        // In order: upload, unload, update of vertices in place, and rewrite of vertices and
        // indices in place. The rewrite returns the mesh with its new triangle count, which is how
        // a part comes to draw fewer or more triangles than before.
        _cache = new GpuMeshCache(
            c => { _uploads++; _uploadedChunks.Add((c, c.IndexCount)); return new RlMesh(c.Vertices.Length, c.TriangleCount); },
            _ => _unloads++,
            (_, c, colors) => _updates.Add((c, colors)),
            (m, c) => { _rewrites.Add((c, c.IndexCount)); m.TriangleCount = c.TriangleCount; return m; });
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

        // The first change is answered by a fresh upload and the release of the old one, not by an
        // update in place.
        Assert.Equal((2, 1), (_uploads, _unloads));
        Assert.Equal(24, parts.Single().Mesh.VertexCount);
    }

    // Two submeshes, so the parts are cut chunks with their own vertex numbering.
    private static Mesh TwoSided()
    {
        // The cube has 36 indices, so the cut at 18 gives two submeshes of 6 triangles each.
        var mesh = MeshBuilder.Cube(1f);
        var t = mesh.Triangles;
        mesh.SetSubMeshes(new[] { t[..18], t[18..] });
        return mesh;
    }

    /// <summary>
    /// Edits the vertex array in place; without MarkChanged the version would stay the same and Get
    /// would return the old parts.
    /// </summary>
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
        // The first change uploads both parts again, 2 + 2, and releases the first two. Only from
        // the next change on is the mesh updated in place.
        Assert.Equal((4, 2), (_uploads, _unloads));

        Move(mesh, new Vector3(0f, 5f, 0f));
        var parts = _cache.Get(mesh);

        Assert.Equal((4, 2), (_uploads, _unloads));
        Assert.Equal(2, _updates.Count);
        Assert.All(_updates, u => Assert.False(u.Colors));
        // Source maps a chunk's own vertex numbers back to the mesh's, so this proves that the new
        // positions were written to the right places.
        foreach (var (chunk, _) in _updates)
            for (int i = 0; i < chunk.Vertices.Length; i++)
                Assert.Equal(mesh.Vertices[chunk.Source![i]], chunk.Vertices[i]);
        // The cube reaches 0.5 and was raised by 5, so stale bounds would show as 0.5.
        Assert.All(parts, p => Assert.Equal(5.5f, p.Bounds.Max.Y, 4));

        // Colours are sent only when they change: the two earlier updates had the flag false, and
        // the two from this change have it true.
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
        // Brings the mesh to the state where a plain move would be updated in place, so that the
        // upload below is owed to the topology alone.
        Move(mesh, Vector3.UnitX);
        _cache.Get(mesh);
        int uploads = _uploads;

        var t = mesh.Triangles;
        switch (change)
        {
            case "vertex count": mesh.Vertices = mesh.Vertices.Append(Vector3.Zero).ToArray(); mesh.Normals = mesh.Normals.Append(Vector3.UnitY).ToArray(); break;
            // Swapping two indices keeps every length the same, so the cache has to compare
            // contents to notice it.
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
        // Drawing one mesh in each frame keeps it fresh while the other ages past the limit; the
        // 60 extra frames leave time for the release to take place.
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
        // Index 5 points past the two vertices. The unique name lets the capture ignore lines that
        // other tests write to the shared log.
        var mesh = new Mesh { Name = "Broken" + Guid.NewGuid().ToString("N"), Vertices = new[] { Vector3.Zero, Vector3.UnitX }, Triangles = new[] { 0, 1, 5 } };
        var lines = new List<string>();
        void Capture(LogLevel _, string line) { if (line.Contains(mesh.Name)) lines.Add(line); }
        var sink = Log.Sink;
        // The log is static, so the sink is silenced only for this test and put back in the
        // finally, even when an assertion fails.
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
        // Unlike the cut chunks of an ordinary mesh, each part of a refilled one holds all the
        // mesh's vertices, so its triangles can change without renumbering.
        Assert.All(parts, p => Assert.Equal(mesh.VertexCount, p.Mesh.VertexCount));

        // Other triangles in other submeshes, other places: the same parts, rewritten.
        var t = mesh.Triangles;
        // The split moves from 18 and 18 indices to 6 and 30, so the parts go from 6 and 6
        // triangles to 2 and 10.
        mesh.SetSubMeshes(new[] { t[..6], t[6..] });
        Move(mesh, new Vector3(0f, 3f, 0f));
        parts = _cache.Get(mesh);

        Assert.Equal((2, 0), (_uploads, _unloads));
        Assert.Equal(new[] { 6, 30 }, _rewrites.Select(r => r.Indices));
        Assert.Equal(new[] { 2, 10 }, parts.Select(p => p.Mesh.TriangleCount));
        Assert.Equal(mesh.Vertices, _rewrites[1].Chunk.Vertices);
        // Only the first 30 entries are compared, because the chunk's index array may be longer
        // than the part it draws.
        Assert.Equal(t[6..].Select(i => (ushort)i), _rewrites[1].Chunk.Indices.Take(30));
        Assert.All(parts, p => Assert.Equal(3.5f, p.Bounds.Max.Y, 4));

        // One vertex more than the parts were made for, with no room prepared, so both are
        // uploaded again and the old two released.
        mesh.Vertices = mesh.Vertices.Append(Vector3.Zero).ToArray();
        mesh.Normals = mesh.Normals.Append(Vector3.UnitY).ToArray();
        mesh.MarkChanged();
        _cache.Get(mesh);
        Assert.Equal((4, 2), (_uploads, _unloads));
    }

    // A cutter's spare piece: arrays reserved as the cutter reserves them, refilled by each cut of a sphere.
    private sealed class Piece
    {
        private readonly PlaneSplitter _splitter = new();
        private readonly Mesh _sphere = MeshBuilder.Sphere(1f, 16);
        public readonly PieceMesh Upper = new(), Lower = new();

        public Piece(int? vertices = null, int? indices = null)
        {
            int v = _sphere.VertexCount, i = _sphere.Triangles.Length;
            // Room beyond the sphere's own size for the vertices and triangles a cut adds: 100
            // vertices would give 100 + 25 + 64 = 189, and 600 indices 600 + 300 + 192 = 1092.
            Upper.Reserve(vertices ?? v + v / 4 + 64, indices ?? i + i / 2 + 192, normals: true, colors: false, uv: true);
        }

        public Mesh Mesh => Upper.Mesh;

        /// <summary>
        /// Every cut refills the same mesh, so a result from an earlier cut is overwritten and must
        /// be checked before the next one.
        /// </summary>
        public Mesh Cut(Vector3 point, Vector3 normal)
        {
            Assert.True(_splitter.TrySplit(_sphere, point, normal));
            _splitter.WriteParts(Upper, Lower);
            return Upper.Mesh;
        }
    }

    // Each part draws its submesh's triangles (the padding after them left out), from every vertex of the mesh.
    private static void AssertDraws(Mesh mesh, GpuMeshCache.Part[] parts, List<(MeshChunk Chunk, int Indices)> written)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var sub = mesh.GetSubMesh(s);
            var tris = mesh.Triangles.AsSpan(sub.IndexStart, sub.IndexCount).ToArray();
            // Steps back over whole triangles whose three indices are equal: 4, 5, 6, 0, 0, 0
            // leaves 3 real indices, and so one triangle to draw.
            int real = tris.Length;
            while (real >= 3 && tris[real - 1] == tris[real - 2] && tris[real - 2] == tris[real - 3]) real -= 3;
            var part = parts.Single(p => p.SubMesh == s);
            Assert.Equal(real / 3, part.Mesh.TriangleCount);
            // The last write for the submesh is the one in force; earlier entries belong to shapes
            // since replaced. The caller passes the list that the expected path fills, rewrites or
            // uploads.
            var chunk = written.Last(w => w.Chunk.SubMesh == s).Chunk;
            Assert.Equal(tris[..real].Select(i => (ushort)i), chunk.Indices.Take(chunk.IndexCount));
            Assert.Equal(mesh.Vertices, chunk.Vertices.Take(chunk.VertexCount));
            Assert.Equal(mesh.Normals, chunk.Normals.Take(chunk.VertexCount));
        }
    }

    /// <summary>
    /// Measured against the first cut at height 0.1: a higher plane leaves less above it, a lower
    /// one more, and the slanted one changes the shape altogether.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> NextCuts => new()
    {
        { "a smaller piece", new Vector3(0f, 0.6f, 0f), Vector3.UnitY },
        { "a larger piece", new Vector3(0f, -0.7f, 0f), Vector3.UnitY },
        { "a slanted cut", new Vector3(0.2f, 0f, 0.1f), Vector3.Normalize(new Vector3(1f, 0.5f, -0.3f)) },
    };

    [Theory]
    [MemberData(nameof(NextCuts))]
    public void A_prepared_piece_draws_each_new_shape_within_its_room_without_allocating_or_uploading(string _, Vector3 point, Vector3 normal)
    {
        var piece = new Piece();
        _cache.Prepare(piece.Mesh, piece.Upper.VertexCapacity, piece.Upper.IndexCapacity, subMeshes: 2);
        Assert.Equal(2, _uploads);
        // The first shape is written before anything is measured, so one-time allocations do not
        // count against the second.
        var first = piece.Cut(new Vector3(0f, 0.1f, 0f), Vector3.UnitY);
        AssertDraws(first, _cache.Get(first), _rewrites);

        var mesh = piece.Cut(point, normal);
        // Read only after the cut, whose own allocations are not the cache's.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var parts = _cache.Get(mesh);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal((2, 0), (_uploads, _unloads));
        AssertDraws(mesh, parts, _rewrites);
    }

    [Fact]
    public void A_shape_beyond_a_pieces_room_grows_its_parts_twice_as_large_and_later_shapes_fit_them()
    {
        var piece = new Piece();
        var big = piece.Cut(new Vector3(0f, -0.8f, 0f), Vector3.UnitY);
        // Room for one vertex, one triangle and one submesh fewer than the shape has.
        int vertices = big.VertexCount - 1, indices = big.Triangles.Length - 3;
        _cache.Prepare(piece.Mesh, vertices, indices, subMeshes: 1);
        Assert.Equal(1, _uploads);

        var parts = _cache.Get(big);

        // The prepared part is released and two larger ones are uploaded, which makes three
        // uploads in all.
        Assert.Equal((3, 1), (_uploads, _unloads));
        Assert.Equal(2, parts.Length);
        AssertDraws(big, parts, _uploadedChunks);
        // Both the vertex and the index room double from what was prepared, not from what the
        // shape needs.
        Assert.All(_uploadedChunks.Skip(1), u => Assert.Equal((2 * vertices, 2 * indices), (u.Chunk.VertexCapacity, u.Chunk.IndexCapacity)));

        // Other shapes in the grown room, longer arrays among them, are written in place; one with fewer submeshes
        // leaves the spare part drawing nothing.
        var between = piece.Cut(new Vector3(0f, -0.3f, 0f), Vector3.UnitY);
        parts = _cache.Get(between);
        Assert.Equal((3, 1), (_uploads, _unloads));
        AssertDraws(between, parts, _rewrites);

        // Half the original room more, to show that arrays of a new length are still written in
        // place while they fit.
        Lengthen(between, vertices / 2);
        parts = _cache.Get(between);
        Assert.Equal((3, 1), (_uploads, _unloads));
        AssertDraws(between, parts, _rewrites);

        between.SetSubMeshes(new[] { between.Triangles });
        between.MarkChanged();
        parts = _cache.Get(between);
        Assert.Equal((3, 1), (_uploads, _unloads));
        AssertDraws(between, parts, _rewrites);
        // The spare part stays in the array, so its triangle count must be set to 0 or it would go
        // on drawing the old submesh.
        Assert.Equal(0, parts[1].Mesh.TriangleCount);
    }

    // More vertices at the end of every array (copies of the first), as a refill of a larger shape brings.
    private static void Lengthen(Mesh mesh, int extra)
    {
        // An empty array stays empty, so a mesh without colours does not gain any.
        static T[] More<T>(T[] a, int n) => a.Length == 0 ? a : a.Concat(Enumerable.Repeat(a[0], n)).ToArray();
        // The submeshes are copied out first and set again last, so the triangles stay the same
        // while the vertex arrays grow around them.
        var subs = Enumerable.Range(0, mesh.SubMeshCount).Select(mesh.GetTriangles).ToArray();
        mesh.Vertices = More(mesh.Vertices, extra);
        mesh.Normals = More(mesh.Normals, extra);
        mesh.Uv = More(mesh.Uv, extra);
        mesh.Colors = More(mesh.Colors, extra);
        mesh.SetSubMeshes(subs);
        mesh.MarkChanged();
    }

    [Fact]
    public void Meshes_the_scene_keeps_ready_are_made_before_their_first_draw_and_stay_while_their_owner_lives()
    {
        var registry = new RenderRegistry();
        var owner = new SceneObject("Figure");
        // A posed copy, with the shape it has, and a spare piece, with room and nothing in it yet.
        var posed = TwoSided();
        var piece = new Piece();
        registry.KeepReady(owner, posed);
        registry.KeepReady(owner, piece.Mesh, piece.Upper.VertexCapacity, piece.Upper.IndexCapacity, subMeshes: 2);
        _cache.PrepareKept(registry);
        // Two parts for the posed copy and two for the spare piece, before either has been drawn.
        Assert.Equal(4, _uploads);

        Move(posed, Vector3.UnitX);
        var cut = piece.Cut(new Vector3(0f, 0.2f, 0f), Vector3.UnitY);
        _cache.PrepareKept(registry);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _cache.Get(posed);
        _cache.Get(cut);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal((4, 0), (_uploads, _unloads));
        // The posed copy's first change is already an update in place, one per part, where a mesh
        // that is not kept would be uploaded again.
        Assert.Equal(2, _updates.Count);

        // Not drawn for longer than the cache keeps meshes: kept while their owner lives, released once it is gone.
        Frames(GpuMeshCache.EvictAfterFrames + 60);
        Assert.Equal(2, _cache.Count);
        // Ends the hold on both meshes: they have gone undrawn past the limit, so 60 frames are
        // enough to release all four parts and empty the registry.
        owner.Destroy();
        Frames(60);
        Assert.Equal(0, _cache.Count);
        Assert.Equal(4, _unloads);
        Assert.Empty(registry.KeptMeshes);
    }
}
