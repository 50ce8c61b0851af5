using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Plays the game's haptics on the desktop as a short shake of the main camera. raylib's desktop backend has no
/// gamepad rumble (its vibration call only logs that it is unavailable), so the shake is what every player feels.
/// The haptics switch is honoured upstream: no impact is raised while haptics are off.
/// </summary>
internal sealed class HapticsOutput : IDisposable
{
    public const float ShakeSeconds = 0.18f;
    public const float ShakeAmplitude = 0.12f;

    private readonly Haptics _haptics;
    private readonly Func<Scene?> _scene;

    public HapticsOutput(Haptics haptics, Func<Scene?> scene)
    {
        _haptics = haptics;
        _scene = scene;
        _haptics.Impact += OnImpact;
    }

    private void OnImpact()
    {
        var scene = _scene();
        if (scene != null && !scene.IsDisposed) CameraShake.Request(scene, ShakeSeconds, ShakeAmplitude);
    }

    public void Dispose() => _haptics.Impact -= OnImpact;
}
