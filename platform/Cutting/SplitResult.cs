using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// The two parts of a split mesh. <see cref="Upper"/> lies on the side the plane's normal points to. Each part has
/// the source's submeshes followed by its cap (the cross-section) as the last submesh.
/// </summary>
public sealed record SplitResult(Mesh Upper, Mesh Lower, Vector3 PlanePoint, Vector3 PlaneNormal)
{
    /// <summary>The index of the cross-section submesh in either part.</summary>
    public int CapSubMesh => Upper.SubMeshCount - 1;
}
