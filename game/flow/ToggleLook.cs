using Trellan.Platform;

/// <summary>
/// Shows a two-state button's state in more than its alpha: its picture's icon per state, its fill colour and
/// outline, its caption's colour, and parts shown only while on (a check mark, a glow).
/// </summary>
public class ToggleLook : Component
{
    internal Image? _picture;
    public string? OnSprite;
    public string? OffSprite;
    public Color OnColor = Color.White;
    public Color OffColor = Color.White;
    public Color OnOutline = Color.Clear;
    public Color OffOutline = Color.Clear;
    internal Text? _caption;
    public Color OnTextColor = Color.White;
    public Color OffTextColor = Color.White;
    /// <summary>Parts shown only while on.</summary>
    internal List<SceneObject> _onParts = new();

    public bool IsOn { get; private set; }

    /// <summary>
    /// Shows the state. With <paramref name="keepAlpha"/> the picture's alpha is left as it is (the loadout's toggles
    /// keep the setting in it).
    /// </summary>
    public void Show(bool on, bool keepAlpha = false)
    {
        IsOn = on;
        if (_picture != null)
        {
            var sprite = on ? OnSprite : OffSprite;
            if (sprite != null) _picture.Sprite = sprite;
            var color = on ? OnColor : OffColor;
            _picture.Color = keepAlpha ? color.WithAlpha(_picture.Color.A) : color;
            _picture.OutlineColor = on ? OnOutline : OffOutline;
        }
        if (_caption != null) _caption.Color = on ? OnTextColor : OffTextColor;
        for (int i = 0; i < _onParts.Count; i++) _onParts[i].SetActive(on);
    }
}
