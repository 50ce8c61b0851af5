using System.Collections;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>A wait lasts as many frames late in a long session as at its start.</summary>
[Collection("Scene")]
public sealed class LongSessionWaitTests : IDisposable
{
    private readonly Scene _scene = new();

    public void Dispose() => _scene.Dispose();

    private sealed class Waiter : Component
    {
        public int Frames = -1;
        public void Begin(float seconds, bool realTime) => StartSequence(Wait(seconds, realTime));

        private IEnumerator Wait(float seconds, bool realTime)
        {
            int start = Time.FrameCount;
            yield return realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            Frames = Time.FrameCount - start;
        }
    }

    private sealed class Caller : Component
    {
        public int Frames = -1;
        private int _start;
        public void Begin(float seconds) { _start = Time.FrameCount; Invoke(() => Frames = Time.FrameCount - _start, seconds); }
    }

    // After an hour of play at 60 frames a second a float clock moves by steps of 1/4096 s: one second became 61 frames.
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3600, 1f)]
    [InlineData(3600, 0.3f)]
    [InlineData(4 * 3600, 1.1f)]
    public void Waits_and_delayed_calls_last_the_same_frames_after_hours_of_play(int secondsPlayed, float wait)
    {
        var host = new HeadlessHost(_scene);
        var o = _scene.CreateObject("Waiters");
        var game = o.AddComponent<Waiter>();
        var real = o.AddComponent<Waiter>();
        var call = o.AddComponent<Caller>();
        host.Step(secondsPlayed * 60);
        game.Begin(wait, realTime: false);
        real.Begin(wait, realTime: true);
        call.Begin(wait);
        host.Step(200);
        int frames = (int)MathF.Round(wait * 60f);
        Assert.Equal((frames, frames, frames), (game.Frames, real.Frames, call.Frames));
    }
}
