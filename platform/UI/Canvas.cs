using System.Numerics;

namespace Trellan.Platform;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view across the whole screen (1080 x 1920 canvas pixels).</summary>
    ScreenSpace,
    /// <summary>A panel in the 3D world (labels over enemies and gates), <see cref="Canvas.Size"/> pixels large.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Screen-space canvases are drawn over the 3D view in ascending <see cref="SortOrder"/>
/// (ties in activation order) and take presses; world-space canvases are drawn in the scene at their object's
/// position, facing the camera when <see cref="FaceCamera"/> is set, and never take presses. A canvas inside
/// another is drawn on its own, by its own sort order.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpace;
    public int SortOrder;
    /// <summary>The camera this canvas is shown with (world-space canvases are projected through it; the main camera when unset).</summary>
    public Camera? WorldCamera;
    /// <summary>Pixel size of a world-space canvas.</summary>
    public Vector2 Size = new(400f, 200f);
    /// <summary>World units per canvas pixel of a world-space canvas.</summary>
    public float WorldPixelSize = 0.01f;
    /// <summary>The point of a world-space canvas (0..1, top-left origin) that sits at its object's position.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public bool FaceCamera = true;
    /// <summary>A world-space canvas takes part in the scene's fog and world bend, like a material that uses fog.</summary>
    public bool UseFog = true;
    /// <summary>A screen-space canvas that covers the game (a screen over the run): while one is shown, no world-space canvas is drawn.</summary>
    public bool CoversWorld;

    /// <summary>The canvas's rectangle size in canvas pixels.</summary>
    public Vector2 CanvasSize => RenderMode == CanvasRenderMode.ScreenSpace ? Screen.Size : Size;

    /// <summary>
    /// The world position of a pixel of a world-space canvas. Facing the camera, the canvas's axes are the camera's
    /// right and up; otherwise its object's.
    /// </summary>
    public Vector3 CanvasToWorldPoint(Vector2 pixel, Camera? camera = null)
    {
        var size = Size;
        var scale = Transform.LossyScale;
        var local = new Vector3((pixel.X - size.X * Pivot.X) * WorldPixelSize * scale.X, -(pixel.Y - size.Y * Pivot.Y) * WorldPixelSize * scale.Y, 0f);
        camera ??= WorldCamera ?? (Scene is { } s ? Camera.GetMain(s) : null);
        var rotation = FaceCamera && camera != null ? camera.Transform.Rotation : Transform.Rotation;
        return Transform.Position + Vector3.Transform(local, rotation);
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
