using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// What a batchable renderer looked like when last seen: its mesh and version, world matrix and the look of each
/// submesh's material. Any difference means its batched geometry is out of date.
/// </summary>
internal sealed class BatchEntry
{
    public readonly MeshRenderer Renderer;
    public Mesh? Mesh;
    public int MeshVersion;
    public Matrix4x4 World;
    public int Layer;
    public Bounds Bounds;
    public Material?[] Materials = Array.Empty<Material?>();
    public Color[] Colors = Array.Empty<Color>();
    public byte[] Flags = Array.Empty<byte>();
    /// <summary>Frames in a row it has not changed.</summary>
    public int StableFrames;
    public int LastSeen;
    public StaticSector? Sector;
    /// <summary>Scratch for sorting by view depth.</summary>
    public float Depth;

    public BatchEntry(MeshRenderer renderer) { Renderer = renderer; }

    /// <summary>True when the renderer still matches the snapshot (mesh, version, layer, matrix, materials).</summary>
    public bool Matches(Mesh mesh, in Matrix4x4 world)
    {
        if (!ReferenceEquals(mesh, Mesh) || mesh.Version != MeshVersion || world != World || Renderer.SceneObject.Layer != Layer) return false;
        int subs = mesh.SubMeshCount;
        if (subs != Materials.Length) return false;
        for (int s = 0; s < subs; s++)
        {
            var m = Renderer.GetMaterialForSubMesh(s);
            if (!ReferenceEquals(m, Materials[s])) return false;
            if (m != null && (m.Color != Colors[s] || FlagsOf(m) != Flags[s])) return false;
        }
        return true;
    }

    /// <summary>Takes a new snapshot.</summary>
    public void Capture(Mesh mesh, in Matrix4x4 world)
    {
        Mesh = mesh;
        MeshVersion = mesh.Version;
        World = world;
        Layer = Renderer.SceneObject.Layer;
        Bounds = BoundsMath.Transform(mesh.Bounds, world);
        int subs = mesh.SubMeshCount;
        if (Materials.Length != subs)
        {
            Materials = new Material?[subs];
            Colors = new Color[subs];
            Flags = new byte[subs];
        }
        for (int s = 0; s < subs; s++)
        {
            var m = Renderer.GetMaterialForSubMesh(s);
            Materials[s] = m;
            Colors[s] = m?.Color ?? Color.White;
            Flags[s] = m == null ? (byte)0 : FlagsOf(m);
        }
    }

    /// <summary>Adds the snapshot's geometry to a batch.</summary>
    public void AddTo(BatchGeometry batch)
    {
        var mesh = Mesh!;
        for (int s = 0; s < Materials.Length; s++)
        {
            byte f = Flags[s];
            batch.AddMesh(mesh, s, World, Colors[s], (f & 1) != 0 ? 1f : 0f, (f & 2) != 0 ? 1f : 0f, (f & 4) != 0);
        }
    }

    private static byte FlagsOf(Material m) =>
        (byte)((m.Unlit ? 1 : 0) | (m.UseFog ? 0 : 2) | (m.DoubleSided ? 4 : 0) | (m.Blend != BlendMode.Opaque ? 8 : 0) |
               (m.EmissionColor.R > 0f || m.EmissionColor.G > 0f || m.EmissionColor.B > 0f ? 16 : 0));

    /// <summary>True when every submesh is fogged (so it vanishes wholly beyond the fog's end).</summary>
    public bool Fogged
    {
        get
        {
            for (int s = 0; s < Flags.Length; s++) if ((Flags[s] & 2) != 0) return false;
            return true;
        }
    }

    /// <summary>True when every submesh can go into a batch: opaque and not glowing.</summary>
    public bool IsBatchable
    {
        get
        {
            for (int s = 0; s < Flags.Length; s++) if ((Flags[s] & (8 | 16)) != 0) return false;
            return true;
        }
    }
}
