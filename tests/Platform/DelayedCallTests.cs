/*
 * Schedules calls on a component and steps the scene frame by frame to see when each one runs.
 * Delays are counted in frames of 1/60 second, and TimeScale 0 separates game time from real time.
 * A Logger component writes Update and LateUpdate into the same list as the calls, which makes
 * their order within a frame visible. The last two tests cover the reuse of finished call objects:
 * who may cancel one, and that reuse leaves nothing to allocate.
 */
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>Delayed calls on game time, real time and at the end of the frame, and their reuse.</summary>
[Collection("Scene")]
public sealed class DelayedCallTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly Scene _scene = new();
    private readonly List<string> _log = new();
    public void Dispose() => _scene.Dispose();

    private sealed class Logger : Component
    {
        public List<string>? Log;
        protected override void Update() => Log?.Add("Update");
        protected override void LateUpdate() => Log?.Add("LateUpdate");
    }

    /// <summary>
    /// The component is handed over ready made, so its Log is set before the scene can run an
    /// Update on it.
    /// </summary>
    private Logger Make(string name = "a") => (Logger)_scene.CreateObject(name).AddComponent(new Logger { Log = _log });

    [Fact]
    public void A_real_time_call_runs_while_time_stands_still_and_a_game_time_one_waits()
    {
        var c = Make();
        int game = 0, real = 0;
        c.Invoke(() => game++, 0.1f);
        c.InvokeRealtime(() => real++, 0.1f);
        _scene.Time.TimeScale = 0f;
        for (int i = 0; i < 5; i++) _scene.Step(Frame);
        // Five frames are about 0.083 seconds, short of the 0.1 delay; three more make about 0.133
        // and pass it.
        Assert.Equal(0, real);
        for (int i = 0; i < 3; i++) _scene.Step(Frame);
        Assert.Equal(1, real);
        Assert.Equal(0, game);
        _scene.Time.TimeScale = 1f;
        for (int i = 0; i < 10; i++) _scene.Step(Frame);
        // Ten frames of running game time, about 0.167 seconds, release the waiting call. The
        // real-time count stays at 1, so a call runs once and does not repeat.
        Assert.Equal((1, 1), (game, real));
    }

    [Fact]
    public void An_end_of_frame_call_runs_after_the_frame_and_one_asked_for_then_at_the_next_frame_end()
    {
        var c = Make();
        _scene.Step(Frame);
        // Drops what the first frame logged, so the list starts with the frame the call was asked
        // for in.
        _log.Clear();
        c.InvokeAtEndOfFrame(() =>
        {
            _log.Add("end 1");
            // Asked for while end-of-frame calls are being run. It must wait for the next frame,
            // or a call that keeps asking for itself would never let the frame finish.
            c.InvokeAtEndOfFrame(() => _log.Add("end 2"));
        });
        _scene.Step(Frame);
        _scene.Step(Frame);
        _scene.Step(Frame);
        Assert.Equal(new[] { "Update", "LateUpdate", "end 1", "Update", "LateUpdate", "end 2", "Update", "LateUpdate" }, _log);
    }

    [Fact]
    public void Switching_the_object_off_cancels_its_end_of_frame_call()
    {
        var c = Make();
        int ran = 0;
        c.InvokeAtEndOfFrame(() => ran++);
        c.SceneObject.SetActive(false);
        // Switching the object back on before the step shows that the call was cancelled for good,
        // not merely held back while inactive.
        c.SceneObject.SetActive(true);
        _scene.Step(Frame);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_call_made_again_from_one_that_ran_is_not_cancelled_by_its_first_owner()
    {
        var a = Make("a");
        var b = Make("b");
        int aRan = 0, bRan = 0;
        a.Invoke(() => aRan++, 0f);
        _scene.Step(Frame);
        // b's call takes the object a's call left behind; a cancelling its own calls leaves it alone.
        b.Invoke(() => bRan++, 0.05f);
        a.CancelInvoke();
        for (int i = 0; i < 5; i++) _scene.Step(Frame);
        Assert.Equal((1, 1), (aRan, bRan));
    }

    [Fact]
    public void Calls_asked_for_with_a_kept_delegate_allocate_nothing_once_warm()
    {
        var c = Make();
        // Logging would grow the list and so allocate, which would spoil the measurement.
        c.Log = null;
        int ran = 0;
        // Created once outside the loop, so that no delegate is made per call and any bytes
        // counted come from the scheduling or the frame.
        Action call = () => ran++;
        void Frames()
        {
            for (int i = 0; i < 20; i++)
            {
                c.Invoke(call, 0f);
                c.InvokeRealtime(call, Frame);
                c.InvokeAtEndOfFrame(call);
                _scene.Step(Frame);
            }
        }
        // A warm-up round, so that one-time allocations such as creating the first call objects
        // fall outside the measured rounds.
        Frames();
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames();
            // The smallest of three rounds is kept, so a stray allocation in one does not fail the
            // test, while one made in every round does.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Four rounds of 20 frames ask for 240 calls. The check proves that the zero was not
        // reached by running nothing, and leaves room for calls still pending.
        Assert.True(ran > 150, $"{ran} calls ran");
    }
}
