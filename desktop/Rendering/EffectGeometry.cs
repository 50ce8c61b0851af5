using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Builds the camera-facing and ground-hugging shapes of effects into a batch: particles (squares, cubes or meshes),
/// line ribbons and blob shadows. Everything it adds faces the camera (or up, for shadows).
/// </summary>
public static class EffectGeometry
{
    private const int ShadowSegments = 20;
    private static readonly Mesh UnitCube = MeshBuilder.Cube(1f);

    /// <summary>The particles of one effect; <paramref name="tint"/> is the effect material's colour (white without one).</summary>
    public static void AddParticles(BatchGeometry batch, ParticleEffect fx, Color tint, float unlit, float noFog, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        var back = -Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var particles = fx.Particles;
        var mesh = fx.ParticleShape switch
        {
            ParticleShape.Cube => UnitCube,
            ParticleShape.Mesh => fx.ParticleMesh,
            _ => null,
        };
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            var center = fx.GetWorldPosition(p);
            var color = p.Color * tint;
            if (mesh != null && mesh.VertexCount <= BatchGeometry.ChunkVertices && mesh.VertexCount > 0)
            {
                var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(center);
                batch.AddMesh(mesh, 0, world, color, unlit, noFog, false);
                continue;
            }
            float half = p.Size * 0.5f;
            float a = p.Angle * Euler.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
            var r = (right * cos + up * sin) * half;
            var u = (up * cos - right * sin) * half;
            // Clockwise as the camera sees it: bottom-left, top-left, top-right, bottom-right.
            batch.AddQuad(center - r - u, center - r + u, center + r + u, center + r - u, back, BatchGeometry.Pack(color), 1f, noFog);
        }
    }

    /// <summary>A line as a flat ribbon turned toward the camera at every point.</summary>
    public static void AddLine(BatchGeometry batch, LineRenderer line, Color color, float noFog, Vector3 cameraPosition)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        int segments = line.Loop ? n : n - 1;
        uint rgba = BatchGeometry.Pack(color);
        int first = batch.Begin(n * 2, segments * 6);
        for (int i = 0; i < n; i++)
        {
            var p = line.GetWorldPosition(i);
            var prev = i > 0 ? line.GetWorldPosition(i - 1) : line.Loop ? line.GetWorldPosition(n - 1) : p;
            var next = i < n - 1 ? line.GetWorldPosition(i + 1) : line.Loop ? line.GetWorldPosition(0) : p;
            var tangent = MathX.SafeNormalize(next - prev);
            var toCamera = MathX.SafeNormalize(cameraPosition - p);
            var side = MathX.SafeNormalize(Vector3.Cross(tangent, toCamera));
            if (side == Vector3.Zero) side = Vector3.UnitX;
            side *= line.GetWidth(i) * 0.5f;
            batch.Vertex(p - side, toCamera, rgba, 1f, noFog);
            batch.Vertex(p + side, toCamera, rgba, 1f, noFog);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = first + s * 2, b = first + (s + 1) % n * 2;
            var pa = line.GetWorldPosition(s);
            var pb = line.GetWorldPosition((s + 1) % n);
            var sideA = batch.GetChunkPosition(a + 1) - batch.GetChunkPosition(a);
            // Keep the front (where cross(v1 - v0, v2 - v0) points) toward the camera.
            bool facing = Vector3.Dot(Vector3.Cross(pb - pa, sideA), cameraPosition - pa) >= 0f;
            if (facing) { batch.Triangle(a, b, b + 1); batch.Triangle(a, b + 1, a + 1); }
            else { batch.Triangle(a, b + 1, b); batch.Triangle(a, a + 1, b + 1); }
        }
    }

    /// <summary>A soft round shadow lying on the ground: dark in the middle, fading to nothing at the rim.</summary>
    public static void AddBlobShadow(BatchGeometry batch, Vector3 center, float radius, float alpha, float noFog)
    {
        uint core = BatchGeometry.Pack(new Color(0f, 0f, 0f, alpha));
        uint mid = BatchGeometry.Pack(new Color(0f, 0f, 0f, alpha * 0.75f));
        uint rim = BatchGeometry.Pack(Color.Clear);
        int c = batch.Begin(1 + ShadowSegments * 2, ShadowSegments * 9);
        batch.Vertex(center, Vector3.UnitY, core, 1f, noFog);
        for (int i = 0; i < ShadowSegments; i++)
        {
            float a = MathF.Tau * i / ShadowSegments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            batch.Vertex(center + dir * (radius * 0.55f), Vector3.UnitY, mid, 1f, noFog);
            batch.Vertex(center + dir * radius, Vector3.UnitY, rim, 1f, noFog);
        }
        for (int i = 0; i < ShadowSegments; i++)
        {
            int m0 = c + 1 + i * 2, r0 = m0 + 1;
            int m1 = c + 1 + (i + 1) % ShadowSegments * 2, r1 = m1 + 1;
            // Angles grow toward -y by the cross product, so each triangle lists the later ring point first to face up.
            batch.Triangle(c, m1, m0);
            batch.Triangle(m0, m1, r1);
            batch.Triangle(m0, r1, r0);
        }
    }
}
