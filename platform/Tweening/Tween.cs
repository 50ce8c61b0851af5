namespace Trellan.Platform;

/// <summary>
/// Handle to a running value animation. The default handle, and any handle whose tween has completed or been
/// killed, is inert: it reports inactive and every call on it does nothing. The setters return the handle so
/// they chain; set them in the frame the tween is made.
/// </summary>
[RuntimeState]
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _state != null && _state.Version == _version && _state.Alive;

    /// <summary>True while active and past its delay.</summary>
    public bool IsPlaying => IsActive && _state!.Started;

    private TweenState? Live => IsActive ? _state : null;

    public Tween SetEase(Ease ease)
    {
        var s = Live;
        if (s != null) s.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all (-1 loops forever; 0 and 1 both mean one cycle).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var s = Live;
        if (s != null)
        {
            s.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            s.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on real time (true) instead of game time, so the global time scale does not slow it.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        var s = Live;
        if (s != null) s.Unscaled = unscaledTime;
        return this;
    }

    /// <summary>Waits this many seconds before reading the start value and playing; ignored once playing.</summary>
    public Tween SetDelay(float seconds)
    {
        var s = Live;
        if (s != null && !s.Started) s.Delay = float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs once when the last cycle ends (or on <see cref="Kill"/> with completion); replaces an earlier one.</summary>
    public Tween OnComplete(Action action)
    {
        var s = Live;
        if (s != null) s.OnComplete = action;
        return this;
    }

    /// <summary>The object <see cref="TweenEngine.Kill(object, bool)"/> finds this tween by (its target by default).</summary>
    public Tween SetTarget(object target)
    {
        var s = Live;
        if (s != null) s.KillKey = target;
        return this;
    }

    /// <summary>Stops the tween. Without <paramref name="complete"/> it stays where it is and no callback runs; with it,
    /// it jumps to where it would have ended and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        var s = Live;
        if (s != null) s.Engine.Kill(s, complete);
    }

    /// <summary>Something a timed sequence can yield: it resumes once the tween has completed or been killed.</summary>
    public IAwaitable WaitForCompletion() => Live?.GetCompletion() ?? Done.Instance;

    public bool Equals(Tween other) => _state == other._state && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_state, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    private sealed class Done : IAwaitable
    {
        public static readonly Done Instance = new();
        public bool KeepWaiting => false;
    }
}
