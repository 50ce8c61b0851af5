namespace Trellan.Platform;

/// <summary>
/// Marks what a <see cref="MeshCutter"/> can cut. The shape cut is, in this order of preference: the current pose of
/// <see cref="SkinnedRenderer"/> (baked), the mesh of a <see cref="MeshFilter"/> and renderer on this object (cut with
/// its own materials), or the mesh renderers under <see cref="Root"/> (this object when unset), baked.
/// </summary>
public sealed class MeshTarget : Component
{
    public SkinnedMeshRenderer? SkinnedRenderer;
    /// <summary>The hierarchy baked when there is no skinned renderer and no mesh of its own; this object when null.</summary>
    public Transform? Root;
    /// <summary>Material of the faces the cut opens; the cutter's default when null.</summary>
    public Material? CrossSectionMaterial;
    /// <summary>Material of a baked surface (its colours are in the vertices); the cutter's default when null.</summary>
    public Material? SurfaceMaterial;
    /// <summary>The figure's ragdoll, when it has one: pieces that keep a share of its bones list them (see <see cref="Ragdoll"/>).</summary>
    public Ragdoll? Ragdoll;
    /// <summary>
    /// Cut a figure's coarse mesh (<see cref="SkinnedMeshRenderer.LodMesh"/>) instead of its full one: its pieces are
    /// small, tumbling and short-lived, and at full detail (each keeping half the figure, plus its cap) they are most
    /// of what a fight draws.
    /// </summary>
    public bool CutCoarse;
    /// <summary>Deactivate this object once its pieces exist. Off by default: the game hides what it cut itself
    /// (an enemy goes back to its pool, a money tank deactivates itself).</summary>
    public bool DeactivateOnCut;

    /// <summary>The transform whose space the cut shape is in, and which the pieces start from.</summary>
    internal Transform Frame => SkinnedRenderer != null ? SkinnedRenderer.Transform : OwnMesh != null ? Transform : Root ?? Transform;

    internal MeshFilter? OwnMesh => SkinnedRenderer == null && GetComponent<MeshFilter>() is { Mesh: not null } f && GetComponent<MeshRenderer>() != null ? f : null;
}
