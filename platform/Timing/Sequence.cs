using System.Collections;

namespace Trellan.Platform;

/// <summary>Something a sequence can wait on that finishes by itself (a tween's completion, for example).</summary>
public interface IAwaitable
{
    /// <summary>True while the sequence must keep waiting.</summary>
    bool KeepWaiting { get; }
}

/// <summary>A running timed sequence: a C# iterator stepped by the frame loop, owned by a component.</summary>
public sealed class Sequence : IAwaitable
{
    internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Condition, Awaitable }

    private readonly Stack<IEnumerator> _stack = new(2);
    internal WaitKind Kind;
    internal double WakeAt;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal IAwaitable? Awaited;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    bool IAwaitable.KeepWaiting => IsRunning;

    /// <summary>Ends the sequence without running its remaining steps.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Owner.Sequences?.Remove(this);
    }

    /// <summary>Advances to the next wait; returns false when the sequence has ended.</summary>
    internal bool Advance(GameTime time)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Owner.ReportException(e, "a timed sequence");
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!moved) { _stack.Pop(); continue; }
            if (SetWait(top.Current, time)) return true;
        }
        if (IsRunning) Stop();
        return false;
    }

    /// <summary>Records what the current yield waits on; false when it was a nested routine to run at once.</summary>
    private bool SetWait(object? yielded, GameTime time)
    {
        YieldFrame = time.FrameCount;
        Condition = null; Awaited = null;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame; return true;
            case WaitForSeconds w:
                Kind = WaitKind.GameTime; WakeAt = time.Clock + w.Seconds; return true;
            case WaitForSecondsRealtime r:
                Kind = WaitKind.RealTime; WakeAt = time.UnscaledClock + r.Seconds; return true;
            case WaitForEndOfFrame:
                Kind = WaitKind.EndOfFrame; return true;
            case WaitUntil u:
                Kind = WaitKind.Condition; Condition = u.Condition; return true;
            case IAwaitable a:
                Kind = WaitKind.Awaitable; Awaited = a; return true;
            case IEnumerator nested:
                _stack.Push(nested); return false;
            default:
                Kind = WaitKind.NextFrame; return true;
        }
    }

    /// <summary>True when the wait recorded by the last yield is over (checked in the per-frame pass).</summary>
    internal bool IsDue(GameTime time) => Kind switch
    {
        WaitKind.NextFrame => time.FrameCount > YieldFrame,
        WaitKind.GameTime => time.Clock >= WakeAt - 1e-5 && time.FrameCount > YieldFrame,
        WaitKind.RealTime => time.UnscaledClock >= WakeAt - 1e-5 && time.FrameCount > YieldFrame,
        WaitKind.Condition => SafeCondition(),
        WaitKind.Awaitable => !Awaited!.KeepWaiting,
        _ => false,
    };

    private bool SafeCondition()
    {
        try { return Condition!(); }
        catch (Exception e) { Owner.ReportException(e, "a sequence's wait condition"); Stop(); return false; }
    }
}
