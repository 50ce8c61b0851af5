using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>The runner's health in the run: full at the start of a run, lowered by enemy strikes; empty ends the run.</summary>
public class HealthBar : Component
{
    internal Image? _filledImage;
    internal Slider? _slider;
    internal float _maxHealth;
    internal float _currentHealth;
    private Tween _fillTween;

    public float MaxHealth => _maxHealth;
    public float CurrentHealth => _currentHealth;

    /// <summary>Full again at the player's health.</summary>
    public void ResetHealtBar()
    {
        _fillTween.Kill();
        var player = GameManager.Instance.Player;
        _maxHealth = _currentHealth = player != null ? player.Health : 0f;
        float ratio = Ratio();
        if (_slider != null) _slider.Value = ratio;
        else if (_filledImage != null) _filledImage.FillAmount = ratio;
    }

    /// <summary>Takes <paramref name="damage"/> off and shows it; at zero the player is stuck and the run lost.</summary>
    public void GetHit(int damage)
    {
        _fillTween.Kill();
        _currentHealth -= damage;
        float ratio = Ratio();
        if (_slider != null) _fillTween = _slider.ValueTo(ratio, 0.5f);
        else if (_filledImage != null) _fillTween = _filledImage.FillAmountTo(ratio, 1f);
        if (_currentHealth <= 0f) GameManager.Instance.Player?.Stuck(false);
    }

    // A player without health shows an empty bar rather than a division by zero.
    private float Ratio() => _maxHealth > 0f ? MathX.Clamp01(_currentHealth / _maxHealth) : 0f;
}
