using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Plays the game's haptics on the desktop: a connected gamepad rumbles (short and light for a light haptic,
/// longer and stronger for a heavy one), and the main camera shakes briefly, which every player sees whatever
/// their gamepad or its driver can do (and whether they hold the pad: the game is played with the mouse). Without a
/// gamepad the rumble is skipped silently. The haptics switch is honoured upstream: no impact is raised while haptics
/// are off. The output owns the gamepad's rumble and releases it when disposed.
/// </summary>
internal sealed class HapticsOutput : IDisposable
{
    public const float ShakeSeconds = 0.18f;
    public const float ShakeAmplitude = 0.12f;

    private readonly Haptics _haptics;
    private readonly IGamepadRumble _gamepad;
    private readonly Func<Scene?> _scene;

    public HapticsOutput(Haptics haptics, IGamepadRumble gamepad, Func<Scene?> scene)
    {
        _haptics = haptics;
        _gamepad = gamepad;
        _scene = scene;
        _haptics.Impact += OnImpact;
    }

    /// <summary>The motors' strengths (low-frequency left, high-frequency right) and length of each pattern.</summary>
    public static (float left, float right, float seconds) RumbleOf(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Light => (0f, 0.35f, 0.06f),
        HapticPattern.Heavy => (1f, 0.8f, 0.3f),
        _ => (0.5f, 0.6f, 0.15f),
    };

    private void OnImpact(HapticPattern pattern)
    {
        if (_gamepad.IsConnected)
        {
            var (left, right, seconds) = RumbleOf(pattern);
            _gamepad.Rumble(left, right, seconds);
        }
        var scene = _scene();
        if (scene != null && !scene.IsDisposed) CameraShake.Request(scene, ShakeSeconds, ShakeAmplitude);
    }

    public void Dispose()
    {
        _haptics.Impact -= OnImpact;
        (_gamepad as IDisposable)?.Dispose();
    }
}
