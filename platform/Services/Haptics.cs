namespace Trellan.Platform;

/// <summary>How strong a haptic is: a light tick, the medium impact the game fires, a heavy thump.</summary>
public enum HapticPattern { Light, Medium, Heavy }

/// <summary>The haptics facility: a global switch and impact haptics that do nothing while switched off.</summary>
public sealed class Haptics
{
    public bool Active { get; set; } = true;
    public int ImpactCount { get; private set; }

    /// <summary>Raised for each haptic actually played; the desktop renders it as rumble and a camera shake.</summary>
    public event Action<HapticPattern>? Impact;

    public void LightImpact() => Play(HapticPattern.Light);
    public void MediumImpact() => Play(HapticPattern.Medium);
    public void HeavyImpact() => Play(HapticPattern.Heavy);

    private void Play(HapticPattern pattern)
    {
        if (!Active) return;
        ImpactCount++;
        Impact?.Invoke(pattern);
    }
}
