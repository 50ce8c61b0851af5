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

    [Fact]
    public void A_long_mesh_is_cut_into_sectors_that_each_cover_one_stretch()
    {
        // 200 long along z, 1 unit squares: 24-unit sectors give nine pieces.
        var mesh = MeshBuilder.Plane(4f, 200f, 4, 200);
        var chunks = new List<MeshChunk>();

        MeshChunker.Split(mesh, chunks, sectorLength: 24f);

        Assert.Equal(9, chunks.Count);
        Assert.Equal(mesh.TriangleCount, chunks.Sum(c => c.TriangleCount));
        // A triangle goes to the sector of its centre, so a piece overhangs its stretch by less than one triangle.
        Assert.All(chunks, c => Assert.InRange(c.Bounds.Size.Z, 1f, 24f + 2f));
        Assert.All(chunks, c => Assert.All(c.Vertices, v => Assert.True(c.Bounds.Contains(v))));
        var starts = chunks.Select(c => c.Bounds.Min.Z).OrderBy(z => z).ToArray();
        for (int i = 1; i < starts.Length; i++) Assert.InRange(starts[i] - starts[i - 1], 23f, 25f);
    }

    [Fact]
    public void A_mesh_shorter_than_two_sectors_stays_whole()
    {
        var mesh = MeshBuilder.Plane(4f, 40f, 4, 40);
        var chunks = new List<MeshChunk>();

        MeshChunker.Split(mesh, chunks, sectorLength: 24f);

        Assert.Single(chunks);
    }
}
