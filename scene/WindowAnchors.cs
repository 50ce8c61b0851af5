using Trellan.Platform;

/// <summary>
/// What of the UI follows a window wider than the 1080 x 1920 column: the run's top bar goes to the window's top
/// corners and the full-screen covers (dims, flashes) reach its edges, while everything else stays in the column.
/// </summary>
public static class WindowAnchors
{
    /// <summary>
    /// The direct children of <paramref name="panel"/> (a canvas) anchored to a point on its top edge, the top bar,
    /// take their anchors across the window instead of the column: those anchored at a top corner go to the window's
    /// corner, those at the top centre stay in the middle. Those stretched across it (covers) reach the window's sides.
    /// Children of those come along, so a HUD element placed inside the top bar's containers follows too.
    /// </summary>
    public static void TopBarAndCovers(SceneObject panel)
    {
        foreach (var child in panel.Transform.Children)
        {
            var rect = child.SceneObject.GetComponent<RectTransform>();
            if (rect == null) continue;
            bool topPoint = rect.AnchorMin == rect.AnchorMax && rect.AnchorMin.Y == 0f;
            bool across = rect.AnchorMin.X == 0f && rect.AnchorMax.X == 1f;
            if (topPoint || across) rect.AnchorToWindow = true;
        }
    }

    /// <summary>The canvas <paramref name="panel"/>'s own graphic (its dim) covers the whole window; its content stays in the column.</summary>
    public static void CoverWindow(SceneObject panel)
    {
        var rect = panel.GetComponent<RectTransform>() ?? panel.AddComponent<RectTransform>().Stretch();
        rect.AnchorToWindow = true;
    }
}
