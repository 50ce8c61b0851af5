namespace Trellan.Desktop;

/// <summary>A gamepad's two rumble motors: the low-frequency (left, heavy) and high-frequency (right, light) one.</summary>
public interface IGamepadRumble
{
    /// <summary>True while a gamepad is connected.</summary>
    bool IsConnected { get; }

    /// <summary>Runs both motors at strengths 0..1 for <paramref name="seconds"/>.</summary>
    void Rumble(float left, float right, float seconds);
}
