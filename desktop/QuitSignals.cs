using System.Runtime.InteropServices;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) ask the game to quit the way closing the window
/// does: the signal only sets a flag, and the frame loop, on the game thread, sees it through
/// <see cref="AppLifecycle.QuitRequested"/> and ends as usual, so the game saves and the program exits with 0.
/// A second signal while the first is still being handled ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;
    private volatile AppLifecycle? _lifecycle;

    private QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>Starts listening; a signal that comes before the game is running is kept for it.</summary>
    public static QuitSignals Listen() => new();

    /// <summary>True once a signal has come.</summary>
    public bool Requested => _requested;

    /// <summary>Passes a signal (one already received, or a later one) on to <paramref name="lifecycle"/> as a quit request.</summary>
    public void Forward(AppLifecycle lifecycle)
    {
        _lifecycle = lifecycle;
        if (_requested) lifecycle.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal is ours to handle; a repeated one gets the default action (the process ends).
        context.Cancel = !_requested;
        _requested = true;
        _lifecycle?.RequestQuit();
    }
}
