/*
 * Copies each non-empty chunk of a batch into its own raylib mesh, so the batch can be refilled
 * for another sector while these meshes keep being drawn until the next upload or disposal.
 */
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Trellan.Desktop;

/// <summary>GPU meshes holding a copy of a batch's chunks at their exact size, drawn until replaced.</summary>
internal sealed class StaticMeshSet : IStaticMeshes
{
    private readonly List<RlMesh> _meshes = new();

    public int Count => _meshes.Count;
    public int Triangles { get; private set; }

    public void Upload(BatchGeometry batch)
    {
        // Releases the previous bake first; otherwise its meshes would stay in the list and be
        // drawn along with the new ones.
        Dispose();
        Triangles = 0;
        for (int i = 0; i < batch.ChunkCount; i++)
        {
            var c = batch.GetChunk(i);
            if (c.IndexCount == 0) continue;
            var m = new RlMesh(c.VertexCount, c.IndexCount / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            m.AllocTexCoords();
            m.AllocIndices();
            // Only the used front of each array is copied: a quad with 4 vertices and 6 indices
            // takes 12 position floats, 16 colour bytes and 2 triangles.
            c.Positions.AsSpan(0, c.VertexCount * 3).CopyTo(m.VerticesAs<float>());
            c.Normals.AsSpan(0, c.VertexCount * 3).CopyTo(m.NormalsAs<float>());
            c.Colors.AsSpan(0, c.VertexCount * 4).CopyTo(m.ColorsAs<byte>());
            c.Flags.AsSpan(0, c.VertexCount * 2).CopyTo(m.TexCoordsAs<float>());
            c.Indices.AsSpan(0, c.IndexCount).CopyTo(m.IndicesAs<ushort>());
            Raylib.UploadMesh(ref m, false);
            // The mesh is a struct, so it is stored only after the upload has written its GPU ids
            // into it.
            _meshes.Add(m);
            Triangles += c.IndexCount / 3;
        }
    }

    /// <summary>Draws every mesh with an identity model matrix; returns the number of draws.</summary>
    public int Draw(Material material)
    {
        for (int i = 0; i < _meshes.Count; i++) Raylib.DrawMesh(_meshes[i], material, System.Numerics.Matrix4x4.Identity);
        return _meshes.Count;
    }

    /// <summary>
    /// Clearing the list makes a repeated call harmless and leaves the set ready for another
    /// upload, which reused sectors rely on.
    /// </summary>
    public void Dispose()
    {
        for (int i = 0; i < _meshes.Count; i++) Raylib.UnloadMesh(_meshes[i]);
        _meshes.Clear();
    }
}
