namespace Trellan.Platform;

/// <summary>The haptics facility: a global switch and a medium-impact haptic that does nothing while switched off.</summary>
public sealed class Haptics
{
    public bool Active { get; set; } = true;
    public int ImpactCount { get; private set; }

    /// <summary>Raised for each haptic actually played; the desktop renders it as rumble or a camera shake.</summary>
    public event Action? Impact;

    public void MediumImpact()
    {
        if (!Active) return;
        ImpactCount++;
        Impact?.Invoke();
    }
}
