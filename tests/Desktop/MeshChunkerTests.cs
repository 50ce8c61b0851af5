using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

public class MeshChunkerTests
{
    [Fact]
    public void Each_submesh_gets_only_the_vertices_it_uses()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One },
            Colors = new[] { Color.Red, Color.Red, Color.Red, Color.Green, Color.Green },
        };
        mesh.SetSubMeshes(new[] { new[] { 0, 1, 2 }, new[] { 2, 3, 4 } });
        var chunks = new List<MeshChunk>();

        MeshChunker.Split(mesh, chunks);

        Assert.Equal(2, chunks.Count);
        Assert.Equal(new[] { Vector3.UnitY, Vector3.UnitZ, Vector3.One }, chunks[1].Vertices);
        Assert.Equal(new ushort[] { 0, 1, 2 }, chunks[1].Indices);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, chunks[1].Colors[..4]);
        Assert.All(chunks[1].Normals, n => Assert.Equal(Vector3.Zero, n));
    }

    [Fact]
    public void A_mesh_beyond_the_vertex_limit_is_split_without_losing_a_triangle()
    {
        var mesh = MeshBuilder.Plane(10f, 10f, 20, 20);
        var chunks = new List<MeshChunk>();

        MeshChunker.Split(mesh, chunks, maxVertices: 300);

        Assert.True(chunks.Count > 1);
        Assert.All(chunks, c => Assert.True(c.Vertices.Length <= 300));
        Assert.Equal(mesh.TriangleCount, chunks.Sum(c => c.TriangleCount));
        // Every triangle keeps its corner positions.
        var original = new HashSet<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
            original.Add((mesh.Vertices[mesh.Triangles[i]], mesh.Vertices[mesh.Triangles[i + 1]], mesh.Vertices[mesh.Triangles[i + 2]]));
        foreach (var c in chunks)
            for (int i = 0; i < c.Indices.Length; i += 3)
                Assert.Contains((c.Vertices[c.Indices[i]], c.Vertices[c.Indices[i + 1]], c.Vertices[c.Indices[i + 2]]), original);
    }
}
