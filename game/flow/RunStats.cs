using System.Globalization;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// The numbers that decide a run, on the run's HUD: the sword's damage, the health left of the maximum, and the
/// range and fire rate the gates have set. A passed gate pops the number it changed, tinted by the change's sign,
/// with the change written beside it for a moment.
/// </summary>
public class RunStats : Component
{
    public static readonly Color Gain = Color.FromBytes(120, 255, 120);
    public static readonly Color Loss = Color.FromBytes(255, 96, 96);
    public const float PopScale = 1.6f, PopSeconds = 0.45f, ChangeSeconds = 1.4f;

    internal Text? _damageText;
    internal Text? _healthText;
    internal Text? _rangeText;
    internal Text? _fireRateText;
    /// <summary>The change a gate made ("+5 DAMAGE"), shown under the stats and fading.</summary>
    internal Text? _changeText;

    private float _damage = float.NaN, _health = float.NaN, _maxHealth = float.NaN, _range = float.NaN, _fireRate = float.NaN;
    private Tween _popTween, _tintTween, _changeTween;
    private Text? _popped;
    private Color _poppedColor;

    public string DamageValue => _damageText?.Value ?? "";
    public string HealthValue => _healthText?.Value ?? "";
    public string RangeValue => _rangeText?.Value ?? "";
    public string FireRateValue => _fireRateText?.Value ?? "";
    public string ChangeValue => _changeText != null && _changeText.SceneObject.ActiveSelf ? _changeText.Value : "";
    /// <summary>The label the last gate popped, while its pop lasts.</summary>
    public Text? Popped => _popTween.IsActive ? _popped : null;

    protected override void OnEnable()
    {
        if (_changeText != null) _changeText.SceneObject.SetActive(false);
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Writes the labels whose value changed since the last frame.</summary>
    public void Refresh()
    {
        if (!GameManager.HasInstance) return;
        var gm = GameManager.Instance;
        if (gm.Player is { } player)
        {
            Write(_damageText, ref _damage, player.Damage, percent: false);
            Write(_rangeText, ref _range, player.RangeMultiplier, percent: true);
            Write(_fireRateText, ref _fireRate, player.FireRateMultiplier, percent: true);
        }
        if (gm.HealthBar is { } bar && _healthText != null && (bar.CurrentHealth != _health || bar.MaxHealth != _maxHealth))
        {
            _health = bar.CurrentHealth;
            _maxHealth = bar.MaxHealth;
            _healthText.Value = Number(MathF.Max(0f, _health)) + " / " + Number(_maxHealth);
        }
    }

    private static void Write(Text? label, ref float shown, float value, bool percent)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.Value = percent ? Percent(value) : Number(value);
    }

    /// <summary>Whole numbers as they are, others with one decimal: 25, 12.5.</summary>
    public static string Number(float value)
    {
        float rounded = MathF.Round(value);
        if (MathF.Abs(value - rounded) < 0.05f) return NumberText.Of((int)rounded);
        return value.ToString("0.#", CultureInfo.InvariantCulture);
    }

    /// <summary>A multiplier as a percentage: 1.5 reads 150%.</summary>
    public static string Percent(float multiplier) => NumberText.Of((int)MathF.Round(multiplier * 100f)) + "%";

    /// <summary>What a gate's pass shows: "+5 DAMAGE", "-3 RANGE", "+2 FIRE RATE" (Range and FireRate in tens of per cent).</summary>
    public static string ChangeText(GateTypes type, int count) => type switch
    {
        GateTypes.Damage => NumberText.Signed(count) + " DAMAGE",
        GateTypes.Range => NumberText.Signed(count * 10) + "% RANGE",
        GateTypes.FireRate => NumberText.Signed(count * 10) + "% FIRE RATE",
        _ => "",
    };

    /// <summary>A gate was passed: the number it changed pops in the colour of the change.</summary>
    public void GatePassed(GateTypes type, int count)
    {
        Refresh();
        var label = type switch
        {
            GateTypes.Damage => _damageText,
            GateTypes.Range => _rangeText,
            GateTypes.FireRate => _fireRateText,
            _ => null,
        };
        var tint = count < 0 ? Loss : Gain;
        if (label != null) Pop(label, tint);
        if (_changeText == null) return;
        _changeTween.Kill();
        _changeText.SceneObject.SetActive(true);
        _changeText.Value = ChangeText(type, count);
        _changeText.Color = tint;
        _changeTween = _changeText.FadeTo(0f, ChangeSeconds).SetEase(Ease.InQuad).OnComplete(HideChange);
    }

    private void HideChange()
    {
        if (_changeText != null) _changeText.SceneObject.SetActive(false);
    }

    private void Pop(Text label, Color tint)
    {
        // A pop still running on another label ends at once, so no label is left big or tinted.
        EndPop();
        _popped = label;
        _poppedColor = label.Color;
        label.Transform.LocalScale = new Vector3(PopScale);
        label.Color = tint;
        _popTween = label.Transform.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack);
        _tintTween = label.ColorTo(_poppedColor, PopSeconds * 2f).SetEase(Ease.InQuad);
    }

    private void EndPop()
    {
        if (_popped == null) return;
        _popTween.Kill();
        _tintTween.Kill();
        _popped.Transform.LocalScale = Vector3.One;
        _popped.Color = _poppedColor;
        _popped = null;
    }

    protected override void OnDisable()
    {
        EndPop();
        _changeTween.Kill();
        HideChange();
    }
}
