/*
 * Checks which way the triangles built by EffectGeometry face, for particles, line ribbons and
 * blob shadows. Each test adds one effect to a fresh batch, and AssertAllFace compares every
 * triangle with the direction it should face, given as a function of the triangle's first corner.
 * Particles and lines need a scene to own their components; the shadow is built from plain
 * numbers.
 */
using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

[Collection("Scene")]
public class EffectGeometryTests
{
    private static Vector3 P(BatchGeometry.Chunk c, int v) => new(c.Positions[v * 3], c.Positions[v * 3 + 1], c.Positions[v * 3 + 2]);

    private static void AssertAllFace(BatchGeometry batch, Func<Vector3, Vector3> toward)
    {
        var c = batch.GetChunk(0);
        Assert.True(c.IndexCount > 0);
        for (int i = 0; i < c.IndexCount; i += 3)
        {
            var a = P(c, c.Indices[i]);
            var front = Vector3.Cross(P(c, c.Indices[i + 1]) - a, P(c, c.Indices[i + 2]) - a);
            // A triangle with almost no area has no usable direction, so it is passed over.
            if (front.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(front, toward(a)) > 0f, $"triangle {i / 3} faces away");
        }
    }

    [Fact]
    public void Particle_squares_face_the_camera()
    {
        using var scene = new Scene();
        var fx = scene.CreateObject("Fx").AddComponent<ParticleEffect>();
        fx.Count = 10;
        // Particles exist only after the scene has run, so it is stepped before the geometry is
        // built.
        new HeadlessHost(scene).Step(2);
        var batch = new BatchGeometry();
        var eye = new Vector3(1f, 5f, -8f);
        // The direction from the eye to the origin is -eye, so this camera looks at the origin.
        var rotation = MathX.LookRotation(-eye);

        EffectGeometry.AddParticles(batch, fx, Color.White, 0f, 0f, eye, rotation);

        Assert.Equal(fx.AliveCount * 4, batch.VertexCount);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The squares lie parallel to the screen, so one direction serves them all, wherever each
        // particle is.
        AssertAllFace(batch, _ => -forward);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 10f, -10f)]
    [InlineData(5f, 0.5f, 2f)]
    [InlineData(-4f, 3f, 12f)]
    public void Line_ribbons_face_the_camera_wherever_it_is(float x, float y, float z)
    {
        using var scene = new Scene();
        var line = scene.CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0f, 0.5f, 0f), new Vector3(1f, 0.5f, 3f), new Vector3(0f, 1f, 6f) });
        var batch = new BatchGeometry();
        var eye = new Vector3(x, y, z);

        EffectGeometry.AddLine(batch, line, Color.White, 0f, eye);

        // Three points with a vertex on either side make six.
        Assert.Equal(6, batch.VertexCount);
        // Unlike the particles, a ribbon is turned towards the eye's position, so the direction
        // differs from corner to corner.
        AssertAllFace(batch, p => eye - p);
    }

    [Fact]
    public void Blob_shadows_face_up_and_fade_to_nothing_at_the_rim()
    {
        var batch = new BatchGeometry();
        EffectGeometry.AddBlobShadow(batch, new Vector3(2f, 0f, 3f), 0.5f, 0.4f, 0f);

        AssertAllFace(batch, _ => Vector3.UnitY);
        var c = batch.GetChunk(0);
        // Colours take four bytes a vertex with alpha last: 0.4 of 255 is 102 at vertex 0, while
        // vertex 2, on the rim, has alpha 0.
        Assert.Equal(102, c.Colors[3]);
        Assert.Equal(0, c.Colors[2 * 4 + 3]);
    }
}
