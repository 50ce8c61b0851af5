using System.Runtime.CompilerServices;

namespace Trellan.Platform;

/// <summary>
/// The part of the canvas plane a scene's window shows, in canvas pixels. The game is laid out in the 1080 x 1920
/// column of <see cref="Screen"/>; a window wider than 9:16 shows more of the plane to the left and right of it
/// (x below 0 and above 1080, the full 1920 in height), and the cameras draw across all of it at the same vertical
/// field of view. A tall window shows the column alone (the host letterboxes it). Hosts set it from their window;
/// without one (tests, headless runs) it is the column.
/// </summary>
public sealed class ScreenArea
{
    private static readonly ConditionalWeakTable<Scene, ScreenArea> ByScene = new();
    private static readonly ScreenArea Detached = new();

    public static ScreenArea Of(Scene? scene) => scene == null ? Detached : ByScene.GetValue(scene, _ => new ScreenArea());

    /// <summary>The visible part of the canvas plane: the column, or a wider rectangle centred on it.</summary>
    public Rect Visible { get; private set; } = Column;

    public float Aspect => Visible.Width / Visible.Height;

    public static Rect Column => new(0f, 0f, Screen.Width, Screen.Height);

    /// <summary>Shows what a window of the given size shows (a size of zero or less counts as the column).</summary>
    public void FitWindow(float windowWidth, float windowHeight)
    {
        if (ReferenceEquals(this, Detached)) return;
        Visible = ForWindow(windowWidth, windowHeight);
    }

    /// <summary>The visible part of the canvas plane in a window of the given size.</summary>
    public static Rect ForWindow(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0f) || !(windowHeight > 0f)) return Column;
        float width = MathF.Max(Screen.Width, Screen.Height * windowWidth / windowHeight);
        return new Rect((Screen.Width - width) / 2f, 0f, width, Screen.Height);
    }
}
