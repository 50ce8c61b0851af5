namespace Trellan.Platform;

/// <summary>Tells the components of a scene that implement <see cref="IApplicationListener"/> what the application is doing.</summary>
public static class ApplicationEvents
{
    /// <summary>The host calls this when the application loses or regains the foreground.</summary>
    public static void Pause(Scene scene, bool paused) => Broadcast(scene, paused ? "OnApplicationPause(true)" : "OnApplicationPause(false)", l => l.OnApplicationPause(paused));

    /// <summary>The host calls this once, before it disposes the scene on the way out.</summary>
    public static void Quit(Scene scene) => Broadcast(scene, "OnApplicationQuit", l => l.OnApplicationQuit());

    private static void Broadcast(Scene scene, string what, Action<IApplicationListener> call)
    {
        var listeners = new List<IApplicationListener>();
        scene.FindAllActive(listeners);
        foreach (var listener in listeners)
        {
            try { call(listener); }
            catch (Exception e) when (listener is Component c) { c.ReportException(e, what); }
        }
    }
}
