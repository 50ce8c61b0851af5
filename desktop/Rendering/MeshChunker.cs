using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Cuts a mesh into GPU-sized pieces: one or more chunks per submesh, each with only the vertices its triangles
/// use, renumbered, and never more than the vertex limit of 16-bit indices. A mesh longer than two sectors along its
/// longer horizontal axis (x or z) is also cut into sectors of that length, each triangle going to the sector of its
/// centre, so that a long ground or a row of decorations can be drawn sector by sector where it is seen.
/// </summary>
public static class MeshChunker
{
    public const int MaxVertices = 65535;

    public static void Split(Mesh mesh, List<MeshChunk> results, int maxVertices = MaxVertices, float sectorLength = float.PositiveInfinity)
    {
        maxVertices = Math.Clamp(maxVertices, 3, MaxVertices);
        var tris = mesh.Triangles;
        int subCount = mesh.SubMeshCount;
        var bounds = mesh.Bounds;
        int axis = bounds.Extents.Z >= bounds.Extents.X ? 2 : 0;
        float length = axis == 2 ? bounds.Size.Z : bounds.Size.X;
        int sectors = length > 2f * sectorLength ? (int)MathF.Ceiling(length / sectorLength) : 1;
        if (subCount == 1 && sectors == 1 && mesh.VertexCount <= maxVertices)
        {
            var indices = new ushort[tris.Length - tris.Length % 3];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)tris[i];
            results.Add(Build(mesh, 0, null, mesh.VertexCount, indices));
            return;
        }
        float start = axis == 2 ? bounds.Min.Z : bounds.Min.X;
        var verts = mesh.Vertices;
        var map = new int[mesh.VertexCount];
        var used = new List<int>();
        var chunkIndices = new List<ushort>();
        var sectorOf = new int[tris.Length / 3];
        for (int s = 0; s < subCount; s++)
        {
            var sub = mesh.GetSubMesh(s);
            int end = sub.IndexStart + sub.IndexCount - sub.IndexCount % 3;
            if (sectors > 1)
                for (int i = sub.IndexStart; i < end; i += 3)
                {
                    var c = (verts[tris[i]] + verts[tris[i + 1]] + verts[tris[i + 2]]) / 3f;
                    sectorOf[i / 3] = Math.Clamp((int)(((axis == 2 ? c.Z : c.X) - start) / sectorLength), 0, sectors - 1);
                }
            for (int sector = 0; sector < sectors; sector++)
            {
                Array.Fill(map, -1);
                used.Clear(); chunkIndices.Clear();
                for (int i = sub.IndexStart; i < end; i += 3)
                {
                    if (sectors > 1 && sectorOf[i / 3] != sector) continue;
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (map[tris[i + k]] < 0) fresh++;
                    if (used.Count + fresh > maxVertices)
                    {
                        results.Add(Build(mesh, s, used, used.Count, chunkIndices.ToArray()));
                        foreach (int v in used) map[v] = -1;
                        used.Clear(); chunkIndices.Clear();
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        int v = tris[i + k];
                        if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                        chunkIndices.Add((ushort)map[v]);
                    }
                }
                if (chunkIndices.Count > 0) results.Add(Build(mesh, s, used, used.Count, chunkIndices.ToArray()));
            }
        }
    }

    // source == null means the chunk uses the mesh's vertices as they are.
    private static MeshChunk Build(Mesh mesh, int subMesh, List<int>? source, int count, ushort[] indices)
    {
        var verts = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new byte[count * 4];
        bool hasNormals = mesh.Normals.Length == mesh.VertexCount;
        bool hasColors = mesh.HasColors;
        for (int i = 0; i < count; i++)
        {
            int v = source == null ? i : source[i];
            verts[i] = mesh.Vertices[v];
            if (hasNormals) normals[i] = mesh.Normals[v];
            var c = hasColors ? mesh.Colors[v] : Color.White;
            colors[i * 4] = c.R8; colors[i * 4 + 1] = c.G8; colors[i * 4 + 2] = c.B8; colors[i * 4 + 3] = c.A8;
        }
        var bounds = count == 0 ? default : new Bounds(verts[0], Vector3.Zero);
        for (int i = 1; i < count; i++) bounds.Encapsulate(verts[i]);
        return new MeshChunk { SubMesh = subMesh, Vertices = verts, Normals = normals, Colors = colors, Indices = indices, Source = source?.ToArray(), Bounds = bounds };
    }
}
