using System.Collections;

namespace Trellan.Platform;

/// <summary>Steps every running timed sequence and delayed call of a scene.</summary>
public sealed class SequenceRunner
{
    private readonly GameTime _time;
    private readonly List<Sequence> _sequences = new();
    private readonly List<DelayedCall> _calls = new();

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

    internal DelayedCall Schedule(Component owner, Action action, float delay)
    {
        var call = new DelayedCall(owner, action, _time.Clock + MathF.Max(0f, delay));
        _calls.Add(call);
        return call;
    }

    /// <summary>Resumes sequences whose wait is over (other than end-of-frame waits) and fires due delayed calls.</summary>
    internal void RunFramePass()
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) continue;
            if (_time.Clock + 1e-5 < c.DueAt) continue;
            c.Cancel();
            c.Owner.DelayedCalls?.Remove(c);
            try { c.Action(); }
            catch (Exception e) { c.Owner.ReportException(e, "a delayed call"); }
        }
        _calls.RemoveAll(static c => c.Cancelled || c.Owner.IsDestroyed);

        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (!s.IsRunning || s.Kind == Sequence.WaitKind.EndOfFrame) continue;
            if (s.IsDue(_time)) s.Advance(_time);
        }
        Compact();
    }

    /// <summary>Resumes sequences that wait for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.IsRunning && s.Kind == Sequence.WaitKind.EndOfFrame) s.Advance(_time);
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _sequences.Count; r++)
            if (_sequences[r].IsRunning) _sequences[w++] = _sequences[r];
        if (w < _sequences.Count) _sequences.RemoveRange(w, _sequences.Count - w);
    }
}
