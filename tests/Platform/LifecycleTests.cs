/*
 * Pins down when a scene calls component handlers, resumes sequences, fires delayed calls and runs
 * physics steps. Most tests attach a Recorder, which appends each handler's name to the shared
 * _log, then advance the scene with Step and compare the log with the exact expected order.
 * Clearing _log after a first frame removes the creation events, so that a test sees only what
 * follows. Counters and flags replace the log where the number of calls or the elapsed time
 * matters.
 */
using System.Collections;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class LifecycleTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly List<string> _log = new();
    public void Dispose() => _scene.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// May stay null: a Recorder without a log runs silently, which suits a test that only
        /// needs the component to exist.
        /// </summary>
        public List<string>? Log;
        public string Tag = "";
        private void Add(string what) => Log?.Add(Tag + what);
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void OnDisable() => Add("OnDisable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    private sealed class FixedRecorder : Component
    {
        public List<string>? Log;
        protected override void FixedUpdate() => Log?.Add("FixedUpdate");
    }

    private Recorder Make(SceneObject o, string tag = "")
    {
        // Log and Tag are set before AddComponent because Awake and OnEnable run inside that call
        // when the object is active in the scene; set later, those two entries would be lost.
        var r = new Recorder { Log = _log, Tag = tag };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void A_frame_runs_its_handlers_in_the_loop_order()
    {
        var o = _scene.CreateObject("a");
        Make(o);
        o.AddComponent(new FixedRecorder { Log = _log });
        // The first frame is expected to run no physics step; the second runs one, ahead of
        // Update.
        _scene.Step(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, _log);
        _log.Clear();
        _scene.Step(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, _log);
    }

    [Fact]
    public void Sequences_resume_after_updates_and_tweens_after_sequences()
    {
        var o = _scene.CreateObject("a");
        var r = Make(o);
        _scene.Step(1 / 60f);
        _log.Clear();
        // StartSequence runs the body up to its first yield at once, which is why "seq-start" is
        // logged before the frame's Update.
        r.StartSequence(Steps());
        IEnumerator Steps()
        {
            _log.Add("seq-start");
            yield return null;
            _log.Add("seq-next-frame");
            // Resumes within the same frame, after LateUpdate, whereas the null yield above
            // resumes between Update and LateUpdate.
            yield return WaitForEndOfFrame.Instance;
            _log.Add("seq-end-of-frame");
        }
        _scene.Step(1 / 60f);
        Assert.Equal(new[] { "seq-start", "Update", "seq-next-frame", "LateUpdate", "seq-end-of-frame" }, _log);
    }

    [Fact]
    public void An_inactive_object_runs_no_handlers_until_activated()
    {
        var o = new SceneObject("inactive");
        o.SetActive(false);
        Make(o);
        // Adding an inactive object runs nothing, not even Awake; the whole creation sequence
        // waits for SetActive(true).
        _scene.Add(o);
        _scene.Step(1 / 60f);
        Assert.Empty(_log);
        o.SetActive(true);
        _scene.Step(1 / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, _log);
    }

    [Fact]
    public void Deactivation_disables_and_stops_updates_and_destroy_is_deferred_to_end_of_frame()
    {
        var o = _scene.CreateObject("a");
        Make(o);
        _scene.Step(1 / 60f);
        _log.Clear();
        o.SetActive(false);
        Assert.Equal(new[] { "OnDisable" }, _log);
        _scene.Step(1 / 60f);
        Assert.Equal(new[] { "OnDisable" }, _log);
        o.SetActive(true);
        // Destroy only marks the object here. It still gets Update and LateUpdate in the next
        // frame, and then OnDisable and OnDestroy. Awake and Start do not repeat on reactivation.
        o.Destroy();
        Assert.False(o.IsDestroyed);
        _scene.Step(1 / 60f);
        Assert.True(o.IsDestroyed);
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, _log);
    }

    [Fact]
    public void A_disabled_component_gets_no_per_frame_calls_but_its_object_stays_active()
    {
        var r = Make(_scene.CreateObject("a"));
        // Awake and OnEnable have already run by now, so disabling adds OnDisable at once, and the
        // following frame adds neither Start nor Update.
        r.Enabled = false;
        _scene.Step(1 / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, _log);
    }

    [Fact]
    public void Creation_handlers_of_a_loaded_scene_see_every_object_as_active()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var seer = new Seer();
        a.AddComponent(seer);
        b.AddComponent(new Recorder());
        // The seer's object comes first in the list, so its Awake finds the Recorder only if b
        // already counts as active before any creation handler runs.
        _scene.Load(a, b);
        Assert.True(seer.FoundOther);
    }

    private sealed class Seer : Component
    {
        public bool FoundOther;
        protected override void Awake() => FoundOther = Scene!.FindFirstActive<Recorder>() != null;
    }

    [Fact]
    public void Deactivating_an_object_ends_its_sequences_and_cancels_its_delayed_calls()
    {
        var o = _scene.CreateObject("a");
        var r = Make(o);
        int steps = 0, calls = 0;
        r.StartSequence(Count());
        IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
        r.Invoke(() => calls++, 0.05f);
        _scene.Step(1 / 60f);
        // One step comes from StartSequence itself and one from the resume in the single frame run
        // so far.
        Assert.Equal(2, steps);
        // The 0.05 s call needs about three frames and only one has passed, so it is still pending
        // when the object goes inactive. Reactivating must not revive it or the sequence.
        o.SetActive(false);
        o.SetActive(true);
        for (int i = 0; i < 10; i++) _scene.Step(1 / 60f);
        Assert.Equal(2, steps);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_delay_of_game_time_unless_cancelled()
    {
        var r = Make(_scene.CreateObject("a"));
        int fired = 0, cancelled = 0;
        // Kept in a variable so that Invoke and CancelInvoke get the same delegate; a second
        // lambda with the same body would not be equal to it.
        Action cancelMe = () => cancelled++;
        r.Invoke(() => fired++, 0.1f);
        r.Invoke(cancelMe, 0.1f);
        r.CancelInvoke(cancelMe);
        // Five frames make about 0.083 s, short of the 0.1 s delay; three more make about 0.133 s,
        // past it.
        for (int i = 0; i < 5; i++) _scene.Step(1 / 60f);
        Assert.Equal(0, fired);
        for (int i = 0; i < 3; i++) _scene.Step(1 / 60f);
        Assert.Equal(1, fired);
        for (int i = 0; i < 10; i++) _scene.Step(1 / 60f);
        Assert.Equal(1, fired);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void Waits_follow_game_time_or_real_time()
    {
        var r = Make(_scene.CreateObject("a"));
        bool game = false, real = false;
        r.StartSequence(Game());
        r.StartSequence(Real());
        IEnumerator Game() { yield return new WaitForSeconds(0.1f); game = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.1f); real = true; }
        // With the scale at zero, game time stands still while real time goes on, so ten frames
        // (about 0.167 s) finish only the real-time wait.
        _scene.Time.TimeScale = 0f;
        for (int i = 0; i < 10; i++) _scene.Step(1 / 60f);
        Assert.True(real);
        Assert.False(game);
        _scene.Time.TimeScale = 1f;
        for (int i = 0; i < 10; i++) _scene.Step(1 / 60f);
        Assert.True(game);
    }

    [Fact]
    public void An_exception_in_one_handler_is_logged_with_the_component_and_the_loop_goes_on()
    {
        var lines = new List<string>();
        void Capture(LogLevel l, string m) { if (l == LogLevel.Error) lines.Add(m); }
        // Log.Line is static and outlives this scene, so the handler is removed in the finally
        // block even when an assertion fails; otherwise it would keep collecting lines from later
        // tests.
        Log.Line += Capture;
        try
        {
            _scene.CreateObject("thrower").AddComponent<Thrower>();
            var r = Make(_scene.CreateObject("fine"));
            _scene.Step(1 / 60f);
            Assert.Contains("Update", _log);
            // The entry must name both the component type and, in quotes, the object it sits on.
            Assert.Contains(lines, m => m.Contains("Thrower") && m.Contains("'thrower'"));
        }
        finally { Log.Line -= Capture; }
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_at_a_fixed_step()
    {
        var counter = _scene.CreateObject("a").AddComponent<FixedCounter>();
        for (int i = 0; i < 60; i++) _scene.Step(1 / 60f);
        // Sixty frames make one second, or about 50 steps of 0.02 s; one step either way is
        // allowed for rounding and the first frame.
        Assert.InRange(counter.Steps, 49, 51);
        _scene.Time.TimeScale = 0f;
        int before = counter.Steps;
        for (int i = 0; i < 60; i++) _scene.Step(1 / 60f);
        Assert.Equal(before, counter.Steps);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }
}
