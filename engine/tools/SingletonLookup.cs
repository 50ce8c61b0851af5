using Trellan.Platform;

namespace TrellanEngine.Scripts.Tools;

/// <summary>The scene lookup shared by both singleton kinds.</summary>
internal static class SingletonLookup
{
    /// <summary>Components run as a game whenever a scene is live; there is no editor preview.</summary>
    public static bool IsPlaying => Scene.Current != null;

    /// <summary>An instance counts while it is alive in a scene that is not being torn down.</summary>
    public static bool IsLive(Component? instance) =>
        instance.IsAlive() && instance!.Scene is { IsDisposed: false, IsDisposing: false };

    public static T FindOrCreate<T>() where T : Component, new()
    {
        var scene = Scene.Current ?? throw new InvalidOperationException($"No scene is loaded; cannot look up {typeof(T).Name}.");
        if (scene.IsDisposing || scene.IsDisposed)
        {
            // A handler running while the scene is torn down gets a stand-in outside any scene, so nothing it
            // makes outlives the scene (and the next scene's lookup does not find it).
            return new SceneObject("GameObject").AddComponent<T>();
        }
        var found = scene.FindFirstActive<T>();
        if (found != null) return found;
        var o = scene.CreateObject("GameObject");
        return o.AddComponent<T>();
    }
}
