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
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public RunStats()
    {
        _hideChangeCall = HideChange;
        _hideLostCall = HideLost;
    }

    public static readonly Color Gain = Color.FromBytes(120, 255, 120);
    public static readonly Color Loss = Color.FromBytes(255, 96, 96);
    public const float PopScale = 1.6f, PopSeconds = 0.45f, ChangeSeconds = 1.4f;

    internal Text? _damageText;
    internal Text? _healthText;
    internal Text? _rangeText;
    internal Text? _fireRateText;
    /// <summary>The same damage over the runner's head; shown while the run's HUD is.</summary>
    internal Text? _overHeadText;
    /// <summary>The change a gate made ("+5 DAMAGE"), shown under the stats and fading.</summary>
    internal Text? _changeText;

    /// <summary>The health a strike took ("-5"), beside the health bar for a moment.</summary>
    internal Text? _healthLostText;
    /// <summary>Red glows along the left and right screen edges: a strike lights the side it came from.</summary>
    internal CanvasGroup? _leftFlash;
    internal CanvasGroup? _rightFlash;
    public const float HitFlashSeconds = 0.6f;
    /// <summary>A strike less than this far to either side lights both edges.</summary>
    public const float FrontHit = 0.25f;

    private Tween _lostTween, _leftTween, _rightTween;
    private float _damage = float.NaN, _health = float.NaN, _maxHealth = float.NaN, _range = float.NaN, _fireRate = float.NaN;
    private Tween _popTween, _tintTween, _changeTween;
    private Text? _popped;
    private Color _poppedColor;

    public string DamageValue => _damageText?.Value ?? "";
    public string OverHeadValue => _overHeadText?.Value ?? "";
    public string HealthValue => _healthText?.Value ?? "";
    public string RangeValue => _rangeText?.Value ?? "";
    public string FireRateValue => _fireRateText?.Value ?? "";
    public string HealthLostValue => _healthLostText != null && _healthLostText.SceneObject.ActiveSelf ? _healthLostText.Value : "";
    public float LeftFlash => _leftFlash?.Alpha ?? 0f;
    public float RightFlash => _rightFlash?.Alpha ?? 0f;
    public string ChangeValue => _changeText != null && _changeText.SceneObject.ActiveSelf ? _changeText.Value : "";
    /// <summary>The label the last gate popped, while its pop lasts.</summary>
    public Text? Popped => _popTween.IsActive ? _popped : null;

    protected override void OnEnable()
    {
        if (_changeText != null) _changeText.SceneObject.SetActive(false);
        HideLost();
        ShowOverHead(true);
        Refresh();
    }

    private void ShowOverHead(bool status)
    {
        if (_overHeadText != null) _overHeadText.Transform.Parent?.SceneObject.SetActive(status);
    }

    protected override void Update() => Refresh();

    /// <summary>Writes the labels whose value changed since the last frame.</summary>
    public void Refresh()
    {
        if (!GameManager.HasInstance) return;
        var gm = GameManager.Instance;
        if (gm.Player is { } player)
        {
            float damage = player.Damage;
            if (damage != _damage && _overHeadText != null) _overHeadText.Value = Number(damage);
            Write(_damageText, ref _damage, damage, percent: false);
            Write(_rangeText, ref _range, player.RangeMultiplier, percent: true);
            Write(_fireRateText, ref _fireRate, player.FireRateMultiplier, percent: true);
        }
        if (gm.HealthBar is { } bar && _healthText != null && (bar.CurrentHealth != _health || bar.MaxHealth != _maxHealth))
        {
            _health = bar.CurrentHealth;
            _maxHealth = bar.MaxHealth;
            _healthText.Value = HealthText(_health, _maxHealth);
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
    public static string Percent(float multiplier) => Remembered(Percents, (int)MathF.Round(multiplier * 100f), 0, static (p, _) => NumberText.Of(p) + "%");

    /// <summary>What a gate's pass shows: "+5 DAMAGE", "-3 RANGE", "+2 FIRE RATE" (Range and FireRate in tens of per cent).</summary>
    public static string ChangeText(GateTypes type, int count) => Remembered(ChangeTexts, (int)type, count, static (t, c) => (GateTypes)t switch
    {
        GateTypes.Damage => NumberText.Signed(c) + " DAMAGE",
        GateTypes.Range => NumberText.Signed(c * 10) + "% RANGE",
        GateTypes.FireRate => NumberText.Signed(c * 10) + "% FIRE RATE",
        _ => "",
    });

    /// <summary>The health label: "80 / 100".</summary>
    public static string HealthText(float health, float max)
    {
        float h = MathF.Max(0f, health);
        if (h != MathF.Round(h) || max != MathF.Round(max) || MathF.Abs(h) > int.MaxValue / 2 || MathF.Abs(max) > int.MaxValue / 2)
            return Number(h) + " / " + Number(max);
        return Remembered(HealthTexts, (int)h, (int)max, static (a, b) => NumberText.Of(a) + " / " + NumberText.Of(b));
    }

    // The texts these labels have shown, made once each: a run shows the same few again and again, and a label's
    // change then makes no new string. Each holds at most RememberedTexts entries.
    private const int RememberedTexts = 4096;
    private static readonly Dictionary<(int, int), string> Percents = new(), ChangeTexts = new(), HealthTexts = new();

    private static string Remembered(Dictionary<(int, int), string> texts, int a, int b, Func<int, int, string> make)
    {
        if (texts.TryGetValue((a, b), out var text)) return text;
        text = make(a, b);
        if (texts.Count < RememberedTexts) texts[(a, b)] = text;
        return text;
    }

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
        _changeTween = _changeText.FadeTo(0f, ChangeSeconds).SetEase(Ease.InQuad).OnComplete(_hideChangeCall);
    }

    /// <summary>
    /// A strike took <paramref name="damage"/> health from an enemy <paramref name="side"/> units to the right (negative:
    /// left): the edge of that side glows red and the loss shows beside the health bar.
    /// </summary>
    public void HealthHit(int damage, float side)
    {
        if (side <= FrontHit) Flash(_leftFlash, ref _leftTween);
        if (side >= -FrontHit) Flash(_rightFlash, ref _rightTween);
        if (_healthLostText == null) return;
        _lostTween.Kill();
        _healthLostText.SceneObject.SetActive(true);
        _healthLostText.Value = NumberText.Of(-damage);
        _healthLostText.Color = Color.White;
        _healthLostText.Transform.LocalScale = new Vector3(PopScale);
        _healthLostText.Transform.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack);
        _lostTween = _healthLostText.FadeTo(0f, ChangeSeconds).SetEase(Ease.InQuad).OnComplete(_hideLostCall);
    }

    private static void Flash(CanvasGroup? edge, ref Tween tween)
    {
        if (edge == null) return;
        tween.Kill();
        edge.Alpha = 1f;
        tween = edge.FadeTo(0f, HitFlashSeconds).SetEase(Ease.InQuad);
    }

    private readonly Action _hideLostCall;
    private void HideLost()
    {
        if (_healthLostText != null) _healthLostText.SceneObject.SetActive(false);
    }

    private readonly Action _hideChangeCall;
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
        ShowOverHead(false);
        EndPop();
        _changeTween.Kill();
        HideChange();
        _lostTween.Kill();
        HideLost();
        _leftTween.Kill();
        _rightTween.Kill();
        if (_leftFlash != null) _leftFlash.Alpha = 0f;
        if (_rightFlash != null) _rightFlash.Alpha = 0f;
    }
}
