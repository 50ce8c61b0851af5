using Trellan.Platform;

namespace TrellanEngine.Scripts.Tools;

/// <summary>The scene lookup shared by both singleton kinds.</summary>
internal static class SingletonLookup
{
    /// <summary>Components run as a game whenever a scene is live; there is no editor preview.</summary>
    public static bool IsPlaying => Scene.Current != null;

    public static T FindOrCreate<T>() where T : Component, new()
    {
        var scene = Scene.Current ?? throw new InvalidOperationException($"No scene is loaded; cannot look up {typeof(T).Name}.");
        var found = scene.FindFirstActive<T>();
        if (found != null) return found;
        var o = scene.CreateObject("GameObject");
        return o.AddComponent<T>();
    }
}
