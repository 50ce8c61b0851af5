using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Sorts the frame's mesh renderers into three kinds, once a frame: still ones (unchanged for
/// <see cref="StableFramesToBake"/> frames) baked into <see cref="StaticSector"/>s of the track that cost nothing to
/// keep; moving small ones, transformed on the CPU into the frame's batch; and the rest (large, transparent or
/// glowing), drawn one by one. A baked renderer that moves, changes or goes leaves its sector at once, and the
/// sector is baked again that frame.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    public const int StableFramesToBake = 30;
    public const float SectorLength = 24f;

    private readonly Dictionary<MeshRenderer, BatchEntry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, StaticSector> _sectorsByKey = new();
    private readonly List<StaticSector> _sectors = new();
    private readonly Stack<StaticSector> _spareSectors = new();
    private readonly List<MeshRenderer> _stale = new();
    private readonly BatchGeometry _scratch = new();
    private readonly MeshValidity _validity;
    private readonly int _vertexLimit;
    private readonly Func<IStaticMeshes> _newMeshes;
    private int _frame;

    public StaticBatcher(MeshValidity validity, int vertexLimit, Func<IStaticMeshes> newMeshes)
    {
        _validity = validity;
        _vertexLimit = vertexLimit;
        _newMeshes = newMeshes;
    }

    public IReadOnlyList<StaticSector> Sectors => _sectors;
    /// <summary>Batchable renderers not baked this frame.</summary>
    public readonly List<BatchEntry> Moving = new();
    /// <summary>Renderers drawn one by one (or with the transparent ones).</summary>
    public readonly List<MeshRenderer> Others = new();
    /// <summary>Sectors baked again during the last <see cref="Prepare"/>.</summary>
    public int Rebuilt { get; private set; }

    /// <summary>
    /// Sorts <paramref name="renderers"/> for this frame, each with the mesh a camera at <paramref name="eye"/> draws
    /// (see <see cref="MeshRenderer.MeshSeenFrom"/>; the full mesh without an eye).
    /// </summary>
    public void Prepare(IReadOnlyList<MeshRenderer> renderers, System.Numerics.Vector3? eye = null)
    {
        _frame++;
        Moving.Clear();
        Others.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = eye is { } at ? r.MeshSeenFrom(at) : r.Mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            if (mesh.VertexCount > _vertexLimit || !_validity.IsValid(mesh))
            {
                Others.Add(r);
                continue;
            }
            var world = r.Transform.LocalToWorldMatrix;
            if (!_entries.TryGetValue(r, out var e)) _entries.Add(r, e = new BatchEntry(r));
            e.LastSeen = _frame;
            if (e.Mesh != null && e.Matches(mesh, world)) e.StableFrames++;
            else
            {
                e.Sector?.Remove(e);
                e.Capture(mesh, world);
                e.StableFrames = 0;
            }
            if (!e.IsBatchable) Others.Add(r);
            else if (e.Sector != null) { }
            else if (e.StableFrames >= StableFramesToBake) SectorOf(e).Add(e);
            else Moving.Add(e);
        }
        DropUnseen();
        Rebuilt = 0;
        for (int i = _sectors.Count - 1; i >= 0; i--)
        {
            var s = _sectors[i];
            if (!s.Dirty) continue;
            if (s.Members.Count == 0)
            {
                s.Gpu.Dispose();
                _sectorsByKey.Remove(s.Key);
                _sectors.RemoveAt(i);
                _spareSectors.Push(s);
                continue;
            }
            s.Rebuild(_scratch);
            Rebuilt++;
        }
    }

    // Renderers that were disabled or destroyed leave their sector this frame. The entries of destroyed ones are
    // forgotten later; those of disabled ones are kept, so a pooled object that comes back costs no new entry.
    private void DropUnseen()
    {
        for (int i = 0; i < _sectors.Count; i++)
        {
            var members = _sectors[i].Members;
            for (int k = members.Count - 1; k >= 0; k--)
            {
                var e = members[k];
                if (e.LastSeen != _frame) _sectors[i].Remove(e);
            }
        }
        if (_frame % 60 != 0) return;
        foreach (var (r, e) in _entries)
            if (_frame - e.LastSeen > 60 && r.IsDestroyed) _stale.Add(r);
        for (int i = 0; i < _stale.Count; i++) _entries.Remove(_stale[i]);
        _stale.Clear();
    }

    private StaticSector SectorOf(BatchEntry e)
    {
        long index = (long)MathF.Floor(e.Bounds.Center.Z / SectorLength);
        long key = (long)e.Layer << 40 ^ (index & 0xFFFFFFFFFFL);
        if (!_sectorsByKey.TryGetValue(key, out var s))
        {
            // Sectors behind the runner empty as the ones ahead fill: the emptied ones serve again.
            if (_spareSectors.TryPop(out s)) s.Reuse(key, e.Layer);
            else s = new StaticSector(key, e.Layer, _newMeshes());
            _sectorsByKey.Add(key, s);
            _sectors.Add(s);
        }
        return s;
    }

    public void Dispose()
    {
        foreach (var s in _sectors) s.Gpu.Dispose();
        _sectors.Clear();
        _spareSectors.Clear();
        _sectorsByKey.Clear();
        _entries.Clear();
    }
}
