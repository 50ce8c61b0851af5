namespace Trellan.Platform;

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    public string Value = "";
    public float FontSize = 48f;
}
