using System.Globalization;
using Trellan.Platform;

/// <summary>A bomb on the track showing its size; the size is drawn once and kept through later activations.</summary>
public class Bomb : Component
{
    internal List<int> _possibleSizes = new() { 1, 2, 3 };
    public int Size;
    internal Text? _text;
    internal SceneObject? _bombGroup;
    internal SceneObject? _explosion;

    protected override void OnEnable()
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        _explosion?.SetActive(false);
        _bombGroup?.SetActive(true);
        // The number only shows; drawn from the decoration stream, since only a bomb new to its pool draws it.
        if (Size == 0 && _possibleSizes.Count > 0) Size = _possibleSizes[World.Random.Decor.Range(0, _possibleSizes.Count)];
        RefreshText();
    }

    public void RefreshText()
    {
        if (_text != null) _text.Value = Size.ToString(CultureInfo.InvariantCulture);
    }
}
