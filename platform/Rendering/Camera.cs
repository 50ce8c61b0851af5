using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A view of the scene from its object's position looking along its forward (+z) axis, over the visible part of
/// the canvas plane (<see cref="ScreenArea"/>: the 9:16 column of <see cref="Screen"/>, or wider in a wide window,
/// at the same vertical field of view). Cameras draw in ascending <see cref="Depth"/>. The math is left-handed like the
/// world: in view space +x is right, +y up and +z forward, so a point right of the camera's axis lands on the right
/// half of the screen. Screen points are canvas pixels (top-left origin, y down; x runs below 0 and past 1080 in a
/// wide window) with z the distance along the view axis; viewport points have x and y in 0..1 across the visible area.
/// A <see cref="Zoom"/> draws the camera's whole picture larger and elsewhere on the canvas plane, like a UI element's
/// zoom (the merge area beside its panel in a short wide window); screen points and the projection include it,
/// viewport points do not.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public bool Orthographic;
    /// <summary>Half the height of the view in world units when orthographic.</summary>
    public float OrthographicSize = 5f;
    public Color BackgroundColor = Color.FromBytes(87, 203, 255);
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public float Depth;
    /// <summary>Marks the main camera; among marked cameras the first active one wins.</summary>
    public bool IsMain;
    public LayerMask CullingMask = LayerMask.Everything;
    /// <summary>Drawn after the screen-space canvases, for what must sit above the whole UI (a piece being dragged).</summary>
    public bool DrawOverScreenUi;
    /// <summary>How the camera's picture is drawn in the current window (null: over the visible area as it is).</summary>
    public Func<ScreenArea, CanvasZoom>? Zoom;

    /// <summary>The camera's zoom in its scene's window.</summary>
    public CanvasZoom CurrentZoom => Zoom?.Invoke(ScreenArea.Of(Scene)) ?? CanvasZoom.Identity;

    /// <summary>The main camera of the current scene, or null.</summary>
    public static Camera? Main => Scene.Current is { } s ? GetMain(s) : null;

    /// <summary>The first active camera marked <see cref="IsMain"/>; without one, the active camera of highest depth (first wins a tie).</summary>
    public static Camera? GetMain(Scene scene)
    {
        var cameras = RenderRegistry.Of(scene).Cameras;
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsMain) return c;
            if (best == null || c.Depth > best.Depth) best = c;
        }
        return best;
    }

    public float Aspect => ScreenArea.Of(Scene).Aspect;

    private Rect Visible => ScreenArea.Of(Scene).Visible;

    /// <summary>World to view space (row vectors: v * matrix), rotation and position only.</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    /// <summary>View space to clip space, left-handed, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = MathF.Max(Near, 1e-4f), far = MathF.Max(Far, near + 1e-3f);
            if (Orthographic)
            {
                float h = MathF.Max(OrthographicSize, 1e-4f) * 2f;
                return Matrix4x4.CreateOrthographicLeftHanded(h * Aspect, h, near, far) * ZoomMatrix();
            }
            float fov = Math.Clamp(FieldOfView, 0.01f, 179f) * Euler.Deg2Rad;
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, Aspect, near, far) * ZoomMatrix();
        }
    }

    // The zoom in clip space: x and y scaled and moved (by multiples of w, so the move survives the divide), z kept.
    private Matrix4x4 ZoomMatrix()
    {
        var zoom = CurrentZoom;
        if (zoom.IsIdentity) return Matrix4x4.Identity;
        var area = Visible;
        float k = zoom.Scale;
        float bx = k - 1f + 2f * ((k - 1f) * area.X + zoom.Offset.X) / area.Width;
        float by = 1f - k - 2f * ((k - 1f) * area.Y + zoom.Offset.Y) / area.Height;
        return new Matrix4x4(k, 0, 0, 0, 0, k, 0, 0, 0, 0, 1, 0, bx, by, 0, 1);
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>The view matrix to draw with: <see cref="ViewMatrix"/> moved by a running <see cref="CameraShake"/>.</summary>
    public Matrix4x4 RenderViewMatrix
    {
        get
        {
            var shake = GetComponent<CameraShake>();
            if (shake == null || !shake.IsShaking) return ViewMatrix;
            var rot = Transform.Rotation;
            return ViewFrom(Transform.Position + Vector3.Transform(shake.Offset, rot), rot);
        }
    }

    private static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Screen pixels (x, y) and distance along the view axis (z). A point behind the camera has z below 0.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var area = Visible;
        var p = CurrentZoom.Apply(new Vector2(area.X + v.X * area.Width, area.Y + v.Y * area.Height));
        return new Vector3(p.X, p.Y, v.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> with x and y in 0..1 across the screen (top-left origin).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float x, y;
        if (Orthographic)
        {
            float h = MathF.Max(OrthographicSize, 1e-4f);
            x = view.X / (h * Aspect); y = view.Y / h;
        }
        else
        {
            float t = MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * Euler.Deg2Rad / 2f);
            float z = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
            x = view.X / (z * t * Aspect); y = view.Y / (z * t);
        }
        return new Vector3(x * 0.5f + 0.5f, 0.5f - y * 0.5f, view.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ToViewport(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(v.X, v.Y, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var view = ViewportToView(viewport.X, viewport.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through screen pixel <paramref name="screen"/>, with a unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ToViewport(screen));

    private Vector2 ToViewport(Vector2 screen)
    {
        var area = Visible;
        screen = CurrentZoom.Invert(screen);
        return new Vector2((screen.X - area.X) / area.Width, (screen.Y - area.Y) / area.Height);
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float near = MathF.Max(Near, 1e-4f);
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(ViewportToView(viewport.X, viewport.Y, near), rot);
        Vector3 dir = Orthographic
            ? Vector3.Transform(Vector3.UnitZ, rot)
            : Vector3.Transform(Vector3.Normalize(ViewportToView(viewport.X, viewport.Y, 1f)), rot);
        return new Ray(origin, Vector3.Normalize(dir));
    }

    private Vector3 ViewportToView(float vx, float vy, float depth)
    {
        float nx = vx * 2f - 1f, ny = 1f - vy * 2f;
        if (Orthographic)
        {
            float h = MathF.Max(OrthographicSize, 1e-4f);
            return new Vector3(nx * h * Aspect, ny * h, depth);
        }
        float t = MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * Euler.Deg2Rad / 2f);
        return new Vector3(nx * depth * t * Aspect, ny * depth * t, depth);
    }

    protected override void OnEnable()
    {
        if (Scene is { } s) RenderRegistry.Of(s).Add(this);
    }

    protected override void OnDisable()
    {
        if (Scene is { } s) RenderRegistry.Of(s).Remove(this);
    }
}
