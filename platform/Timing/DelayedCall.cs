namespace Trellan.Platform;

/// <summary>
/// A component operation scheduled to run after a delay of game time, of real time, or at the end of the frame.
/// The scene's sequence runner reuses these once they have run or were cancelled, so scheduling one makes no garbage.
/// </summary>
public sealed class DelayedCall
{
    internal enum Clock { GameTime, RealTime, EndOfFrame }

    internal DelayedCall() { }

    internal void Set(Component owner, Action action, Clock clock, double dueAt)
    {
        Owner = owner; Action = action; Kind = clock; DueAt = dueAt; Cancelled = false;
    }

    public Component Owner { get; private set; } = null!;
    public Action Action { get; private set; } = null!;
    internal Clock Kind { get; private set; }
    /// <summary>When the call is due, on the clock of its <see cref="Kind"/> (unused at the end of the frame).</summary>
    public double DueAt { get; private set; }
    public bool Cancelled { get; private set; }
    internal void Cancel() => Cancelled = true;
}
