namespace Trellan.Platform;

/// <summary>
/// The application's pause and quit events, raised by the host: paused when the window loses focus or is
/// minimised (false when it comes back), quit once when the program is about to end.
/// </summary>
public sealed class AppLifecycle
{
    /// <summary>True while the host has reported the application paused.</summary>
    public bool IsPaused { get; private set; }
    public bool HasQuit { get; private set; }
    private volatile bool _quitRequested;

    /// <summary>True once the game (a Quit button) or the host (a signal) has asked to end; hosts then stop as if the window were closed.</summary>
    public bool QuitRequested => _quitRequested;

    public event Action<bool>? ApplicationPause;
    public event Action? ApplicationQuit;

    /// <summary>Asks the host to end the application after the current frame; the quit event follows as usual. Any thread may call it.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Reports a pause state; repeats of the current state are ignored (hosts call this every frame).</summary>
    public void RaisePause(bool paused)
    {
        if (paused == IsPaused || HasQuit) return;
        IsPaused = paused;
        var handlers = ApplicationPause;
        if (handlers == null) return;
        // Each handler on its own: a failing one must not keep the others (or the host's shutdown) from running.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<bool>)h)(paused); }
            catch (Exception e) { Report("pause", e); }
        }
    }

    /// <summary>Reports that the application is quitting; only the first call raises the event.</summary>
    public void RaiseQuit()
    {
        if (HasQuit) return;
        HasQuit = true;
        var handlers = ApplicationQuit;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Report("quit", e); }
        }
    }

    private static void Report(string what, Exception e) =>
        Log.Error($"an application {what} handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
