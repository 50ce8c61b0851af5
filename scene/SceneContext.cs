using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>What the content builders share while the scene is put together (before it is loaded).</summary>
public sealed class SceneContext
{
    public SceneContext(Scene scene, PlatformServices services)
    {
        Scene = scene;
        Services = services;
    }

    public Scene Scene { get; }
    public PlatformServices Services { get; }
    /// <summary>Root objects to load together, in order.</summary>
    public List<SceneObject> Roots { get; } = new();
    public SceneObject Managers { get; set; } = null!;
    public GameManager GameManager { get; set; } = null!;
    public LevelManager LevelManager { get; set; } = null!;
    public DataManager DataManager { get; set; } = null!;
    /// <summary>The game's synthesised clips.</summary>
    public GameSounds Sounds => GameSounds.Shared;
    /// <summary>Parent of the UI panels.</summary>
    public SceneObject Ui { get; set; } = null!;
    /// <summary>Parent of templates: kept out of the scene so they never run.</summary>
    public SceneObject Templates { get; } = new("Templates");

    public SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
