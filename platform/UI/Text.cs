using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A text label drawn in its rectangle in the one bold UI font. "\n" breaks lines; with <see cref="Wrap"/> long lines
/// also break at spaces; with <see cref="ShrinkToFit"/> the size drops (down to <see cref="MinFontSize"/>) until the
/// text fits. Labels do not take presses unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    public string Value = "";
    /// <summary>Height of a line in canvas pixels.</summary>
    public float FontSize = 48f;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public bool Bold = true;
    public bool Wrap;
    public bool ShrinkToFit;
    public float MinFontSize = 20f;
    public float LineSpacing = 1f;
    /// <summary>Drop shadow colour; fully transparent for none.</summary>
    public Color ShadowColor = Color.Clear;
    /// <summary>Shadow offset in canvas pixels (y down).</summary>
    public Vector2 ShadowOffset = new(0f, 4f);

    public Text()
    {
        RaycastTarget = false;
        OutlineWidth = 4f;
    }

    /// <summary>Horizontal placement: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlign => (int)Alignment % 3 * 0.5f;

    /// <summary>Vertical placement: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign => (int)Alignment / 3 * 0.5f;
}
