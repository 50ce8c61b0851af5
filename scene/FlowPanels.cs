using System.Numerics;
using Trellan.Platform;

/// <summary>The win and game-over screens: a dimmed background, the big message and their buttons.</summary>
public static class FlowPanels
{
    private static readonly Color WinDim = new(0.02f, 0.05f, 0.15f, 0.6f);
    private static readonly Color LoseDim = new(0.35f, 0.02f, 0.04f, 0.55f);
    private static readonly Vector2 TopLeft = Vector2.Zero;

    public static void Build(WinState win, GameOverState over)
    {
        BuildWin(win);
        BuildGameOver(over);
    }

    private static void BuildWin(WinState win)
    {
        var panel = Screen(win.SceneObject, WinDim);
        win.LevelComplate = UiBuilder.Label(panel, "LevelComplate", "LEVEL 1\nCOMPLETED!", TopLeft, new Vector2(90f, 520f),
            new Vector2(900f, 320f), 112f);
        win.LevelComplate.ShadowOffset = new Vector2(0f, 8f);
        win.CoinText = UiBuilder.Label(panel, "CoinText", "", TopLeft, new Vector2(240f, 900f), new Vector2(600f, 140f), 96f);
        win.CoinText.Color = UiBuilder.Gold;
        win.MultiplyText = UiBuilder.Label(panel, "MultiplyText", "", TopLeft, new Vector2(240f, 1040f), new Vector2(600f, 110f), 80f);
        win.MultiplyText.Color = UiBuilder.Gold;
        win.NextLevelButton = UiBuilder.Button(panel, "NextLevelButton", "NEXT LEVEL", TopLeft, new Vector2(190f, 1380f),
            new Vector2(700f, 190f), UiBuilder.ButtonGreen, win.NextLevel, 72f);
        win.GoLoadoutButton = UiBuilder.Button(panel, "GoLoadoutButton", "UPGRADE SWORD", TopLeft, new Vector2(290f, 1620f),
            new Vector2(500f, 130f), UiBuilder.ButtonBlue, win.GoLoadout, 48f);
    }

    private static void BuildGameOver(GameOverState over)
    {
        var panel = Screen(over.SceneObject, LoseDim);
        over.GameOverText = UiBuilder.Label(panel, "GameOverText", "GAME OVER", TopLeft, new Vector2(90f, 640f), new Vector2(900f, 200f), 124f);
        over.GameOverText.ShadowOffset = new Vector2(0f, 8f);
        over.RestartButton = UiBuilder.Button(panel, "RestartButton", "RESTART", TopLeft, new Vector2(240f, 1400f),
            new Vector2(600f, 190f), UiBuilder.ButtonGreen, over.Restart, 72f);
    }

    /// <summary>Makes a state's object a full-screen canvas over the game with a dimmed background.</summary>
    private static SceneObject Screen(SceneObject panel, Color dim)
    {
        panel.Layer = Layers.NameToLayer("UI");
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Canvas>().SortOrder = 20;
        var background = panel.AddComponent<Image>();
        background.Color = dim;
        // The dim takes presses so nothing behind the screen reacts to them.
        background.RaycastTarget = true;
        return panel;
    }
}
