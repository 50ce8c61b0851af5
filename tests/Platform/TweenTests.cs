/*
 * Drives the tween engine through a real Scene, stepped by hand at 60 frames a second, and checks
 * what its targets, handles and callbacks show. Tests start tweens through extension-style calls
 * on a target or through Tweens.To, advance time with Run, then compare values. They cover end
 * values, delays, loops, time scale, killing, stale handles, destroyed targets, failing setters,
 * jumps, rotation modes and sequences that wait for a tween. Nothing moves between Run calls
 * except where a test kills a tween with completion.
 */
using System.Collections;
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because Tweens.To names
/// no scene and Log.Sink is static.
/// </summary>
[Collection("Scene")]
public sealed class TweenTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Rounds before the cast because seconds / Frame can land just below a whole number, and
    /// truncation would then lose a frame: 0.25 s must give 15 steps.
    /// </summary>
    private void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) _scene.Step(Frame);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    private Transform NewTransform(Vector3 position = default)
    {
        var t = _scene.CreateObject("t").Transform;
        t.Position = position;
        return t;
    }

    /// <summary>
    /// An empty component, needed only because StartSequence is called on a component.
    /// </summary>
    private sealed class Host : Component { }

    /// <summary>
    /// No tween lasts longer than 0.5 s, so running 0.6 s leaves a few spare frames for them to
    /// finish.
    /// </summary>
    [Fact]
    public void Every_kind_reaches_its_end_value()
    {
        var parent = NewTransform(new Vector3(10, 0, 0));
        var child = _scene.CreateObject("child", parent).Transform;
        var a = NewTransform(); var b = NewTransform(); var c = NewTransform(); var d = NewTransform();
        var material = new Material("m", Color.White);
        var light = _scene.CreateObject("light").AddComponent<Light>();
        var image = _scene.CreateObject("image").AddComponent<Image>();
        var text = _scene.CreateObject("text").AddComponent<Text>();
        var group = _scene.CreateObject("group").AddComponent<CanvasGroup>();
        var slider = _scene.CreateObject("slider").AddComponent<Slider>();
        float value = 0f;
        var vector = Vector3.Zero;

        a.MoveTo(new Vector3(1, 2, 3), 0.5f);
        // Three tweens share one transform with different durations. Ending at (4, 5, 6) shows
        // that one axis does not overwrite another.
        b.MoveXTo(4, 0.5f); b.MoveYTo(5, 0.3f); b.MoveZTo(6, 0.2f);
        child.LocalMoveTo(new Vector3(1, 1, 1), 0.5f);
        c.JumpTo(new Vector3(0, 0, 5), 2f, 2, 0.5f);
        c.ScaleXTo(2, 0.5f); c.ScaleYTo(3, 0.5f);
        d.RotateTo(new Vector3(0, 90, 0), 0.5f);
        d.ScaleTo(0.5f, 0.5f);
        material.ColorTo(Color.Red, 0.5f);
        light.IntensityTo(40, 0.5f);
        image.FadeTo(0.25f, 0.5f);
        image.FillAmountTo(0.3f, 0.5f);
        text.ColorTo(Color.Blue, 0.5f);
        group.FadeTo(0f, 0.5f);
        slider.ValueTo(0.7f, 0.5f);
        Tweens.To(() => value, v => value = v, 9f, 0.5f);
        Tweens.To(() => vector, v => vector = v, new Vector3(1, 2, 3), 0.5f);

        Run(0.6f);

        Near(new Vector3(1, 2, 3), a.Position);
        Near(new Vector3(4, 5, 6), b.Position);
        Near(new Vector3(1, 1, 1), child.LocalPosition);
        // The parent sits at x = 10, so local (1, 1, 1) is (11, 1, 1) in the world.
        Near(new Vector3(11, 1, 1), child.Position);
        Near(new Vector3(0, 0, 5), c.Position);
        Near(new Vector3(2, 3, 1), c.LocalScale);
        Near(90f, d.EulerAngles.Y, 0.01f);
        Near(new Vector3(0.5f), d.LocalScale);
        // Exact equality from here on: the last update has to land on the end value itself, not on
        // an interpolated value close to it.
        Assert.Equal(Color.Red, material.Color);
        Assert.Equal(40f, light.Intensity);
        // Fading touches alpha alone and leaves the white colour channels as they were.
        Assert.Equal(new Color(1, 1, 1, 0.25f), image.Color);
        Assert.Equal(0.3f, image.FillAmount);
        Assert.Equal(Color.Blue, text.Color);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.7f, slider.Value);
        Assert.Equal(9f, value);
        Assert.Equal(new Vector3(1, 2, 3), vector);
        // Finished tweens must also leave the active count.
        Assert.Equal(0, _scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_is_over()
    {
        var t = NewTransform();
        t.MoveXTo(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(0.25f);
        Assert.Equal(0f, t.Position.X);
        // Moved halfway through the delay. Starting from 4, half of the one-second tween gives 4 +
        // (10 - 4) / 2 = 7; a start value read at creation would give 5.
        t.Position = new Vector3(4, 0, 0);
        Run(0.25f + 0.5f);
        Near(7f, t.Position.X, 0.01f);
    }

    /// <summary>
    /// The angle is relative to the parent, so 45 local under a parent at 90 is 135 in the world.
    /// </summary>
    [Fact]
    public void Local_rotation_follows_the_parent()
    {
        var parent = NewTransform();
        parent.Rotation = Euler.ToQuaternion(0, 90, 0);
        var child = _scene.CreateObject("child", parent).Transform;
        child.LocalRotateTo(new Vector3(0, 45, 0), 0.2f);
        Run(0.3f);
        Near(45f, child.LocalEulerAngles.Y, 0.01f);
        Near(135f, child.EulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// The count is the number of 0.5 s cycles. Two yoyo cycles go out and back to 0, three end out
    /// at 10, restart ends at 10 again, and three incremental cycles add up to 30.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Restart, 10f)]
    [InlineData(3, LoopType.Incremental, 30f)]
    public void Finite_loops_end_where_their_last_cycle_ends(int loops, LoopType type, float endX)
    {
        var t = NewTransform();
        bool completed = false;
        t.MoveXTo(10, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed = true);
        // Stops 0.1 s short of the last cycle's end, so a callback fired after an earlier cycle
        // would be caught.
        Run(0.5f * loops - 0.1f);
        Assert.False(completed);
        Run(0.2f);
        Assert.True(completed);
        Near(endX, t.Position.X);
    }

    /// <summary>
    /// One second per direction: 200 at 1 s, 100 on the way back at 1.5 s, 0 at 2 s, and 50 going
    /// out again at 2.25 s.
    /// </summary>
    [Fact]
    public void Endless_yoyo_comes_back_and_goes_again()
    {
        var t = NewTransform();
        var tween = t.LocalMoveXTo(200, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Run(1f);
        Near(200f, t.LocalPosition.X, 0.01f);
        Run(0.5f);
        Near(100f, t.LocalPosition.X, 0.01f);
        Run(0.5f);
        Near(0f, t.LocalPosition.X, 0.01f);
        Run(0.25f);
        Near(50f, t.LocalPosition.X, 0.01f);
        Run(10f);
        Assert.True(tween.IsActive);
    }

    /// <summary>
    /// Frames still step at a time scale of 0, but only the tween with SetUpdate(true) advances.
    /// The scaled one keeps its whole duration and finishes once the scale is back at 1.
    /// </summary>
    [Fact]
    public void Unscaled_tween_runs_while_game_time_is_paused()
    {
        var scaled = NewTransform();
        var unscaled = NewTransform();
        scaled.MoveXTo(1, 0.5f);
        unscaled.MoveXTo(1, 0.5f).SetUpdate(true);
        _scene.Time.TimeScale = 0f;
        Run(0.6f);
        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(1f, unscaled.Position.X);
        _scene.Time.TimeScale = 1f;
        Run(0.6f);
        Assert.Equal(1f, scaled.Position.X);
    }

    [Fact]
    public void Kill_without_completing_stays_put_and_skips_the_callback()
    {
        var t = NewTransform();
        bool completed = false;
        var tween = t.MoveXTo(10, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Run(0.5f);
        tween.Kill();
        // Taken right after the kill; the further second would have been enough to finish the
        // tween had it lived on.
        float x = t.Position.X;
        Run(1f);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(x, t.Position.X);
        Assert.Equal(0, _scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_runs_the_callback()
    {
        var t = NewTransform();
        int completed = 0;
        var tween = t.MoveXTo(10, 1f).OnComplete(() => completed++);
        Run(0.2f);
        tween.Kill(complete: true);
        // No frame is stepped between the kill and these checks, so the end value and the callback
        // must come from within Kill itself.
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(1, completed);
        // The handle is dead by now, so a second kill must not run the callback again.
        tween.Kill(complete: true);
        Run(1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_body()
    {
        var t = NewTransform();
        var first = t.MoveXTo(1, 0.1f);
        Run(0.2f);
        Assert.False(first.IsActive);
        var second = t.MoveXTo(5, 1f);
        Assert.NotEqual(first, second);
        first.Kill();
        // Calls on a dead handle must be harmless and still chain. If they reached the second
        // tween, it would loop forever or throw at its end; instead it finishes at 5 and goes
        // inactive.
        first.SetLoops(-1).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.True(second.IsActive);
        Run(1.1f);
        Assert.Equal(5f, t.Position.X);
        Assert.False(second.IsActive);
    }

    /// <summary>
    /// Kill returns how many tweens it ended: two for the transform, one for the material, while
    /// the tween on b keeps running.
    /// </summary>
    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens()
    {
        var a = NewTransform();
        var b = NewTransform();
        a.MoveXTo(1, 1f); a.ScaleTo(2f, 1f);
        var other = b.MoveXTo(1, 1f);
        var material = new Material("m", Color.White);
        material.ColorTo(Color.Black, 1f);
        Assert.Equal(2, _scene.Tweens.Kill(a));
        Assert.Equal(1, _scene.Tweens.Kill(material));
        Assert.Equal(1, _scene.Tweens.ActiveCount);
        Assert.True(other.IsActive);
        // A scene object stands for its transform.
        Assert.Equal(1, _scene.Tweens.Kill(b.SceneObject));
    }

    [Fact]
    public void Destroying_the_target_ends_the_tween_silently()
    {
        var t = NewTransform();
        bool completed = false;
        var tween = t.MoveXTo(1, 0.5f).OnComplete(() => completed = true);
        Run(0.1f);
        t.SceneObject.Destroy();
        // Long enough to pass the tween's normal end, so a late callback would show up.
        Run(1f);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, _scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_setter_stops_its_tween_only()
    {
        var t = NewTransform();
        var ok = t.MoveXTo(1, 0.2f);
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.2f);
        var lines = new List<string>();
        void Capture(LogLevel level, string line) => lines.Add(line);
        // The sink is static and outlives this test, so it is restored in the finally block even
        // if Run throws. Lines still arrive through Log.Line while the sink is silent.
        var previous = Log.Sink;
        Log.Sink = Log.Silent;
        Log.Line += Capture;
        try { Run(0.3f); }
        finally { Log.Line -= Capture; Log.Sink = previous; }
        Assert.False(bad.IsActive);
        Assert.Equal(1f, t.Position.X);
        Assert.Contains(lines, l => l.Contains("boom"));
    }

    /// <summary>
    /// A single jump peaks at full height halfway through. With two jumps the first peak comes at a
    /// quarter of the time, and halfway is the landing between them, at height 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 2f)]
    [InlineData(2, 0.25f, 2f)]
    [InlineData(2, 0.5f, 0f)]
    public void Jump_adds_an_arc_of_the_jump_power(int jumps, float at, float height)
    {
        var t = NewTransform();
        t.JumpTo(new Vector3(4, 0, 0), 2f, jumps, 1f).SetEase(Ease.Linear);
        Run(at);
        Near(new Vector3(4 * at, height, 0), t.Position, 0.01f);
        Run(1f - at + 0.05f);
        Near(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void Local_jump_arcs_in_the_parents_frame()
    {
        var parent = NewTransform(new Vector3(0, 5, 0));
        var child = _scene.CreateObject("child", parent).Transform;
        child.LocalJumpTo(new Vector3(0, 1, 2), 1f, 1, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        // The arc rides on the straight path: halfway the base has risen 0.5 of 1, and the jump
        // adds its full height of 1.
        Near(new Vector3(0, 0.5f + 1f, 1), child.LocalPosition, 0.01f);
        Run(0.6f);
        Near(new Vector3(0, 6, 2), child.Position);
    }

    /// <summary>
    /// 440 degrees in 1.1 s is 400 a second: 220 at 0.55 s and 360 at 0.9 s, ending at 80. The
    /// default mode goes straight to the equivalent 80, so it is at 40 halfway.
    /// </summary>
    [Fact]
    public void Rotation_beyond_360_turns_the_whole_way_where_the_fast_mode_takes_the_short_one()
    {
        var spin = NewTransform();
        var fast = NewTransform();
        spin.RotateTo(new Vector3(440, 0, 0), 1.1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        fast.RotateTo(new Vector3(440, 0, 0), 1.1f).SetEase(Ease.Linear);
        Run(0.55f);
        Assert.True(MathX.Angle(Euler.ToQuaternion(220, 0, 0), spin.Rotation) < 0.1f, "half way is 220 degrees");
        Assert.True(MathX.Angle(Euler.ToQuaternion(40, 0, 0), fast.Rotation) < 0.1f, "the short way is 80 degrees");
        Run(0.35f);
        Assert.True(MathX.Angle(Quaternion.Identity, spin.Rotation) < 0.1f, "passes through 360");
        Run(0.3f);
        Assert.True(MathX.Angle(Euler.ToQuaternion(80, 0, 0), spin.Rotation) < 0.01f);
    }

    [Fact]
    public void A_sequence_waiting_for_a_tween_resumes_the_frame_after_it_completes()
    {
        var host = _scene.CreateObject("host").AddComponent<Host>();
        var t = NewTransform();
        // -1 means not yet happened, since neither the callback nor the sequence has recorded a
        // frame.
        int completedFrame = -1, resumedFrame = -1;
        var tween = t.ScaleTo(2f, 0.5f).OnComplete(() => completedFrame = _scene.Time.FrameCount);
        IEnumerator Wait()
        {
            yield return tween.WaitForCompletion();
            resumedFrame = _scene.Time.FrameCount;
        }
        host.StartSequence(Wait());
        Run(0.4f);
        Assert.Equal(-1, resumedFrame);
        Run(0.2f);
        Assert.True(completedFrame > 0);
        // Exactly one frame later: the waiting sequence must not resume in the frame of the
        // callback, nor lag further behind.
        Assert.Equal(completedFrame + 1, resumedFrame);
    }

    [Fact]
    public void A_sequence_waiting_for_a_killed_tween_resumes_and_a_dead_handle_does_not_wait()
    {
        var host = _scene.CreateObject("host").AddComponent<Host>();
        // Five seconds is far beyond the time run here, so only the kill can release the first
        // wait. The second wait is on a handle already dead and must not hold the sequence up.
        var tween = NewTransform().MoveXTo(1, 5f);
        var steps = new List<string>();
        IEnumerator Wait()
        {
            yield return tween.WaitForCompletion();
            steps.Add("killed");
            yield return tween.WaitForCompletion();
            steps.Add("dead");
        }
        host.StartSequence(Wait());
        Run(0.1f);
        tween.Kill();
        Run(0.1f);
        Assert.Equal(new[] { "killed", "dead" }, steps);
    }

    [Fact]
    public void A_completion_callback_can_start_the_next_tween_on_the_same_target()
    {
        var t = NewTransform();
        Tween current = default;
        // The callback replaces the handle while the first tween is completing. The second tween
        // starts at about 0.5 s and lasts 0.3 s, so it is active at 0.6 s and done by 1 s.
        current = t.ScaleTo(1.2f, 0.5f).OnComplete(() => current = t.ScaleTo(1f, 0.3f));
        Run(0.6f);
        Assert.True(current.IsActive);
        Run(0.4f);
        Near(Vector3.One, t.LocalScale);
        Assert.False(current.IsActive);
    }
}
