using System.Numerics;

namespace Trellan.Platform;

/// <summary>Triangle mesh data the renderer uploads. Bump <see cref="Version"/> (via <see cref="MarkChanged"/>) after editing.</summary>
public sealed class Mesh : IAsset
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
