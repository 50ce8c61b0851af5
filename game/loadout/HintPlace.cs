using System.Numerics;
using Trellan.Platform;

/// <summary>
/// A place a loadout explanation may take where the screen has no free room for it: the top of its rectangle, and
/// the grid cells it lies over there, so that it is shown only while those cells hold no chest.
/// </summary>
public sealed record HintPlace(float Top, string[] Cells)
{
    /// <summary>
    /// Shows <paramref name="bubble"/> at the first of <paramref name="places"/> whose cells hold no chest, or hides it
    /// when none is free (or when <paramref name="wanted"/> is false).
    /// </summary>
    public static void Show(SceneObject bubble, HintPlace[] places, List<GridPart>? cells, bool wanted = true)
    {
        var place = wanted ? FirstFree(places, cells) : null;
        bubble.SetActive(place != null);
        if (place == null) return;
        var rect = bubble.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, place.Top);
    }

    private static HintPlace? FirstFree(HintPlace[] places, List<GridPart>? cells)
    {
        foreach (var place in places)
            if (place.IsFree(cells)) return place;
        return null;
    }

    private bool IsFree(List<GridPart>? cells)
    {
        if (cells == null) return true;
        foreach (var cell in cells)
            if (cell.Chest != null && Array.IndexOf(Cells, cell.ID) >= 0) return false;
        return true;
    }
}
