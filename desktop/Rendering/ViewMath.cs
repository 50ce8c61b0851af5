using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// The camera's left-handed view and projection as the GL pipeline takes them. The projection is the camera's own
/// with depth remapped from 0..1 to OpenGL's -1..1, so a point lands on exactly the pixel that
/// <see cref="Camera.WorldToScreenPoint"/> names; seen by GL, front faces then run clockwise on screen, which is why
/// the renderer culls GL's "front" faces.
/// </summary>
public static class ViewMath
{
    // Row-vector matrix taking clip z in 0..w to 2z - w.
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    public static Matrix4x4 Projection(Camera camera) => camera.ProjectionMatrix * DepthToGl;

    /// <summary>The view matrix to draw with (a running camera shake included).</summary>
    public static Matrix4x4 View(Camera camera) => camera.RenderViewMatrix;

    /// <summary>
    /// Canvas pixels of a world point through view and projection, as the GPU places it over the
    /// <paramref name="visible"/> part of the canvas plane (tests compare).
    /// </summary>
    public static Vector2 ToCanvas(Vector3 world, Matrix4x4 view, Matrix4x4 projection, Rect visible)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        return new Vector2(visible.X + (clip.X / clip.W * 0.5f + 0.5f) * visible.Width, visible.Y + (0.5f - clip.Y / clip.W * 0.5f) * visible.Height);
    }

    /// <summary>
    /// The depth-buffer value (0 at the near plane, 1 at the far one) of a world point moved <paramref name="bias"/>
    /// toward the eye; 0 for a point at or behind the near plane.
    /// </summary>
    public static float WindowDepth(Vector3 world, Vector3 eye, float bias, Matrix4x4 view, Matrix4x4 projection)
    {
        var toEye = eye - world;
        float distance = toEye.Length();
        if (distance > 1e-5f) world += toEye / distance * MathF.Min(bias, distance);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (clip.W <= 1e-6f) return 0f;
        return Math.Clamp(clip.Z / clip.W * 0.5f + 0.5f, 0f, 1f);
    }

    /// <summary>The world bend the vertex shader applies: y drops by curve times the square of the z distance.</summary>
    public static Vector3 Bend(Vector3 world, Vector3 cameraPosition, float curve)
    {
        float dz = world.Z - cameraPosition.Z;
        return new Vector3(world.X, world.Y - curve * dz * dz, world.Z);
    }
}
