using System.Collections;

namespace Trellan.Platform;

/// <summary>Steps every running timed sequence and delayed call of a scene.</summary>
public sealed class SequenceRunner
{
    private readonly GameTime _time;
    private readonly List<Sequence> _sequences = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly Stack<DelayedCall> _spareCalls = new();

    internal SequenceRunner(GameTime time) { _time = time; }

    public int RunningCount => _sequences.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence(owner, routine);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"A sequence cannot start on inactive '{owner.Name}'.");
            seq.Stop();
            return seq;
        }
        owner.Sequences ??= new List<Sequence>(2);
        owner.Sequences.Add(seq);
        if (seq.Advance(_time)) _sequences.Add(seq);
        return seq;
    }

    internal DelayedCall Schedule(Component owner, Action action, DelayedCall.Clock clock, float delay)
    {
        var call = _spareCalls.Count > 0 ? _spareCalls.Pop() : new DelayedCall();
        double now = clock == DelayedCall.Clock.RealTime ? _time.UnscaledClock : _time.Clock;
        call.Set(owner, action, clock, now + MathF.Max(0f, delay));
        _calls.Add(call);
        return call;
    }

    /// <summary>Resumes sequences whose wait is over (other than end-of-frame waits) and fires due delayed calls.</summary>
    internal void RunFramePass()
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Kind == DelayedCall.Clock.EndOfFrame || c.Cancelled || c.Owner.IsDestroyed) continue;
            double now = c.Kind == DelayedCall.Clock.RealTime ? _time.UnscaledClock : _time.Clock;
            if (now + 1e-5 < c.DueAt) continue;
            Fire(c);
        }
        RecycleCalls();

        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (!s.IsRunning || s.Kind == Sequence.WaitKind.EndOfFrame) continue;
            if (s.IsDue(_time)) s.Advance(_time);
        }
        Compact();
    }

    /// <summary>Resumes sequences that wait for the end of the frame, and runs the calls asked for at its end.</summary>
    internal void RunEndOfFrame()
    {
        // A call asked for from one of these runs at the end of the next frame.
        int calls = _calls.Count;
        for (int i = 0; i < calls; i++)
        {
            var c = _calls[i];
            if (c.Kind != DelayedCall.Clock.EndOfFrame || c.Cancelled || c.Owner.IsDestroyed) continue;
            Fire(c);
        }
        RecycleCalls();
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.IsRunning && s.Kind == Sequence.WaitKind.EndOfFrame) s.Advance(_time);
        }
        Compact();
    }

    private void Fire(DelayedCall c)
    {
        c.Cancel();
        c.Owner.DelayedCalls?.Remove(c);
        try { c.Action(); }
        catch (Exception e) { c.Owner.ReportException(e, "a delayed call"); }
    }

    // Calls that ran, were cancelled or lost their owner are kept for the next ones; no one else holds them then
    // (their owner's list lets go of a call when it runs or is cancelled).
    private void RecycleCalls()
    {
        int w = 0;
        for (int r = 0; r < _calls.Count; r++)
        {
            var c = _calls[r];
            if (c.Cancelled || c.Owner.IsDestroyed) { _spareCalls.Push(c); continue; }
            _calls[w++] = c;
        }
        if (w < _calls.Count) _calls.RemoveRange(w, _calls.Count - w);
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _sequences.Count; r++)
            if (_sequences[r].IsRunning) _sequences[w++] = _sequences[r];
        if (w < _sequences.Count) _sequences.RemoveRange(w, _sequences.Count - w);
    }
}
