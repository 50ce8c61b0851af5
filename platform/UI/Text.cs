using System.Globalization;
using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A text label drawn in its rectangle in the one bold UI font. "\n" breaks lines; with <see cref="Wrap"/> long lines
/// also break at spaces; with <see cref="ShrinkToFit"/> the size drops (down to <see cref="MinFontSize"/>) until the
/// text fits. Labels do not take presses unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private NumberKind _number;
    private bool _numberUnwritten;
    private int _whole;
    private float _real;

    private enum NumberKind { None, Whole, Signed, Real }

    /// <summary>The text shown. A number set by <see cref="SetNumber(int)"/> and its kin is written out when this is read.</summary>
    public string Value
    {
        get
        {
            if (_numberUnwritten)
            {
                _value = _number switch
                {
                    NumberKind.Whole => NumberText.Of(_whole),
                    NumberKind.Signed => NumberText.Signed(_whole),
                    _ => _real.ToString(CultureInfo.InvariantCulture),
                };
                _numberUnwritten = false;
            }
            return _value;
        }
        set
        {
            value ??= "";
            if (_number != NumberKind.None || !string.Equals(_value, value, StringComparison.Ordinal)) Changes++;
            _value = value;
            _number = NumberKind.None;
            _numberUnwritten = false;
        }
    }

    /// <summary>Counts the changes of what the label shows (compare it to see a change without reading the text).</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// Shows a whole number ("42", "-7"). The text is made when the label is read (to draw it, for one) and not
    /// again while the number stays the same, so labels that follow a count change without garbage where nothing
    /// reads them and with one string per change where something does.
    /// </summary>
    public void SetNumber(int value) => SetWhole(NumberKind.Whole, value);

    /// <summary>Shows a whole number with its sign: "+42", "-7", "+0" (see <see cref="SetNumber(int)"/>).</summary>
    public void SetSigned(int value) => SetWhole(NumberKind.Signed, value);

    /// <summary>Shows a number in its shortest invariant form: "37", "12.5" (see <see cref="SetNumber(int)"/>).</summary>
    public void SetNumber(float value)
    {
        if (_number == NumberKind.Real && _real.Equals(value)) return;
        _number = NumberKind.Real;
        _real = value;
        _numberUnwritten = true;
        Changes++;
    }

    /// <summary>The whole number the label shows, read without writing its text out when it was set as one.</summary>
    public bool TryGetWhole(out int value)
    {
        if (_number == NumberKind.Whole) { value = _whole; return true; }
        return int.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private void SetWhole(NumberKind kind, int value)
    {
        if (_number == kind && _whole == value) return;
        _number = kind;
        _whole = value;
        _numberUnwritten = true;
        Changes++;
    }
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
