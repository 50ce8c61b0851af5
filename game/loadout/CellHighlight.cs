using Trellan.Platform;

/// <summary>How a cell looks while a chest is dragged over it.</summary>
public enum CellHighlightState { None, Accepted, Rejected }

/// <summary>
/// Outlines a cell while a dragged chest hovers over it: a green rim where the drop is taken, a red one where it is
/// not, inside a white band so the verdict reads over a chest of any colour. The plate brightens rather than take
/// the verdict's hue, which a chest of the same colour would swallow.
/// </summary>
public class CellHighlight : Component
{
    internal Renderer? _plate;
    /// <summary>The coloured rim around the cell, shown only while highlighted.</summary>
    internal Renderer? _rim;
    /// <summary>The band around the rim (the rim's parent in the scene), shown with it.</summary>
    internal SceneObject? _outline;
    public Color AcceptedColor = Color.FromBytes(40, 220, 70);
    public Color RejectedColor = Color.FromBytes(242, 56, 48);
    /// <summary>How far a highlighted plate goes toward white.</summary>
    public float PlateLift = 0.3f;

    private CellHighlightState _state;
    private Color _normalColor = Color.White;

    public CellHighlightState State => _state;

    public void Show(CellHighlightState state)
    {
        if (state == _state) return;
        _state = state;
        bool on = state != CellHighlightState.None;
        if (_plate != null) _plate.Material.Color = on ? Color.Lerp(_normalColor, Color.White, PlateLift) : _normalColor;
        _outline?.SetActive(on);
        if (_rim == null) return;
        if (_outline == null) _rim.SceneObject.SetActive(on);
        _rim.Material.Color = state == CellHighlightState.Rejected ? RejectedColor : AcceptedColor;
    }

    protected override void Awake()
    {
        if (_plate?.SharedMaterial is { } material) _normalColor = material.Color;
    }

    protected override void OnDisable() => Show(CellHighlightState.None);
}
