using System.Globalization;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// The stand-in look of an obstacle until its own behaviour arrives: on every activation it draws the number its
/// label shows and, for a signed value (a gate), a header and the positive or negative materials of the game manager.
/// </summary>
public class PlaceholderLook : Component
{
    internal Text? _number;
    internal int _min;
    internal int _maxExclusive;
    internal bool _signed;
    internal Text? _header;
    internal string[] _headers = Array.Empty<string>();
    internal Renderer? _glass;
    internal List<Renderer> _borders = new();

    public int Value { get; private set; }

    protected override void OnEnable()
    {
        var random = World.Random;
        Value = random.Range(_min, _maxExclusive);
        if (_number != null) _number.Value = Format(Value, _signed);
        if (_header != null && _headers.Length > 0) _header.Value = _headers[random.Range(0, _headers.Length)];
        if (_signed) SetMaterials(Value < 0 ? 1 : 0);
    }

    public static string Format(int value, bool signed) => signed ? NumberText.Signed(value) : NumberText.Of(value);

    private void SetMaterials(int index)
    {
        if (!GameManager.HasInstance) return;
        var gm = GameManager.Instance;
        if (_glass != null && index < gm.GateMaterial.Count) _glass.SharedMaterial = gm.GateMaterial[index];
        if (index >= gm.BorderMaterial.Count) return;
        foreach (var border in _borders) border.SharedMaterial = gm.BorderMaterial[index];
    }
}
