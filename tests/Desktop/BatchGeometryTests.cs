/*
 * Reads BatchGeometry's flat vertex and index arrays back as vectors and checks the triangles that
 * AddMesh put there. Each test fills a batch of its own, so no state passes between them. Facing
 * is judged by cross products, as the renderer judges it: under a mirroring matrix, and for the
 * back copy of a double-sided mesh. The last test fills one chunk to see the next one open.
 */
using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

public class BatchGeometryTests
{
    /// <summary>
    /// Positions holds three floats for each vertex, so vertex 2 is read from elements 6, 7 and 8.
    /// </summary>
    private static Vector3 Position(BatchGeometry.Chunk c, int v) => new(c.Positions[v * 3], c.Positions[v * 3 + 1], c.Positions[v * 3 + 2]);
    private static Vector3 Normal(BatchGeometry.Chunk c, int v) => new(c.Normals[v * 3], c.Normals[v * 3 + 1], c.Normals[v * 3 + 2]);

    // The outward side of every triangle, as the renderer's convention defines the front.
    private static void AssertFacesOutward(BatchGeometry.Chunk c, Vector3 center, int firstIndex, int count)
    {
        for (int i = firstIndex; i < firstIndex + count; i += 3)
        {
            var a = Position(c, c.Indices[i]); var b = Position(c, c.Indices[i + 1]); var d = Position(c, c.Indices[i + 2]);
            // The cross product gives the triangle's front side, and the second vector runs from
            // the centre to its centroid. Their dot product is a valid test only because a box is
            // convex and center lies inside it.
            var front = Vector3.Cross(b - a, d - a);
            Assert.True(Vector3.Dot(front, (a + b + d) / 3f - center) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_box_under_a_matrix_keeps_its_faces_outward_even_when_mirrored(float mirror)
    {
        var batch = new BatchGeometry();
        var center = new Vector3(3f, 1f, 5f);
        // Scale applies first and translation last, so the box stays centred on center. A mirror
        // of -1 makes the determinant -2, which reverses the winding unless AddMesh compensates.
        var world = Matrix4x4.CreateScale(mirror, 2f, 1f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(center);

        batch.AddMesh(MeshBuilder.Cube(1f), 0, world, Color.Red, 0f, 0f, false);

        var c = batch.GetChunk(0);
        // Six faces with four corners of their own make 24 vertices, and two triangles a face make
        // 36 indices.
        Assert.Equal(24, c.VertexCount);
        Assert.Equal(36, c.IndexCount);
        AssertFacesOutward(c, center, 0, 36);
        for (int v = 0; v < c.VertexCount; v++)
        {
            var n = Vector3.Normalize(Normal(c, v));
            Assert.True(Vector3.Dot(n, Position(c, v) - center) > 0f, "normals point out");
        }
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, c.Colors[..4]);
    }

    [Fact]
    public void A_double_sided_surface_gets_a_back_copy_with_turned_normals()
    {
        var batch = new BatchGeometry();
        batch.AddMesh(MeshBuilder.Quad(), 0, Matrix4x4.Identity, Color.White, 1f, 1f, true);

        var c = batch.GetChunk(0);
        Assert.Equal(8, c.VertexCount);
        Assert.Equal(12, c.IndexCount);
        // The quad has four vertices and their copies follow them, so vertex 4 is the back of
        // vertex 0.
        Assert.Equal(-Normal(c, 0), Normal(c, 4));
        var a = Position(c, c.Indices[0]); var front = Vector3.Cross(Position(c, c.Indices[1]) - a, Position(c, c.Indices[2]) - a);
        // Each triangle is followed by its back copy.
        var b = Position(c, c.Indices[3]); var back = Vector3.Cross(Position(c, c.Indices[4]) - b, Position(c, c.Indices[5]) - b);
        Assert.True(Vector3.Dot(front, back) < 0f);
        Assert.Equal(1f, c.Flags[0]);
        Assert.Equal(1f, c.Flags[1]);
    }

    [Fact]
    public void Geometry_beyond_a_chunk_opens_another_and_clear_keeps_nothing()
    {
        var batch = new BatchGeometry();
        var cube = MeshBuilder.Cube(1f);
        int perChunk = BatchGeometry.ChunkVertices / 24;
        // perChunk whole cubes fit in one chunk, so the extra cube must land alone in chunk 1.
        for (int i = 0; i < perChunk + 1; i++) batch.AddMesh(cube, 0, Matrix4x4.Identity, Color.White, 0f, 0f, false);

        Assert.Equal(2, batch.ChunkCount);
        Assert.Equal(24, batch.GetChunk(1).VertexCount);
        Assert.Equal((perChunk + 1) * 24, batch.VertexCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => batch.Begin(BatchGeometry.ChunkVertices + 1, 3));

        batch.Clear();
        Assert.True(batch.IsEmpty);
        Assert.Equal(0, batch.VertexCount);
    }
}
