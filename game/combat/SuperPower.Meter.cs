using System.Numerics;
using Trellan.Platform;

/// <summary>
/// What the meter tells a player: each kill pops the meter and writes the share it added ("+10%"), the caption says
/// what the meter is, and a full meter turns the caption to "READY!", breathes the button and puts "TAP!" over it.
/// </summary>
public partial class SuperPower
{
    public const string MeterCaption = "SUPER POWER: KILLS FILL IT";
    public const string ReadyCaption = "READY! TAP THE STAR";
    public const float KillPopScale = 1.12f, KillPopSeconds = 0.35f, KillTextSeconds = 1f;

    internal Text? _meterCaption;
    /// <summary>The share of the meter the last kill added, over the meter for a moment.</summary>
    internal Text? _killStepText;
    /// <summary>The meter's frame, which pops at every kill.</summary>
    internal Transform? _meterFrame;
    /// <summary>Shown while the meter is full: "TAP!" over the button.</summary>
    internal SceneObject? _readyCall;
    /// <summary>Breathes the button while the meter is full (off otherwise).</summary>
    internal Component? _buttonPulse;

    private Tween _meterPopTween, _killTextTween, _killTextMove;
    private Action? _hideKillStep;

    /// <summary>The kill-step label shown now ("+10%"), or empty.</summary>
    public string KillStepShown => _killStepText != null && _killStepText.SceneObject.ActiveSelf ? _killStepText.Value : "";

    /// <summary>"+10%": a kill's share of a full meter now, at least 1 %.</summary>
    public static string KillStepText(float step, float killsForFull)
    {
        int percent = Math.Max(1, (int)MathF.Round(step / MathF.Max(killsForFull, 1f) * 100f));
        // Made once per share: every kill shows one of a few texts.
        if (KillStepTexts.TryGetValue(percent, out var text)) return text;
        text = "+" + NumberText.Of(percent) + "%";
        if (KillStepTexts.Count < 1024) KillStepTexts[percent] = text;
        return text;
    }

    private static readonly Dictionary<int, string> KillStepTexts = new();

    private void PopKillStep(float step)
    {
        if (_meterFrame != null)
        {
            _meterPopTween.Kill();
            _meterFrame.LocalScale = new Vector3(KillPopScale, KillPopScale, 1f);
            _meterPopTween = _meterFrame.ScaleTo(Vector3.One, KillPopSeconds).SetEase(Ease.OutBack).SetUpdate(true);
        }
        if (_killStepText == null) return;
        _killTextTween.Kill();
        _killStepText.SceneObject.SetActive(true);
        _killStepText.Value = KillStepText(step, KillsForFullMeter);
        _killStepText.Color = _killStepText.Color with { A = 1f };
        _killTextTween = _killStepText.FadeTo(0f, KillTextSeconds).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(_hideKillStep ??= HideKillStep);
    }

    private void HideKillStep() => _killStepText?.SceneObject.SetActive(false);

    private void ShowReady(bool full)
    {
        if (_meterCaption != null) _meterCaption.Value = full ? ReadyCaption : MeterCaption;
        _readyCall?.SetActive(full);
        if (_buttonPulse == null) return;
        _buttonPulse.Enabled = full;
        if (!full) _buttonPulse.Transform.LocalScale = Vector3.One;
    }
}
