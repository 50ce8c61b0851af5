using System.Diagnostics;

namespace Trellan.Desktop;

/// <summary>
/// Holds each frame to the target rate, polling input while it waits so that nothing pressed between frames is
/// lost. A target of 0 or less does not wait.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart;
    private double _lastStep = -1;

    /// <summary>Seconds since the previous call (the first call gives one 60th).</summary>
    public float NextDelta()
    {
        double now = _clock.Elapsed.TotalSeconds;
        float dt = _lastStep < 0 ? 1f / 60f : (float)(now - _lastStep);
        _lastStep = now;
        return dt;
    }

    public void BeginFrame() => _frameStart = _clock.Elapsed.TotalSeconds;

    /// <summary>Waits out the rest of the frame, calling <paramref name="poll"/> about once a millisecond.</summary>
    public void Wait(int targetFps, Action poll)
    {
        if (targetFps <= 0) return;
        double end = _frameStart + 1.0 / targetFps;
        while (true)
        {
            double left = end - _clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.Yield();
            poll();
        }
    }
}
