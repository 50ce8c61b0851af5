using Trellan.Platform;
using RlMesh = Raylib_cs.Mesh;
using Raylib = Raylib_cs.Raylib;

namespace Trellan.Desktop;

/// <summary>
/// The GPU copies of the meshes drawn one by one: uploaded on first use, uploaded again when the mesh's
/// <see cref="Platform.Mesh.Version"/> changes, and released once a mesh has not been drawn for
/// <see cref="EvictAfterFrames"/> frames (cut pieces and other short-lived meshes come and go all run long).
/// A mesh whose data is broken is reported once per version and not drawn.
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
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshChunk> _chunks = new();
    private readonly List<Mesh> _stale = new();
    private readonly Func<MeshChunk, RlMesh> _upload;
    private readonly Action<RlMesh> _unload;
    private int _frame;

    /// <summary>A cache on the GPU; tests give their own upload and unload.</summary>
    public GpuMeshCache(Func<MeshChunk, RlMesh>? upload = null, Action<RlMesh>? unload = null)
    {
        _upload = upload ?? ToGpu;
        _unload = unload ?? Raylib.UnloadMesh;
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
            Unload(e);
            e.Version = mesh.Version;
            Upload(mesh, e);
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

    private void Upload(Mesh mesh, Entry e)
    {
        var problem = mesh.Validate();
        if (problem != null)
        {
            Log.Error("not drawn: " + problem);
            e.Parts = Array.Empty<Part>();
            return;
        }
        _chunks.Clear();
        MeshChunker.Split(mesh, _chunks, sectorLength: SectorLength);
        var parts = new Part[_chunks.Count];
        for (int i = 0; i < _chunks.Count; i++) parts[i] = new Part { SubMesh = _chunks[i].SubMesh, Mesh = _upload(_chunks[i]), Bounds = _chunks[i].Bounds };
        _chunks.Clear();
        e.Parts = parts;
    }

    private static RlMesh ToGpu(MeshChunk c)
    {
        var m = new RlMesh(c.Vertices.Length, c.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        c.Vertices.AsSpan().CopyTo(m.VerticesAs<System.Numerics.Vector3>());
        c.Normals.AsSpan().CopyTo(m.NormalsAs<System.Numerics.Vector3>());
        c.Colors.AsSpan().CopyTo(m.ColorsAs<byte>());
        m.TexCoordsAs<float>().Clear();
        c.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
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
