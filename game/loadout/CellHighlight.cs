using Trellan.Platform;

/// <summary>How a cell looks while a chest is dragged over it.</summary>
public enum CellHighlightState { None, Accepted, Rejected }

/// <summary>Tints a cell's plate while a dragged chest hovers over it: green where the drop is taken, red where it is not.</summary>
public class CellHighlight : Component
{
    internal Renderer? _plate;
    /// <summary>A rim around the cell, shown only while highlighted, so the colour shows around a chest held over it.</summary>
    internal Renderer? _rim;
    public Color AcceptedColor = Color.FromBytes(60, 226, 90);
    public Color RejectedColor = Color.FromBytes(242, 66, 56);

    private CellHighlightState _state;
    private Color _normalColor = Color.White;

    public CellHighlightState State => _state;

    public void Show(CellHighlightState state)
    {
        if (state == _state) return;
        _state = state;
        var color = state switch
        {
            CellHighlightState.Accepted => AcceptedColor,
            CellHighlightState.Rejected => RejectedColor,
            _ => _normalColor,
        };
        if (_plate != null) _plate.Material.Color = color;
        if (_rim == null) return;
        _rim.SceneObject.SetActive(state != CellHighlightState.None);
        _rim.Material.Color = color;
    }

    protected override void Awake()
    {
        if (_plate?.SharedMaterial is { } material) _normalColor = material.Color;
    }

    protected override void OnDisable() => Show(CellHighlightState.None);
}
