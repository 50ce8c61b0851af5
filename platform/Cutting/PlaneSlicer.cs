using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// Slices the static mesh of an object (its <see cref="MeshFilter"/>) by a plane. <see cref="Slice"/> gives the two
/// hulls as meshes; <see cref="SlicedHull.CreateUpperHull"/> and <see cref="SlicedHull.CreateLowerHull"/> make them
/// scene objects in the object's place. The hulls carry no collider or body: the caller adds what it needs.
/// </summary>
public static class PlaneSlicer
{
    private static readonly PlaneSplitter Splitter = new();

    /// <summary>
    /// The hulls of <paramref name="target"/>'s mesh on either side of the world plane, or null when the object has
    /// no mesh or the plane misses it. <paramref name="crossSection"/> is the material of the cut faces.
    /// </summary>
    public static SlicedHull? Slice(SceneObject? target, Vector3 planePoint, Vector3 planeNormal, Material? crossSection)
    {
        if (!target.IsAlive()) return null;
        var mesh = target!.GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null) return null;
        PieceBuilder.ToLocal(target.Transform, planePoint, planeNormal, out var point, out var normal);
        if (normal == Vector3.Zero) return null;
        var split = Splitter.Split(mesh, point, normal);
        if (split == null) return null;
        var materials = target.GetComponent<MeshRenderer>()?.SharedMaterials ?? Array.Empty<Material?>();
        return new SlicedHull(split.Upper, split.Lower, PieceBuilder.WithCap(materials, mesh.SubMeshCount, crossSection));
    }
}

/// <summary>The two meshes of a sliced object, upper (the side the plane's normal points to) and lower.</summary>
public sealed class SlicedHull
{
    private readonly Material?[] _materials;

    internal SlicedHull(Mesh upper, Mesh lower, Material?[] materials)
    {
        UpperHull = upper;
        LowerHull = lower;
        _materials = materials;
    }

    public Mesh UpperHull { get; }
    public Mesh LowerHull { get; }

    /// <summary>A new scene object drawing the upper hull where <paramref name="original"/> stands, or null when it is gone.</summary>
    public SceneObject? CreateUpperHull(SceneObject? original, Material? crossSection) => Create(original, UpperHull, crossSection, " (Upper)");

    /// <summary>A new scene object drawing the lower hull where <paramref name="original"/> stands, or null when it is gone.</summary>
    public SceneObject? CreateLowerHull(SceneObject? original, Material? crossSection) => Create(original, LowerHull, crossSection, " (Lower)");

    private SceneObject? Create(SceneObject? original, Mesh hull, Material? crossSection, string suffix)
    {
        if (!original.IsAlive() || original!.Scene == null) return null;
        var materials = (Material?[])_materials.Clone();
        if (crossSection != null) materials[^1] = crossSection;
        // Each call makes its own object; a second call must not share (and re-centre) the same mesh.
        var mesh = hull.Clone();
        var piece = PieceBuilder.Create(original.Name + suffix, mesh, original.Transform, materials, original.Layer);
        return original.Scene.Add(piece);
    }
}
