using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>One drawable piece of a mesh's submesh: its own vertices (at most 65,535, for 16-bit indices) and indices.</summary>
public sealed class MeshChunk
{
    public required int SubMesh { get; init; }
    public required Vector3[] Vertices { get; init; }
    /// <summary>One per vertex; zero where the mesh has no normals.</summary>
    public required Vector3[] Normals { get; init; }
    /// <summary>RGBA bytes, four per vertex; white where the mesh has no colours.</summary>
    public required byte[] Colors { get; init; }
    public required ushort[] Indices { get; init; }
    /// <summary>The mesh vertex each chunk vertex was taken from; null when they are the mesh's vertices in order.</summary>
    public int[]? Source { get; init; }
    /// <summary>The box around the chunk's vertices, in the mesh's space.</summary>
    public Bounds Bounds { get; set; }
    public int TriangleCount => Indices.Length / 3;
}
