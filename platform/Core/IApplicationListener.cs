namespace Trellan.Platform;

/// <summary>A component that hears the application being paused (sent to the background) or quitting.</summary>
public interface IApplicationListener
{
    /// <summary><paramref name="paused"/> is true when the pause begins and false when the application resumes.</summary>
    void OnApplicationPause(bool paused) { }

    void OnApplicationQuit() { }
}
