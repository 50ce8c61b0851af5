using Trellan.Platform;

namespace TrellanEngine.Scripts.Tools;

/// <summary>
/// A component that exists once per scene and survives scene loads. The first instance wins; a later one
/// destroys its own object in its creation handler.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>, new()
{
    protected static T? _instance;

    /// <summary>The one instance: found in the scene, or created on a new object when missing. Never null.</summary>
    public static T Instance
    {
        get
        {
            if (!SingletonLookup.IsLive(_instance)) _instance = SingletonLookup.FindOrCreate<T>();
            return _instance!;
        }
    }

    /// <summary>True when an instance exists (without creating one).</summary>
    public static bool HasInstance => SingletonLookup.IsLive(_instance) || (Scene.Current?.FindFirstActive<T>() != null);

    protected override void Awake()
    {
        if (!SingletonLookup.IsPlaying) return;
        if (!SingletonLookup.IsLive(_instance))
        {
            _instance = (T)this;
            for (var t = Transform; t != null; t = t.Parent) t.SceneObject.SurvivesSceneLoad = true;
        }
        else if (_instance != this)
        {
            SceneObject.Destroy();
        }
    }
}
