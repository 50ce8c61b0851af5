/*
 * Drives XInputRumble without a pad or a real clock. Pads stands in for the XInput call and
 * records what it is sent, while ManualTime hands out timers that run only when a test calls Fire.
 * A test starts a rumble, checks the recorded motor speeds, then fires the timer or disposes the
 * rumble and checks whether a stop, a call with both speeds at zero, was added. Everything runs on
 * the test's own thread, so the order of the calls is exact.
 */
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

/// <summary>The Windows rumble runs the first XInput pad's motors for the pattern's time, and is silent without XInput.</summary>
public class XInputRumbleTests
{
    // Timers that fire when the test says so.
    private sealed class ManualTime : TimeProvider
    {
        /// <summary>
        /// Fire ignores Disposed on purpose of the tests: a real timer's callback may already be
        /// under way when the timer is disposed, and this lets a test replay that case.
        /// </summary>
        public sealed class Timer(TimerCallback callback, object? state, TimeSpan due) : ITimer
        {
            public TimeSpan Due { get; private set; } = due;
            public bool Disposed { get; private set; }
            public void Fire() => callback(state);
            public bool Change(TimeSpan dueTime, TimeSpan period) { Due = dueTime; return true; }
            public void Dispose() => Disposed = true;
            public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
        }

        /// <summary>
        /// Kept in order of creation, disposed ones included, so Timers[0] belongs to the first
        /// rumble that started a motor.
        /// </summary>
        public List<Timer> Timers { get; } = new();

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            var timer = new Timer(callback, state, dueTime);
            Timers.Add(timer);
            return timer;
        }
    }

    /// <summary>
    /// Only the listed user indices report success. A call for an absent pad is recorded too, which
    /// lets a test see the search for a pad.
    /// </summary>
    private sealed class Pads(params uint[] connected)
    {
        public List<(uint user, ushort left, ushort right)> Calls { get; } = new();
        public bool SetState(uint user, ushort left, ushort right)
        {
            Calls.Add((user, left, right));
            return connected.Contains(user);
        }
    }

    /// <summary>
    /// Speeds are fractions of 65535: 0.35 gives 22937, 0.5 rounds up to 32768, 0.6 gives 39321 and
    /// 0.8 gives 52428.
    /// </summary>
    [Theory]
    [InlineData(HapticPattern.Light, 0, 22937, 0.06)]
    [InlineData(HapticPattern.Medium, 32768, 39321, 0.15)]
    [InlineData(HapticPattern.Heavy, 65535, 52428, 0.3)]
    public void Each_pattern_runs_the_motors_at_its_speeds_and_stops_them_when_its_time_is_up(HapticPattern pattern, int left, int right, double seconds)
    {
        var pads = new Pads(0);
        var time = new ManualTime();
        using var rumble = new XInputRumble(pads.SetState, () => true, time);
        var (l, r, s) = HapticsOutput.RumbleOf(pattern);

        rumble.Rumble(l, r, s);
        Assert.Equal(new[] { (0u, (ushort)left, (ushort)right) }, pads.Calls);
        var timer = Assert.Single(time.Timers);
        Assert.Equal(seconds, timer.Due.TotalSeconds, 3);

        timer.Fire();
        Assert.Equal((0u, (ushort)0, (ushort)0), pads.Calls[^1]);
        Assert.Equal(2, pads.Calls.Count);
        // Stopped once: closing afterwards calls nothing more.
        rumble.Dispose();
        Assert.Equal(2, pads.Calls.Count);
    }

    [Fact]
    public void A_rumble_that_comes_before_the_last_one_stopped_is_stopped_only_by_its_own_timer()
    {
        var pads = new Pads(0);
        var time = new ManualTime();
        using var rumble = new XInputRumble(pads.SetState, () => true, time);
        rumble.Rumble(0f, 0.35f, 0.06f);
        rumble.Rumble(1f, 0.8f, 0.3f);
        Assert.True(time.Timers[0].Disposed);

        // The first timer was already firing when it was replaced.
        time.Timers[0].Fire();
        // The late callback of the replaced timer must not send a stop, so the last call is still
        // the second rumble's start.
        Assert.Equal((0u, (ushort)65535, (ushort)52428), pads.Calls[^1]);
        time.Timers[1].Fire();
        Assert.Equal((0u, (ushort)0, (ushort)0), pads.Calls[^1]);
    }

    [Fact]
    public void The_first_user_index_with_a_pad_rumbles_and_is_kept_for_the_next_rumble()
    {
        var pads = new Pads(2);
        var time = new ManualTime();
        using var rumble = new XInputRumble(pads.SetState, () => true, time);
        rumble.Rumble(0.5f, 0.6f, 0.15f);
        // Indices are tried upward from 0 until one accepts, so the two failed tries are recorded
        // before pad 2.
        Assert.Equal(new uint[] { 0, 1, 2 }, pads.Calls.Select(c => c.user));

        time.Timers[0].Fire();
        pads.Calls.Clear();
        rumble.Rumble(0.5f, 0.6f, 0.15f);
        Assert.Equal(2, time.Timers.Count);
        time.Timers[1].Fire();
        // With the index remembered, only pad 2 is called: once to start and once to stop, with no
        // new search from 0.
        Assert.Equal(new[] { (2u, (ushort)32768, (ushort)39321), (2u, (ushort)0, (ushort)0) }, pads.Calls);
    }

    [Fact]
    public void A_rumble_of_no_length_starts_no_motor()
    {
        var pads = new Pads(0);
        var time = new ManualTime();
        using var rumble = new XInputRumble(pads.SetState, () => true, time);
        rumble.Rumble(1f, 1f, 0f);
        Assert.Empty(pads.Calls);
        Assert.Empty(time.Timers);
    }

    [Fact]
    public void With_no_xinput_pad_no_timer_is_started_and_nothing_is_stopped()
    {
        var pads = new Pads();
        var time = new ManualTime();
        using (var rumble = new XInputRumble(pads.SetState, () => true, time)) rumble.Rumble(1f, 1f, 0.3f);
        Assert.Empty(time.Timers);
        // All four user indices, 0 to 3, were tried once and refused.
        Assert.Equal(4, pads.Calls.Count);
        // A stop would have a left speed of 0, so this shows that disposing sent none.
        Assert.All(pads.Calls, c => Assert.NotEqual((ushort)0, c.left));
    }

    [Fact]
    public void Closing_stops_motors_still_running_and_a_later_rumble_does_nothing()
    {
        var pads = new Pads(0);
        var time = new ManualTime();
        var rumble = new XInputRumble(pads.SetState, () => true, time);
        rumble.Rumble(1f, 0.8f, 0.3f);
        rumble.Dispose();
        Assert.True(time.Timers[0].Disposed);
        Assert.Equal((0u, (ushort)0, (ushort)0), pads.Calls[^1]);

        rumble.Rumble(1f, 0.8f, 0.3f);
        // The two calls are the first start and the stop from Dispose; the later rumble added
        // nothing.
        Assert.Equal(2, pads.Calls.Count);
    }

    [Fact]
    public void Without_the_xinput_library_loading_fails_quietly_and_a_rumble_does_nothing()
    {
        var lines = LogLines.During(() =>
        {
            // The name matches no library, so Load returns null, and XInputRumble must accept that
            // null as its output.
            var setState = XInputLibrary.Load(new[] { "trellan-no-such-xinput.dll" });
            Assert.Null(setState);
            using var rumble = new XInputRumble(setState, () => true, new ManualTime());
            rumble.Rumble(1f, 0.8f, 0.3f);
        });
        Assert.Empty(lines);
    }
}
