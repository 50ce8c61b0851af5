using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// One drawable piece of a mesh's submesh: its own vertices (at most 65,535, for 16-bit indices) and indices. The
/// arrays may hold more than is in use (room for a later refill): <see cref="VertexCount"/> and <see cref="IndexCount"/>
/// say how much of them, from the start, is the chunk now; unset, they are the arrays' lengths.
/// </summary>
public sealed class MeshChunk
{
    private int _vertexCount = -1, _indexCount = -1;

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

    public int VertexCount
    {
        get => _vertexCount < 0 ? Vertices.Length : _vertexCount;
        set => _vertexCount = Math.Clamp(value, 0, Vertices.Length);
    }

    public int IndexCount
    {
        get => _indexCount < 0 ? Indices.Length : _indexCount;
        set => _indexCount = Math.Clamp(value, 0, Indices.Length);
    }

    public int VertexCapacity => Vertices.Length;
    public int IndexCapacity => Indices.Length;
    public int TriangleCount => IndexCount / 3;
}
