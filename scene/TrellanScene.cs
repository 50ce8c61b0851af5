using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>Builds the game's one scene: managers, state panels and content.</summary>
public static class TrellanScene
{
    /// <summary>A loaded scene, ready for its first frame.</summary>
    public static Scene Build(PlatformServices services, int seed)
    {
        GameLayers.DefineAll();
        var scene = new Scene(services, seed);

        var managers = new SceneObject("Managers");
        var gameManager = new SceneObject("GameManager");
        gameManager.Transform.SetParent(managers.Transform);
        var gm = gameManager.AddComponent<GameManager>();
        Child(managers, "LevelManager").AddComponent<LevelManager>();

        var ui = new SceneObject("UI");
        var loadout = Panel(ui, "LoadoutPanel").AddComponent<LoadoutState>();
        var run = Panel(ui, "GameInProgressPanel").AddComponent<GameInProgressState>();
        var win = Panel(ui, "WinPanel").AddComponent<WinState>();
        var over = Panel(ui, "GameOverPanel").AddComponent<GameOverState>();
        gm.states = new GameManager.GameState[] { loadout, run, win, over };

        scene.Load(ui, managers);
        return scene;
    }

    /// <summary>The current state's name, for scripts and tools.</summary>
    public static string? CurrentStateName() =>
        GameManager.HasInstance ? GameManager.Instance.CurrentState?.GetName() : null;

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    private static SceneObject Panel(SceneObject parent, string name)
    {
        var o = Child(parent, name);
        o.SetActive(false);
        return o;
    }
}
