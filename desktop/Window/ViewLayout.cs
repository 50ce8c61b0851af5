using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Where the game's view sits in a window. A window wider than 9:16 is filled: the 3D view covers all of it and the
/// 1080 x 1920 canvas is a centred column at the window's full height, with more of the canvas plane visible beside
/// it (<see cref="Visible"/>, x below 0 and past 1080). A taller window keeps the 9:16 view as large as fits, centred,
/// with bars above and below. Coordinates are window pixels, top-left origin.
/// </summary>
public readonly record struct ViewLayout(int X, int Y, int Width, int Height)
{
    /// <summary>The part of the canvas plane the view shows (the column, or wider).</summary>
    public Rect Visible => ScreenArea.ForWindow(Width, Height);

    /// <summary>Window pixels per canvas pixel, across.</summary>
    public float Scale => Width / Visible.Width;

    private float ScaleY => Height / Screen.Height;

    /// <summary>The window pixel of the canvas's top-left corner (the column's).</summary>
    public Vector2 Origin => CanvasToWindow(Vector2.Zero);

    /// <summary>The view for a window of the given size: all of a wide window, the largest centred 9:16 area of a tall one.</summary>
    public static ViewLayout Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (windowWidth * Screen.Height >= windowHeight * Screen.Width) return new ViewLayout(0, 0, windowWidth, windowHeight);
        float scale = windowWidth / Screen.Width;
        int h = Math.Clamp((int)MathF.Round(Screen.Height * scale), 1, windowHeight);
        return new ViewLayout(0, (windowHeight - h) / 2, windowWidth, h);
    }

    public Vector2 WindowToCanvas(Vector2 window)
    {
        var visible = Visible;
        return new(visible.X + (window.X - X) / Scale, visible.Y + (window.Y - Y) / ScaleY);
    }

    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        var visible = Visible;
        return new(X + (canvas.X - visible.X) * Scale, Y + (canvas.Y - visible.Y) * ScaleY);
    }

    /// <summary>The same layout in framebuffer pixels, for a framebuffer <paramref name="dpi"/> times the window size.</summary>
    public ViewLayout ToFramebuffer(float dpi) =>
        dpi == 1f ? this : new ViewLayout((int)MathF.Round(X * dpi), (int)MathF.Round(Y * dpi), (int)MathF.Round(Width * dpi), (int)MathF.Round(Height * dpi));
}
