using System.Runtime.CompilerServices;

namespace Trellan.Platform;

/// <summary>
/// The part of the canvas plane a scene's window shows, in canvas pixels. The game is laid out in the 1080 x 1920
/// column of <see cref="Screen"/>; a window wider than 9:16 shows more of the plane to the left and right of it
/// (x below 0 and above 1080, the full 1920 in height), and the cameras draw across all of it at the same vertical
/// field of view. A tall window shows the column alone (the host letterboxes it). Hosts set it from their window;
/// without one (tests, headless runs) it is the column.
/// A wide window less than 960 pixels high would show the column's text smaller than the 540 x 960 window does;
/// there <see cref="UiScale"/> says how much larger screens draw their UI (<see cref="CanvasZoom"/>), using the room
/// beside the column.
/// </summary>
public sealed class ScreenArea
{
    private static readonly ConditionalWeakTable<Scene, ScreenArea> ByScene = new();
    private static readonly ScreenArea Detached = new();

    public static ScreenArea Of(Scene? scene) => scene == null ? Detached : ByScene.GetValue(scene, _ => new ScreenArea());

    /// <summary>The visible part of the canvas plane: the column, or a wider rectangle centred on it.</summary>
    public Rect Visible { get; private set; } = Column;

    public float Aspect => Visible.Width / Visible.Height;

    /// <summary>
    /// How much larger than the column's own scale the UI is drawn: 1, or more in a short wide window, so a canvas
    /// pixel is at least <see cref="MinWindowScale"/> window pixels. It grows only as far as two such enlarged columns
    /// fit side by side (the widest arrangement a screen makes) and never past <see cref="MaxUiScale"/>.
    /// </summary>
    public float UiScale { get; private set; } = 1f;

    /// <summary>Window pixels per canvas pixel in the default 540 x 960 window: text is never drawn smaller where there is room.</summary>
    public const float MinWindowScale = 0.5f;
    /// <summary>The most the UI is enlarged: a screen's content taller than 1920 / this would not fit.</summary>
    public const float MaxUiScale = 1.4f;
    /// <summary>Canvas pixels kept free at each side of, and between, two columns side by side.</summary>
    public const float SideBySideGap = 60f;

    public static Rect Column => new(0f, 0f, Screen.Width, Screen.Height);

    /// <summary>Shows what a window of the given size shows (a size of zero or less counts as the column).</summary>
    public void FitWindow(float windowWidth, float windowHeight)
    {
        if (ReferenceEquals(this, Detached)) return;
        Visible = ForWindow(windowWidth, windowHeight);
        UiScale = UiScaleFor(windowWidth, windowHeight);
    }

    /// <summary>The <see cref="UiScale"/> of a window of the given size.</summary>
    public static float UiScaleFor(float windowWidth, float windowHeight)
    {
        var visible = ForWindow(windowWidth, windowHeight);
        if (!(windowHeight > 0f) || visible.Width <= Screen.Width) return 1f;
        float wanted = MinWindowScale * Screen.Height / windowHeight;
        float room = (visible.Width - 3f * SideBySideGap) / (2f * Screen.Width);
        return Math.Clamp(MathF.Min(wanted, room), 1f, MaxUiScale);
    }

    /// <summary>The visible part of the canvas plane in a window of the given size.</summary>
    public static Rect ForWindow(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0f) || !(windowHeight > 0f)) return Column;
        float width = MathF.Max(Screen.Width, Screen.Height * windowWidth / windowHeight);
        return new Rect((Screen.Width - width) / 2f, 0f, width, Screen.Height);
    }
}
