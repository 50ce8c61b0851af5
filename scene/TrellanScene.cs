using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>Builds the game's one scene: managers, state panels, the run and the loadout content.</summary>
public static class TrellanScene
{
    /// <summary>The game's name: the window title and the name of its per-user folders.</summary>
    public const string GameName = "Trellan";

    /// <summary>A loaded scene, ready for its first frame.</summary>
    public static Scene Build(PlatformServices services, int seed)
    {
        var scene = new Scene(services, seed);
        GameLayers.DefineAll();
        var ctx = new SceneContext(scene, services);

        ctx.Managers = new SceneObject("Managers");
        ctx.GameManager = ctx.Child(ctx.Managers, "GameManager").AddComponent<GameManager>();
        ctx.LevelManager = ctx.Child(ctx.Managers, "LevelManager").AddComponent<LevelManager>();
        ctx.Ui = new SceneObject("UI");
        ManagersContent.Build(ctx);
        SlicingContent.Build(ctx);

        var loadout = Panel(ctx, "LoadoutPanel").AddComponent<LoadoutState>();
        var run = Panel(ctx, "GameInProgressPanel").AddComponent<GameInProgressState>();
        var win = Panel(ctx, "WinPanel").AddComponent<WinState>();
        var over = Panel(ctx, "GameOverPanel").AddComponent<GameOverState>();
        ctx.GameManager.states = new GameManager.GameState[] { loadout, run, win, over };

        RunContent.Build(ctx);
        LoadoutContent.Build(ctx);
        FlowPanels.Build(ctx, run, win, over, loadout);
        RunHudBuilder.Build(ctx, run);
        SuperPowerContent.Build(ctx, run);
        WindowAnchors.FollowWindowSides(run.SceneObject);

        // UI first, managers last: the game manager's activation enters the first state, whose panel then exists.
        var roots = new List<SceneObject> { ctx.Ui };
        roots.AddRange(ctx.Roots);
        roots.Add(ctx.Managers);
        scene.Load(roots.ToArray());
        return scene;
    }

    /// <summary>The current state's name, for scripts and tools.</summary>
    public static string? CurrentStateName() =>
        GameManager.HasInstance ? GameManager.Instance.CurrentState?.GetName() : null;

    private static SceneObject Panel(SceneContext ctx, string name)
    {
        var o = ctx.Child(ctx.Ui, name);
        o.SetActive(false);
        return o;
    }
}
