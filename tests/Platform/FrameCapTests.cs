/*
 * Drives a scene with chosen frame lengths and checks two limits: the clock advances by at most
 * 0.1 s per frame, and FixedUpdate, counted by a small component, runs at most five times per
 * frame.
 */
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>A stalled frame does not teleport anything: its time is capped, and so are the physics steps it runs.</summary>
[Collection("Scene")]
public sealed class FrameCapTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(0.5f)]
    public void A_long_frame_counts_as_a_tenth_of_a_second(float stall)
    {
        _scene.Step(stall);
        Assert.Equal((0.1f, 0.1f, 0.1f), (_scene.Time.UnscaledDeltaTime, _scene.Time.FrameDeltaTime, _scene.Time.TimeSinceStart));
        _scene.Step(1 / 60f);
        Assert.Equal(1 / 60f, _scene.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void A_frame_runs_at_most_five_physics_steps_and_drops_the_time_it_could_not_step()
    {
        // At 1 ms a step, a 0.1 s frame asks for about 100 steps, far past the limit of five.
        _scene.Time.FixedDeltaTime = 0.001f;
        var counter = _scene.CreateObject("counter").AddComponent<StepCounter>();
        _scene.Step(1 / 60f);
        counter.Steps = 0;

        _scene.Step(0.1f);
        Assert.Equal(5, counter.Steps);
        // A zero-length frame adds no time, so a kept backlog would show here as extra steps.
        _scene.Step(0f);
        Assert.Equal(5, counter.Steps);
    }
}
