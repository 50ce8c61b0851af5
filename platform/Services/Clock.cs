// The one place the wall clock is read: game code asks the services' clock.
#pragma warning disable RS0030
namespace Trellan.Platform;

/// <summary>Calendar time. Tests use a fixed clock; the desktop uses the machine's local time.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that shows a set time until moved.</summary>
public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
    public void Advance(TimeSpan span) => Now += span;
}
