using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Trellan.Desktop;

/// <summary>
/// GPU meshes sized for one batch chunk each, refilled from a <see cref="BatchGeometry"/> every frame and drawn
/// with an identity model matrix (the geometry is already in world space).
/// </summary>
internal sealed class BatchUploader : IDisposable
{
    private readonly List<RlMesh> _meshes = new();

    /// <summary>Uploads the batch's chunks and draws each with <paramref name="material"/>.</summary>
    public void Draw(BatchGeometry batch, Material material)
    {
        for (int i = 0; i < batch.ChunkCount; i++)
        {
            var c = batch.GetChunk(i);
            if (c.IndexCount == 0) continue;
            while (_meshes.Count <= i) _meshes.Add(Create());
            var m = _meshes[i];
            Raylib.UpdateMeshBuffer<float>(m, 0, c.Positions.AsSpan(0, c.VertexCount * 3), 0);
            Raylib.UpdateMeshBuffer<float>(m, 1, c.Flags.AsSpan(0, c.VertexCount * 2), 0);
            Raylib.UpdateMeshBuffer<float>(m, 2, c.Normals.AsSpan(0, c.VertexCount * 3), 0);
            Raylib.UpdateMeshBuffer<byte>(m, 3, c.Colors.AsSpan(0, c.VertexCount * 4), 0);
            Raylib.UpdateMeshBuffer<ushort>(m, 6, c.Indices.AsSpan(0, c.IndexCount), 0);
            m.TriangleCount = c.IndexCount / 3;
            Raylib.DrawMesh(m, material, System.Numerics.Matrix4x4.Identity);
        }
    }

    private static RlMesh Create()
    {
        var m = new RlMesh(BatchGeometry.ChunkVertices, BatchGeometry.ChunkIndices / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        m.VerticesAs<float>().Clear();
        m.NormalsAs<float>().Clear();
        m.ColorsAs<byte>().Clear();
        m.TexCoordsAs<float>().Clear();
        m.IndicesAs<ushort>().Clear();
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
