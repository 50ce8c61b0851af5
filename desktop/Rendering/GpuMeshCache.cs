using System.Numerics;
using Trellan.Platform;
using RlMesh = Raylib_cs.Mesh;
using Raylib = Raylib_cs.Raylib;

namespace Trellan.Desktop;

/// <summary>
/// The GPU copies of the meshes drawn one by one: uploaded on first use, updated when the mesh's
/// <see cref="Platform.Mesh.Version"/> changes, and released once a mesh has not been drawn for
/// <see cref="EvictAfterFrames"/> frames (cut pieces and other short-lived meshes come and go all run long), unless
/// the scene keeps it ready (<see cref="PrepareKept"/>). A change that keeps the vertex count and the index lists (a skinned figure
/// posed anew every frame) only rewrites the positions, normals and, where they differ, colours of the uploaded
/// parts, in place and without allocating; any other change uploads the mesh again. A refilled mesh
/// (<see cref="Platform.Mesh.IsRefilled"/>, a cut piece) has one part per submesh, each with room for every vertex and
/// the whole index list: each refill that fits rewrites them in place, whatever its triangles and sizes, and one
/// that does not makes the parts it outgrew twice as large. <see cref="Prepare"/> makes a copy before its mesh is
/// first drawn. A mesh whose data is broken is reported once per version and not drawn.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>
    /// A minute: long enough that the pieces of a level (a finish seen once a run, road kinds that come round again)
    /// stay uploaded between their appearances, short enough that cut pieces do not pile up.
    /// </summary>
    public const int EvictAfterFrames = 3600;
    /// <summary>Long meshes are cut into parts of this length, so only the parts in view are drawn.</summary>
    public const float SectorLength = StaticBatcher.SectorLength;

    /// <summary>One uploaded piece of a mesh: the submesh it draws and its GPU mesh.</summary>
    public struct Part
    {
        public int SubMesh;
        public RlMesh Mesh;
        /// <summary>The box around the part, in the mesh's space.</summary>
        public Bounds Bounds;
    }

    private sealed class Entry
    {
        public int Version;
        public int LastUsed;
        public Part[] Parts = Array.Empty<Part>();
        // Kept once the mesh has changed after its first upload, or was prepared (so meshes that never change hold no
        // copies): the chunks behind Parts, and the vertex count, index list and submeshes they were cut from.
        public MeshChunk[]? Chunks;
        public int VertexCount;
        public int[] Indices = Array.Empty<int>();
        public SubMesh[] SubMeshes = Array.Empty<SubMesh>();
        // A refilled mesh's parts: one per submesh (or more: room kept from a refill with more submeshes), each
        // with room for every vertex and the whole index list.
        public bool Refilled;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshChunk> _chunks = new();
    private readonly List<Mesh> _stale = new();
    private readonly Func<MeshChunk, RlMesh> _upload;
    private readonly Action<RlMesh> _unload;
    private readonly Action<RlMesh, MeshChunk, bool> _update;
    private readonly Func<RlMesh, MeshChunk, RlMesh> _rewrite;
    private int _frame;
    // The list of meshes to keep ready last looked at, and its version then.
    private RenderRegistry? _keptOf;
    private int _keptVersion;

    /// <summary>
    /// A cache on the GPU; tests give their own upload, unload and update. The upload gets a chunk and makes a part
    /// with room for all of its arrays. The update gets an uploaded part, its chunk refilled from the changed mesh, and
    /// whether the chunk's colours changed. The rewrite gets a refilled mesh's part and its chunk written anew (its
    /// counts say how much is in use); it gives the part back drawing the chunk's triangles.
    /// </summary>
    public GpuMeshCache(Func<MeshChunk, RlMesh>? upload = null, Action<RlMesh>? unload = null, Action<RlMesh, MeshChunk, bool>? update = null,
        Func<RlMesh, MeshChunk, RlMesh>? rewrite = null)
    {
        _upload = upload ?? ToGpu;
        _unload = unload ?? Raylib.UnloadMesh;
        _update = update ?? UpdateGpu;
        _rewrite = rewrite ?? RewriteGpu;
    }

    public int Count => _entries.Count;


    /// <summary>The uploaded parts of <paramref name="mesh"/> (empty when it cannot be drawn).</summary>
    public Part[] Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version };
            _entries.Add(mesh, e);
            Upload(mesh, e);
        }
        else if (e.Version != mesh.Version)
        {
            e.Version = mesh.Version;
            if (!(e.Refilled ? Rewrite(mesh, e) : Refill(mesh, e)))
            {
                Unload(e);
                Upload(mesh, e, keep: true);
            }
        }
        e.LastUsed = _frame;
        return e.Parts;
    }

    /// <summary>
    /// Makes the copy of a mesh that will be drawn later and changed in place, now, so that neither its first draw nor
    /// its changes allocate: with room for a refilled mesh of up to <paramref name="vertexCapacity"/> vertices,
    /// <paramref name="indexCapacity"/> indices and <paramref name="subMeshes"/> submeshes when those are given (the mesh
    /// may still be empty), else of the mesh as it is, with what a change in place needs. A mesh already here is left as it is.
    /// </summary>
    public void Prepare(Mesh mesh, int vertexCapacity = 0, int indexCapacity = 0, int subMeshes = 0)
    {
        if (_entries.ContainsKey(mesh)) return;
        var e = new Entry { Version = mesh.Version, LastUsed = _frame };
        _entries.Add(mesh, e);
        if (vertexCapacity <= 0 || indexCapacity <= 0 || subMeshes <= 0)
        {
            Upload(mesh, e, keep: true);
            return;
        }
        // Its data comes with its first draw: the version seen here is not the one drawn.
        e.Version = unchecked(mesh.Version - 1);
        e.Refilled = true;
        e.Chunks = new MeshChunk[subMeshes];
        e.Parts = new Part[subMeshes];
        int vertices = Math.Min(vertexCapacity, MeshChunker.MaxVertices), indices = WholeTriangles(indexCapacity);
        for (int s = 0; s < subMeshes; s++)
        {
            var chunk = NewChunk(s, vertices, indices);
            chunk.VertexCount = chunk.IndexCount = 0;
            e.Chunks[s] = chunk;
            e.Parts[s] = new Part { SubMesh = s, Mesh = UploadChunk(chunk) };
        }
    }

    /// <summary>
    /// Makes the copies of the meshes <paramref name="registry"/> keeps ready (a pool's figures and spare cut pieces)
    /// as soon as they are listed, and keeps them while they are listed, drawn or not. Cheap when the list has not
    /// changed since the last call.
    /// </summary>
    public void PrepareKept(RenderRegistry registry)
    {
        if (ReferenceEquals(registry, _keptOf) && registry.KeptVersion == _keptVersion) return;
        _keptOf = registry;
        _keptVersion = registry.KeptVersion;
        var kept = registry.KeptMeshes;
        for (int i = 0; i < kept.Count; i++)
            Prepare(kept[i].Mesh, kept[i].VertexCapacity, kept[i].IndexCapacity, kept[i].SubMeshes);
    }

    /// <summary>Moves to the next frame, releasing meshes nobody drew for a while (checked once a second).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames && _keptOf?.IsKept(mesh) != true) _stale.Add(mesh);
        for (int i = 0; i < _stale.Count; i++)
        {
            Unload(_entries[_stale[i]]);
            _entries.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    private void Upload(Mesh mesh, Entry e, bool keep = false)
    {
        e.Chunks = null;
        e.Refilled = false;
        var problem = mesh.Validate();
        if (problem != null)
        {
            Log.Error("not drawn: " + problem);
            e.Parts = Array.Empty<Part>();
            return;
        }
        if (mesh.IsRefilled && mesh.VertexCount <= MeshChunker.MaxVertices)
        {
            e.Refilled = true;
            e.Chunks = Array.Empty<MeshChunk>();
            e.Parts = Array.Empty<Part>();
            Rewrite(mesh, e);
            return;
        }
        _chunks.Clear();
        MeshChunker.Split(mesh, _chunks, sectorLength: SectorLength);
        var parts = new Part[_chunks.Count];
        for (int i = 0; i < _chunks.Count; i++) parts[i] = new Part { SubMesh = _chunks[i].SubMesh, Mesh = UploadChunk(_chunks[i]), Bounds = _chunks[i].Bounds };
        e.Parts = parts;
        if (keep)
        {
            e.Chunks = _chunks.ToArray();
            e.VertexCount = mesh.VertexCount;
            e.Indices = (int[])mesh.Triangles.Clone();
            e.SubMeshes = new SubMesh[mesh.SubMeshCount];
            for (int i = 0; i < e.SubMeshes.Length; i++) e.SubMeshes[i] = mesh.GetSubMesh(i);
        }
        _chunks.Clear();
    }

    private RlMesh UploadChunk(MeshChunk chunk)
    {
        var gpu = _upload(chunk);
        gpu.TriangleCount = chunk.TriangleCount;
        return gpu;
    }

    // Rewrites the uploaded parts from the mesh when its topology is the one they were cut from; false otherwise.
    private bool Refill(Mesh mesh, Entry e)
    {
        if (e.Chunks == null || !SameTopology(mesh, e) || mesh.Validate() != null) return false;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        bool hasNormals = normals.Length == verts.Length;
        bool hasColors = mesh.HasColors;
        for (int p = 0; p < e.Chunks.Length; p++)
        {
            var c = e.Chunks[p];
            var source = c.Source;
            var cv = c.Vertices;
            var cn = c.Normals;
            var cc = c.Colors;
            bool colorsChanged = false;
            for (int i = 0; i < cv.Length; i++)
            {
                int v = source == null ? i : source[i];
                cv[i] = verts[v];
                cn[i] = hasNormals ? normals[v] : Vector3.Zero;
                var col = hasColors ? colors[v] : Color.White;
                int k = i * 4;
                if (cc[k] != col.R8 || cc[k + 1] != col.G8 || cc[k + 2] != col.B8 || cc[k + 3] != col.A8)
                {
                    cc[k] = col.R8; cc[k + 1] = col.G8; cc[k + 2] = col.B8; cc[k + 3] = col.A8;
                    colorsChanged = true;
                }
            }
            var bounds = cv.Length == 0 ? default : new Bounds(cv[0], Vector3.Zero);
            for (int i = 1; i < cv.Length; i++) bounds.Encapsulate(cv[i]);
            c.Bounds = bounds;
            e.Parts[p].Bounds = bounds;
            _update(e.Parts[p].Mesh, c, colorsChanged);
        }
        return true;
    }

    // Writes a refilled mesh into its parts: in place where it fits, into parts made twice as large (or as large as it
    // needs) where it does not; parts kept for more submeshes than it has now draw nothing. False when it cannot be
    // drawn this way (too many vertices for one part, broken data).
    private bool Rewrite(Mesh mesh, Entry e)
    {
        if (e.Chunks == null || mesh.VertexCount > MeshChunker.MaxVertices || mesh.Validate() != null) return false;
        int subs = mesh.SubMeshCount, vertices = mesh.VertexCount, indices = mesh.Triangles.Length;
        if (subs > e.Parts.Length)
        {
            var chunks = e.Chunks;
            var parts = e.Parts;
            Array.Resize(ref chunks, subs);
            Array.Resize(ref parts, subs);
            e.Chunks = chunks;
            e.Parts = parts;
        }
        // Parts that need more room (or are new) all get the same: that of the largest part, doubled, or what is needed.
        int vertexRoom = 0, indexRoom = 0;
        for (int s = 0; s < e.Chunks.Length; s++)
            if (e.Chunks[s] is { } c) (vertexRoom, indexRoom) = (Math.Max(vertexRoom, c.VertexCapacity), Math.Max(indexRoom, c.IndexCapacity));
        vertexRoom = Grown(vertexRoom, vertices, MeshChunker.MaxVertices);
        indexRoom = WholeTriangles(Grown(indexRoom, indices, int.MaxValue / 4));
        for (int s = 0; s < e.Parts.Length; s++)
        {
            MeshChunk? chunk = e.Chunks[s];
            if (s >= subs)
            {
                chunk!.VertexCount = chunk.IndexCount = 0;
                e.Parts[s].Mesh.TriangleCount = 0;
                continue;
            }
            bool fits = chunk != null && vertices <= chunk.VertexCapacity && indices <= chunk.IndexCapacity;
            if (!fits) chunk = NewChunk(s, vertexRoom, indexRoom);
            FillRefilled(mesh, chunk!);
            if (fits) e.Parts[s].Mesh = _rewrite(e.Parts[s].Mesh, chunk!);
            else
            {
                if (e.Chunks[s] != null) _unload(e.Parts[s].Mesh);
                e.Chunks[s] = chunk!;
                e.Parts[s] = new Part { SubMesh = s, Mesh = UploadChunk(chunk!) };
            }
            e.Parts[s].Bounds = chunk!.Bounds;
        }
        return true;
    }

    // Room for what is needed: as it is when that fits, else twice as much (at least what is needed, at most max).
    private static int Grown(int capacity, int needed, int max) =>
        needed <= capacity ? capacity : Math.Min(max, Math.Max(needed, 2 * capacity));

    private static int WholeTriangles(int indices) => (indices + 2) / 3 * 3;

    private static MeshChunk NewChunk(int subMesh, int vertices, int indices) => new()
    {
        SubMesh = subMesh, Vertices = new Vector3[vertices], Normals = new Vector3[vertices], Colors = new byte[vertices * 4],
        Indices = new ushort[indices],
    };

    // Every vertex of the mesh into the chunk, and its submesh's indices first in the chunk's list, with the counts of
    // both. Empty triangles at the submesh's end (the padding of a refilled mesh) are left out: they would draw nothing.
    private static void FillRefilled(Mesh mesh, MeshChunk chunk)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        bool hasNormals = normals.Length == verts.Length, hasColors = mesh.HasColors;
        verts.AsSpan().CopyTo(chunk.Vertices);
        if (hasNormals) normals.AsSpan().CopyTo(chunk.Normals);
        else Array.Clear(chunk.Normals, 0, verts.Length);
        var cc = chunk.Colors;
        var bounds = verts.Length == 0 ? default : new Bounds(verts[0], Vector3.Zero);
        for (int i = 0; i < verts.Length; i++)
        {
            bounds.Encapsulate(verts[i]);
            var col = hasColors ? colors[i] : Color.White;
            int k = i * 4;
            cc[k] = col.R8; cc[k + 1] = col.G8; cc[k + 2] = col.B8; cc[k + 3] = col.A8;
        }
        var sub = mesh.GetSubMesh(chunk.SubMesh);
        var tris = mesh.Triangles;
        int start = sub.IndexStart, count = sub.IndexCount - sub.IndexCount % 3;
        while (count >= 3 && tris[start + count - 3] == tris[start + count - 2] && tris[start + count - 2] == tris[start + count - 1]) count -= 3;
        var indices = chunk.Indices;
        for (int i = 0; i < count; i++) indices[i] = (ushort)tris[start + i];
        chunk.VertexCount = verts.Length;
        chunk.IndexCount = count;
        chunk.Bounds = bounds;
    }

    private static bool SameTopology(Mesh mesh, Entry e)
    {
        if (mesh.VertexCount != e.VertexCount || mesh.SubMeshCount != e.SubMeshes.Length) return false;
        for (int i = 0; i < e.SubMeshes.Length; i++)
            if (mesh.GetSubMesh(i) != e.SubMeshes[i]) return false;
        return mesh.Triangles.AsSpan().SequenceEqual(e.Indices);
    }

    // Buffers as large as the chunk's arrays, so that any refill within them is written in place.
    private static RlMesh ToGpu(MeshChunk c)
    {
        var m = new RlMesh(c.VertexCapacity, c.IndexCapacity / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        c.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        c.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        c.Colors.AsSpan().CopyTo(m.ColorsAs<byte>());
        m.TexCoordsAs<float>().Clear();
        c.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    // Rlgl's buffers of an uploaded mesh: 0 positions, 2 normals, 3 colours, 6 indices. The CPU copies are kept in step.
    private static void UpdateGpu(RlMesh m, MeshChunk c, bool colorsChanged)
    {
        int n = c.VertexCount;
        c.Vertices.AsSpan(0, n).CopyTo(m.VerticesAs<Vector3>());
        c.Normals.AsSpan(0, n).CopyTo(m.NormalsAs<Vector3>());
        Raylib.UpdateMeshBuffer<Vector3>(m, 0, c.Vertices.AsSpan(0, n), 0);
        Raylib.UpdateMeshBuffer<Vector3>(m, 2, c.Normals.AsSpan(0, n), 0);
        if (!colorsChanged) return;
        c.Colors.AsSpan(0, n * 4).CopyTo(m.ColorsAs<byte>());
        Raylib.UpdateMeshBuffer<byte>(m, 3, c.Colors.AsSpan(0, n * 4), 0);
    }

    // The part's buffers are as large as the chunk's arrays: what is in use is written from their start, the rest
    // left as it is, and the part draws only the triangles in use. The CPU copies are kept in step (their views
    // follow the part's counts: the index list is seen whole while it is written).
    private static RlMesh RewriteGpu(RlMesh m, MeshChunk c)
    {
        int n = c.VertexCount, indices = c.IndexCount;
        c.Vertices.AsSpan(0, n).CopyTo(m.VerticesAs<Vector3>());
        c.Normals.AsSpan(0, n).CopyTo(m.NormalsAs<Vector3>());
        c.Colors.AsSpan(0, n * 4).CopyTo(m.ColorsAs<byte>());
        m.TriangleCount = c.IndexCapacity / 3;
        c.Indices.AsSpan(0, indices).CopyTo(m.IndicesAs<ushort>());
        m.TriangleCount = indices / 3;
        Raylib.UpdateMeshBuffer<Vector3>(m, 0, c.Vertices.AsSpan(0, n), 0);
        Raylib.UpdateMeshBuffer<Vector3>(m, 2, c.Normals.AsSpan(0, n), 0);
        Raylib.UpdateMeshBuffer<byte>(m, 3, c.Colors.AsSpan(0, n * 4), 0);
        Raylib.UpdateMeshBuffer<ushort>(m, 6, c.Indices.AsSpan(0, indices), 0);
        return m;
    }

    private void Unload(Entry e)
    {
        for (int i = 0; i < e.Parts.Length; i++) _unload(e.Parts[i].Mesh);
        e.Parts = Array.Empty<Part>();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
