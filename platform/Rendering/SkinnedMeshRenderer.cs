namespace Trellan.Platform;

/// <summary>
/// A posed figure: the mesh renderers under <see cref="Root"/> (this object when unset) moved by their transforms
/// as the figure animates. It draws nothing itself; <see cref="BakeMesh()"/> freezes the current pose into one
/// static mesh, each part tinted by its material colour, so the pose can be sliced or kept as a piece.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Transform? Root;

    public Transform FigureRoot => Root ?? Transform;

    /// <summary>The current pose as one mesh in this object's local space.</summary>
    public Mesh BakeMesh() => MeshBaker.Bake(FigureRoot, Transform);

    public override Bounds Bounds => MeshBaker.GetBounds(FigureRoot);
}
