using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A short shake of the camera on the same object, drawn only: <see cref="Camera.RenderViewMatrix"/> includes it,
/// while the camera's transform and every world-to-screen conversion stay still, so a shake never moves gameplay.
/// It runs on real time (it also plays while the game is paused) and its motion is a fixed wobble, not random.
/// </summary>
public sealed class CameraShake : Component
{
    private float _startTime;
    private float _duration;
    private float _amplitude;

    /// <summary>Wobbles per second.</summary>
    public float Frequency = 25f;

    /// <summary>The current offset in the camera's local axes.</summary>
    public Vector3 Offset { get; private set; }
    public bool IsShaking => Offset != Vector3.Zero;

    /// <summary>Shakes for <paramref name="duration"/> real seconds by up to <paramref name="amplitude"/> world units, fading out;
    /// a new request replaces a weaker or shorter one.</summary>
    public void Shake(float duration, float amplitude)
    {
        if (!(duration > 0f) || !(amplitude > 0f)) return;
        float now = Now;
        float remaining = _duration - (now - _startTime);
        if (remaining > 0f && _amplitude * remaining / _duration >= amplitude && remaining >= duration) return;
        _startTime = now;
        _duration = duration;
        _amplitude = amplitude;
        Refresh();
    }

    /// <summary>Shakes the main camera of <paramref name="scene"/>, giving it a shake component when it has none.</summary>
    public static void Request(Scene scene, float duration, float amplitude)
    {
        var camera = Camera.GetMain(scene);
        if (camera == null) return;
        var shake = camera.GetComponent<CameraShake>() ?? camera.AddComponent<CameraShake>();
        shake.Shake(duration, amplitude);
    }

    public void Stop() { _duration = 0f; Offset = Vector3.Zero; }

    private float Now => Scene?.Time.UnscaledTimeSinceStart ?? 0f;

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        float t = Now - _startTime;
        if (_duration <= 0f || t >= _duration) { Offset = Vector3.Zero; _duration = 0f; return; }
        float fade = 1f - t / _duration;
        float a = _amplitude * fade;
        float w = MathF.Tau * Frequency;
        // Incommensurate phases so the two axes never line up into a straight back-and-forth.
        Offset = new Vector3(a * MathF.Sin(w * t + 0.3f), a * MathF.Sin(w * 1.37f * t + 1.7f), 0f);
        if (Offset == Vector3.Zero) Offset = new Vector3(1e-6f, 0f, 0f);
    }

    protected override void OnDisable() => Stop();
}
