using Trellan.Platform;

/// <summary>
/// What of the UI follows a window wider than the 1080 x 1920 column: the run's HUD goes to the window's corners and
/// sides and the full-screen covers (dims, flashes) reach its edges, while everything else stays in the column.
/// </summary>
public static class WindowAnchors
{
    /// <summary>
    /// The direct children of <paramref name="panel"/> (a canvas) anchored to its left or right side (the HUD in the
    /// top corners, side glows) take their anchors across the window instead of the column, so they sit at the
    /// window's sides; those stretched across it (covers) reach both. An element centred on the column stays in the
    /// middle whatever its anchor, and so does one anchored at the centre. Children of those come along, so an element
    /// placed inside the HUD's containers follows too.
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
            bool centred = MathF.Abs(rect.GetCanvasRect().Center.X - Screen.Width / 2f) < 1f;
            if (across || (side && !centred)) rect.AnchorToWindow = true;
        }
    }

    /// <summary>The canvas <paramref name="panel"/>'s own graphic (its dim) covers the whole window; its content stays in the column.</summary>
    public static void CoverWindow(SceneObject panel)
    {
        var rect = panel.GetComponent<RectTransform>() ?? panel.AddComponent<RectTransform>().Stretch();
        rect.AnchorToWindow = true;
    }
}
