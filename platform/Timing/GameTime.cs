namespace Trellan.Platform;

/// <summary>Frame time of the scene's loop: scaled by <see cref="TimeScale"/>, unscaled, elapsed, and the fixed step.</summary>
public sealed class GameTime
{
    /// <summary>A frame longer than this (a stall, a breakpoint) counts as this long.</summary>
    public const float MaxFrameTime = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (or of the fixed step inside physics-step handlers).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the scene started.</summary>
    public float TimeSinceStart => (float)Clock;
    public float UnscaledTimeSinceStart => (float)UnscaledClock;
    /// <summary>
    /// The clocks that waits are measured on. Kept in double: a float clock loses a frame's worth of precision after
    /// hours of play, and its rounding would make the same wait last a different number of frames in a later run.
    /// </summary>
    internal double Clock { get; private set; }
    internal double UnscaledClock { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>The frame rate the game asks of its host (the window honours it; headless ignores it).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Global time scale: 0 pauses game time, 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(float realDelta)
    {
        float dt = float.IsNaN(realDelta) || realDelta < 0f ? 0f : MathF.Min(realDelta, MaxFrameTime);
        UnscaledDeltaTime = dt;
        FrameDeltaTime = dt * _timeScale;
        Clock += FrameDeltaTime;
        UnscaledClock += dt;
        FrameCount++;
    }
}
