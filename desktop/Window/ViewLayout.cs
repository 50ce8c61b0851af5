using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Where the game's 9:16 view (the 1080 x 1920 canvas and the 3D view under it) sits in a window: as large as
/// fits, centred, with bars on the other sides. Coordinates are window pixels, top-left origin.
/// </summary>
public readonly record struct ViewLayout(int X, int Y, int Width, int Height)
{
    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale => Width / Screen.Width;
    public Vector2 Origin => new(X, Y);

    /// <summary>The largest 9:16 area that fits a window of the given size, centred and on whole pixels.</summary>
    public static ViewLayout Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(windowWidth / Screen.Width, windowHeight / Screen.Height);
        int w = Math.Clamp((int)MathF.Round(Screen.Width * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(Screen.Height * scale), 1, windowHeight);
        return new ViewLayout((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / (Height / Screen.Height));

    public Vector2 CanvasToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * (Height / Screen.Height));

    /// <summary>The same layout in framebuffer pixels, for a framebuffer <paramref name="dpi"/> times the window size.</summary>
    public ViewLayout ToFramebuffer(float dpi) =>
        dpi == 1f ? this : new ViewLayout((int)MathF.Round(X * dpi), (int)MathF.Round(Y * dpi), (int)MathF.Round(Width * dpi), (int)MathF.Round(Height * dpi));
}
