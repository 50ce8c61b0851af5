using System.Numerics;
using Trellan.Platform;

/// <summary>
/// What of the UI follows a window wider than the 1080 x 1920 column: the run's HUD goes to the window's corners and
/// sides and the full-screen covers (dims, flashes) reach its edges, while everything else stays in the column. In a
/// short wide window (<see cref="ScreenArea.UiScale"/> above 1) the HUD grows about the corners and edges it hangs
/// from, and a flow screen's content grows about a point of the column, so text stays as large as in the 540 x 960
/// window.
/// </summary>
public static class WindowAnchors
{
    /// <summary>
    /// The direct children of <paramref name="panel"/> (a canvas) anchored to its left or right side (the HUD in the
    /// top corners, side glows) take their anchors across the window instead of the column, so they sit at the
    /// window's sides; those stretched across it (covers) reach both. An element centred on the column stays in the
    /// middle whatever its anchor, and so does one anchored at the centre. Children of those come along, so an element
    /// placed inside the HUD's containers follows too. Every element hung from one point grows about that point (a
    /// centred one about the column's middle at that height), including those inside a container stretched over the
    /// whole panel.
    /// </summary>
    public static void FollowWindowSides(SceneObject panel)
    {
        foreach (var child in panel.Transform.Children)
        {
            var rect = child.SceneObject.GetComponent<RectTransform>();
            if (rect == null) continue;
            float min = rect.AnchorMin.X, max = rect.AnchorMax.X;
            bool side = min == max && (min == 0f || min == 1f);
            bool across = min == 0f && max == 1f;
            bool centred = IsCentred(rect);
            if (across || (side && !centred)) rect.AnchorToWindow = true;
            GrowAboutAnchor(rect, centred);
        }
    }

    private static void GrowAboutAnchor(RectTransform rect, bool centred)
    {
        if (rect.AnchorMin == rect.AnchorMax)
        {
            rect.Zoom = centred ? AboutColumnMiddle : AboutAnchor;
            return;
        }
        // A container over the whole panel has no point of its own: what hangs inside it grows about its anchors.
        if (rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One && rect.SceneObject.GetComponent<Graphic>() == null)
            foreach (var child in rect.Transform.Children)
                if (child.SceneObject.GetComponent<RectTransform>() is { } inner && inner.AnchorMin == inner.AnchorMax)
                    inner.Zoom = IsCentred(inner) ? AboutColumnMiddle : AboutAnchor;
    }

    private static bool IsCentred(RectTransform rect) => MathF.Abs(rect.GetCanvasRect().Center.X - Screen.Width / 2f) < 1f;

    private static CanvasZoom AboutAnchor(ScreenArea area, Vector2 anchor) => CanvasZoom.About(anchor, area.UiScale);

    private static CanvasZoom AboutColumnMiddle(ScreenArea area, Vector2 anchor) =>
        CanvasZoom.About(new Vector2(Screen.Width / 2f, anchor.Y), area.UiScale);

    /// <summary>The canvas <paramref name="panel"/>'s own graphic (its dim) covers the whole window; its content stays in the column.</summary>
    public static void CoverWindow(SceneObject panel)
    {
        var rect = panel.GetComponent<RectTransform>() ?? panel.AddComponent<RectTransform>().Stretch();
        rect.AnchorToWindow = true;
    }

    /// <summary>
    /// The content of a full-screen panel (every child) grows in a short wide window about the column's middle at
    /// height <paramref name="fixedY"/>, which is chosen so the content's free space above and below keeps its share.
    /// </summary>
    public static void GrowContent(SceneObject panel, float fixedY)
    {
        foreach (var child in panel.Transform.Children)
            if (child.SceneObject.GetComponent<RectTransform>() is { } rect) rect.Zoom = (area, _) => ContentZoom(area, fixedY);
    }

    /// <summary>The zoom <see cref="GrowContent"/> gives, for a camera that draws part of the same screen.</summary>
    public static CanvasZoom ContentZoom(ScreenArea area, float fixedY) => CanvasZoom.About(new Vector2(Screen.Width / 2f, fixedY), area.UiScale);
}
