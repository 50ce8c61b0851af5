using System.Numerics;
using Trellan.Platform;
using RlMesh = Raylib_cs.Mesh;
using Raylib = Raylib_cs.Raylib;

namespace Trellan.Desktop;

/// <summary>
/// The GPU copies of the meshes drawn one by one: uploaded on first use, updated when the mesh's
/// <see cref="Platform.Mesh.Version"/> changes, and released once a mesh has not been drawn for
/// <see cref="EvictAfterFrames"/> frames (cut pieces and other short-lived meshes come and go all run long).
/// A change that keeps the vertex count and the index lists (a skinned figure posed anew every frame) only rewrites
/// the positions, normals and, where they differ, colours of the uploaded parts, in place and without allocating;
/// any other change uploads the mesh again. A refilled mesh (<see cref="Platform.Mesh.IsRefilled"/>, a cut piece) is
/// uploaded with room for all of its arrays in every submesh's part, and each refill that keeps the arrays' lengths
/// rewrites those parts in place, whatever the triangles. A mesh whose data is broken is reported once per version
/// and not drawn.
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
        // Kept once the mesh has changed after its first upload (so meshes that never change hold no copies):
        // the chunks behind Parts, and the vertex count, index list and submeshes they were cut from.
        public MeshChunk[]? Chunks;
        public int VertexCount;
        public int[] Indices = Array.Empty<int>();
        public SubMesh[] SubMeshes = Array.Empty<SubMesh>();
        // A refilled mesh's parts: every vertex, and room for the whole index list, in each.
        public bool Refilled;
        public int IndexLength;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshChunk> _chunks = new();
    private readonly List<Mesh> _stale = new();
    private readonly Func<MeshChunk, RlMesh> _upload;
    private readonly Action<RlMesh> _unload;
    private readonly Action<RlMesh, MeshChunk, bool> _update;
    private readonly Func<RlMesh, MeshChunk, int, RlMesh> _rewrite;
    private int _frame;

    /// <summary>
    /// A cache on the GPU; tests give their own upload, unload and update. The update gets an uploaded part, its
    /// chunk refilled from the changed mesh, and whether the chunk's colours changed. The rewrite gets a refilled mesh's
    /// part, its chunk written anew and how many of the chunk's indices are in use; it gives the part back drawing those.
    /// </summary>
    public GpuMeshCache(Func<MeshChunk, RlMesh>? upload = null, Action<RlMesh>? unload = null, Action<RlMesh, MeshChunk, bool>? update = null,
        Func<RlMesh, MeshChunk, int, RlMesh>? rewrite = null)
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

    /// <summary>Moves to the next frame, releasing meshes nobody drew for a while (checked once a second).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(mesh);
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
            UploadRefilled(mesh, e);
            return;
        }
        _chunks.Clear();
        MeshChunker.Split(mesh, _chunks, sectorLength: SectorLength);
        var parts = new Part[_chunks.Count];
        for (int i = 0; i < _chunks.Count; i++) parts[i] = new Part { SubMesh = _chunks[i].SubMesh, Mesh = _upload(_chunks[i]), Bounds = _chunks[i].Bounds };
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

    // One part per submesh, each with every vertex and room for the whole index list, its own indices first.
    private void UploadRefilled(Mesh mesh, Entry e)
    {
        int subs = mesh.SubMeshCount, vertices = mesh.VertexCount, length = mesh.Triangles.Length;
        var chunks = new MeshChunk[subs];
        var parts = new Part[subs];
        for (int s = 0; s < subs; s++)
        {
            chunks[s] = new MeshChunk
            {
                SubMesh = s, Vertices = new Vector3[vertices], Normals = new Vector3[vertices], Colors = new byte[vertices * 4],
                Indices = new ushort[length],
            };
            int used = FillRefilled(mesh, chunks[s]);
            var gpu = _upload(chunks[s]);
            gpu.TriangleCount = used / 3;
            parts[s] = new Part { SubMesh = s, Mesh = gpu, Bounds = chunks[s].Bounds };
        }
        e.Parts = parts;
        e.Chunks = chunks;
        e.Refilled = true;
        e.VertexCount = vertices;
        e.IndexLength = length;
    }

    // Rewrites a refilled mesh's parts in place when its arrays kept their lengths; false otherwise.
    private bool Rewrite(Mesh mesh, Entry e)
    {
        if (e.Chunks == null || mesh.VertexCount != e.VertexCount || mesh.Triangles.Length != e.IndexLength
            || mesh.SubMeshCount != e.Parts.Length || mesh.Validate() != null) return false;
        for (int s = 0; s < e.Parts.Length; s++)
        {
            var chunk = e.Chunks[s];
            int used = FillRefilled(mesh, chunk);
            e.Parts[s].Mesh = _rewrite(e.Parts[s].Mesh, chunk, used);
            e.Parts[s].Bounds = chunk.Bounds;
        }
        return true;
    }

    // Every vertex of the mesh into the chunk, and its submesh's indices first in the chunk's list; returns their count.
    private static int FillRefilled(Mesh mesh, MeshChunk chunk)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        bool hasNormals = normals.Length == verts.Length, hasColors = mesh.HasColors;
        verts.AsSpan().CopyTo(chunk.Vertices);
        if (hasNormals) normals.AsSpan().CopyTo(chunk.Normals);
        else Array.Clear(chunk.Normals);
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
        int count = sub.IndexCount - sub.IndexCount % 3;
        var tris = mesh.Triangles;
        var indices = chunk.Indices;
        for (int i = 0; i < count; i++) indices[i] = (ushort)tris[sub.IndexStart + i];
        chunk.Bounds = bounds;
        return count;
    }

    private static bool SameTopology(Mesh mesh, Entry e)
    {
        if (mesh.VertexCount != e.VertexCount || mesh.SubMeshCount != e.SubMeshes.Length) return false;
        for (int i = 0; i < e.SubMeshes.Length; i++)
            if (mesh.GetSubMesh(i) != e.SubMeshes[i]) return false;
        return mesh.Triangles.AsSpan().SequenceEqual(e.Indices);
    }

    private static RlMesh ToGpu(MeshChunk c)
    {
        var m = new RlMesh(c.Vertices.Length, c.TriangleCount);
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

    // Rlgl's buffers of an uploaded mesh: 0 positions, 2 normals, 3 colours. The CPU copies are kept in step, as
    // frame captures read them.
    private static void UpdateGpu(RlMesh m, MeshChunk c, bool colorsChanged)
    {
        c.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        c.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        Raylib.UpdateMeshBuffer<Vector3>(m, 0, c.Vertices, 0);
        Raylib.UpdateMeshBuffer<Vector3>(m, 2, c.Normals, 0);
        if (!colorsChanged) return;
        c.Colors.AsSpan().CopyTo(m.ColorsAs<byte>());
        Raylib.UpdateMeshBuffer<byte>(m, 3, c.Colors, 0);
    }

    // The part's buffers are as large as the chunk's arrays: all of them are rewritten but the indices past those in
    // use, and the part draws only those. The CPU copies are kept in step, as frame captures read them.
    private static RlMesh RewriteGpu(RlMesh m, MeshChunk c, int indexCount)
    {
        c.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        c.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        c.Colors.AsSpan().CopyTo(m.ColorsAs<byte>());
        m.TriangleCount = indexCount / 3;
        c.Indices.AsSpan(0, indexCount).CopyTo(m.IndicesAs<ushort>());
        Raylib.UpdateMeshBuffer<Vector3>(m, 0, c.Vertices, 0);
        Raylib.UpdateMeshBuffer<Vector3>(m, 2, c.Normals, 0);
        Raylib.UpdateMeshBuffer<byte>(m, 3, c.Colors, 0);
        Raylib.UpdateMeshBuffer<ushort>(m, 6, c.Indices.AsSpan(0, indexCount), 0);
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
