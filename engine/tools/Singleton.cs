using Trellan.Platform;

namespace TrellanEngine.Scripts.Tools;

/// <summary>A component reached through <see cref="Instance"/>; the one created last wins and nothing survives a scene load.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    protected static T? _instance;

    /// <summary>The instance: found in the scene, or created on a new object when missing. Never null.</summary>
    public static T Instance
    {
        get
        {
            if (!SingletonLookup.IsLive(_instance)) _instance = SingletonLookup.FindOrCreate<T>();
            return _instance!;
        }
    }

    protected override void Awake()
    {
        if (!SingletonLookup.IsPlaying) return;
        _instance = (T)this;
    }
}
