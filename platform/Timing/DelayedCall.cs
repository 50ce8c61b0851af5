namespace Trellan.Platform;

/// <summary>A component operation scheduled to run after a delay of game time.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, Action action, double dueAt)
    {
        Owner = owner; Action = action; DueAt = dueAt;
    }

    public Component Owner { get; }
    public Action Action { get; }
    public double DueAt { get; }
    public bool Cancelled { get; private set; }
    public void Cancel() => Cancelled = true;
}
