using System.Numerics;
using Trellan.Platform;

/// <summary>
/// The loadout in a short wide window (<see cref="ScreenArea.UiScale"/> above 1), where the portrait column would
/// draw its text small: the merge board (the sword's slot panel and the grid, with the captions over them) stands on
/// the left, and the top bar and the controls (stat bars, buy and start buttons) on the right, one above the other,
/// each drawn at the UI scale with equal gaps around them. Everything keeps its canvas coordinates; only where it is
/// drawn changes, so presses and drags find it where it is shown. Elsewhere the column stays as it is.
/// </summary>
public static class LandscapeLoadout
{
    /// <summary>The rows of the column the merge board takes: the slot panel's top to the grid board's bottom.</summary>
    public static float BoardTop => MergeAreaBuilder.SlotBoard.Y;
    public static float BoardBottom => MergeAreaBuilder.GridBoard.YMax;

    /// <summary>Where the merge board, its cameras and the captions over it are drawn.</summary>
    public static CanvasZoom Board(ScreenArea area)
    {
        float k = area.UiScale;
        if (k <= 1f) return CanvasZoom.Identity;
        var source = new Vector2(0f, (BoardTop + BoardBottom) / 2f);
        return CanvasZoom.About(source, k, new Vector2(area.Visible.X + Gap(area), Screen.Height / 2f));
    }

    /// <summary>Where the top bar (level, coins, toggles) is drawn: the right-hand column's top.</summary>
    public static CanvasZoom TopBar(ScreenArea area) =>
        area.UiScale <= 1f ? CanvasZoom.Identity : CanvasZoom.About(Vector2.Zero, area.UiScale, new Vector2(SideLeft(area), 0f));

    /// <summary>Where the controls (stats, buy, start) are drawn: the right-hand column's bottom.</summary>
    public static CanvasZoom Controls(ScreenArea area) =>
        area.UiScale <= 1f
            ? CanvasZoom.Identity
            : CanvasZoom.About(new Vector2(0f, Screen.Height), area.UiScale, new Vector2(SideLeft(area), Screen.Height));

    /// <summary>Gives the loadout's three groups and the merge area's cameras their zooms.</summary>
    public static void Apply(RectTransform topBar, RectTransform board, RectTransform controls, params Camera[] boardCameras)
    {
        topBar.Zoom = (area, _) => TopBar(area);
        board.Zoom = (area, _) => Board(area);
        controls.Zoom = (area, _) => Controls(area);
        foreach (var camera in boardCameras) camera.Zoom = Board;
    }

    // The free width left and right of, and between, the two enlarged columns, shared equally.
    private static float Gap(ScreenArea area) => (area.Visible.Width - 2f * Screen.Width * area.UiScale) / 3f;

    private static float SideLeft(ScreenArea area) => area.Visible.X + 2f * Gap(area) + Screen.Width * area.UiScale;
}
