using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// The still objects of one layer in one stretch of the track, baked into GPU meshes that are drawn as they are
/// every frame and rebuilt only when a member moves, changes or goes.
/// </summary>
internal sealed class StaticSector
{
    public StaticSector(long key, int layer, IStaticMeshes gpu) { Key = key; Layer = layer; Gpu = gpu; }

    public long Key { get; private set; }
    public int Layer { get; private set; }

    /// <summary>Makes an emptied sector (its GPU meshes released) the sector of another stretch.</summary>
    public void Reuse(long key, int layer)
    {
        Key = key;
        Layer = layer;
        Members.Clear();
        Dirty = false;
    }
    public readonly List<BatchEntry> Members = new();
    public IStaticMeshes Gpu { get; }
    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }
    /// <summary>True when every member is fogged.</summary>
    public bool Fogged { get; private set; }
    public bool Dirty;
    public Bounds Bounds;
    /// <summary>Scratch for sorting by view depth.</summary>
    public float Depth;

    public void Add(BatchEntry e)
    {
        e.Sector = this;
        Members.Add(e);
        Dirty = true;
    }

    public void Remove(BatchEntry e)
    {
        int i = Members.IndexOf(e);
        if (i >= 0)
        {
            Members[i] = Members[^1];
            Members.RemoveAt(Members.Count - 1);
        }
        e.Sector = null;
        Dirty = true;
    }

    /// <summary>Bakes the members again through <paramref name="scratch"/>.</summary>
    public void Rebuild(BatchGeometry scratch)
    {
        scratch.Clear();
        Fogged = true;
        for (int i = 0; i < Members.Count; i++)
        {
            Fogged &= Members[i].Fogged;
            Members[i].AddTo(scratch);
            if (i == 0) Bounds = Members[i].Bounds;
            else Bounds.Encapsulate(Members[i].Bounds);
        }
        Gpu.Upload(scratch);
        VertexCount = scratch.VertexCount;
        int indices = 0;
        for (int i = 0; i < scratch.ChunkCount; i++) indices += scratch.GetChunk(i).IndexCount;
        TriangleCount = indices / 3;
        Dirty = false;
    }
}
