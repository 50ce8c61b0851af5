using System.Numerics;
using Trellan.Platform;

/// <summary>The win and game-over screens: a dimmed background, the big message and their buttons.</summary>
public static class FlowPanels
{
    private static readonly Color WinDim = new(0.02f, 0.05f, 0.15f, 0.6f);
    private static readonly Color LoseDim = new(0.35f, 0.02f, 0.04f, 0.55f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    /// <summary>
    /// The heights each screen's content grows about in a short wide window (WindowAnchors.GrowContent): the free
    /// space above and below the content keeps its share, so nothing reaches the window's edges; the pause screen's
    /// grows upward, clear of the run's super-power meter it dims.
    /// </summary>
    public const float WinFixedY = 1675f, GameOverFixedY = 1210f, PauseFixedY = 1700f;

    public static void Build(SceneContext ctx, GameInProgressState run, WinState win, GameOverState over, LoadoutState loadout)
    {
        BuildRunHud(ctx, run, loadout);
        BuildWin(win);
        NewSwordShowcase.Build(ctx, win);
        BuildGameOver(over);
        BuildPause(ctx);
    }

    /// <summary>The pause overlay over a run, above every other panel, and its component on the managers.</summary>
    private static void BuildPause(SceneContext ctx)
    {
        var menu = ctx.Child(ctx.Managers, "PauseMenu").AddComponent<PauseMenu>();
        var panel = ctx.Child(ctx.Ui, "PausePanel");
        panel.Layer = Layers.NameToLayer("UI");
        panel.AddComponent<RectTransform>().Stretch();
        var canvas = panel.AddComponent<Canvas>();
        canvas.SortOrder = 40;
        canvas.CoversWorld = true;
        WindowAnchors.CoverWindow(panel);
        var dim = panel.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.04f, 0.12f, 0.7f);
        dim.RaycastTarget = true;
        var title = UiBuilder.Label(panel, "PausedText", "PAUSED", TopLeft, new Vector2(90f, 560f), new Vector2(900f, 200f), 124f);
        title.ShadowOffset = new Vector2(0f, 8f);
        UiBuilder.Button(panel, "ResumeButton", "RESUME", TopLeft, new Vector2(190f, 900f), new Vector2(700f, 190f),
            UiBuilder.ButtonGreen, menu.Resume, 76f);
        UiBuilder.Button(panel, "PauseLoadoutButton", "BACK TO LOADOUT", TopLeft, new Vector2(240f, 1150f), new Vector2(600f, 140f),
            UiBuilder.ButtonBlue, menu.BackToLoadout, 52f);
        var quit = UiBuilder.Button(panel, "QuitButton", "QUIT", TopLeft, new Vector2(340f, 1350f), new Vector2(400f, 120f),
            new Color(0.05f, 0.1f, 0.25f, 0.55f), menu.Quit, 48f);
        var quitImage = quit.GetComponent<Image>()!;
        quitImage.OutlineColor = new Color(1f, 1f, 1f, 0.8f);
        quitImage.OutlineWidth = 4f;
        UiBuilder.Label(panel, "PauseHint", "Esc to resume", TopLeft, new Vector2(0f, 1560f), new Vector2(1080f, 64f), 44f).Color =
            new Color(1f, 1f, 1f, 0.75f);
        WindowAnchors.GrowContent(panel, PauseFixedY);
        panel.SetActive(false);
        menu._overlay = panel;
    }

    /// <summary>The run's top bar: the progress bar with the level number and the coin count.</summary>
    private static void BuildRunHud(SceneContext ctx, GameInProgressState run, LoadoutState loadout)
    {
        var panel = run.SceneObject;
        panel.Layer = Layers.NameToLayer("UI");
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Canvas>().SortOrder = 5;

        // The top bar hangs from the top corners, which are the window's in a wide window (WindowAnchors).
        var bar = UiBuilder.Image(panel, "ProgressBar", new Color(0.05f, 0.12f, 0.3f, 0.55f), TopLeft,
            new Vector2(260f, 70f), new Vector2(640f, 44f));
        var fill = UiBuilder.Image(bar.SceneObject, "Fill", Color.FromBytes(255, 214, 64), Vector2.Zero, Vector2.Zero, new Vector2(640f, 44f));
        fill.RectTransform!.Stretch(4f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var level = UiBuilder.Image(panel, "LevelBadge", UiBuilder.ButtonBlue, TopLeft, new Vector2(150f, 52f),
            new Vector2(100f, 80f));
        var levelText = UiBuilder.Label(level.SceneObject, "LevelText", "1", new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 80f), 52f);
        var progress = bar.SceneObject.AddComponent<ProgressBar>();
        progress._player = ctx.GameManager.Player?.CharacterController?.Transform;
        progress._progressImage = fill;
        progress._levelText = levelText;
        run._progressBar = progress;

        var coins = UiBuilder.Image(panel, "Coins", new Color(0.05f, 0.12f, 0.3f, 0.55f), new Vector2(1f, 0f), new Vector2(-40f, 150f),
            new Vector2(300f, 90f));
        UiBuilder.Image(coins.SceneObject, "CoinIcon", Color.White, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f),
            GraphicShape.Circle).Sprite = "coin";
        var coinText = UiBuilder.Label(coins.SceneObject, "CoinText", "0", new Vector2(1f, 0.5f), new Vector2(-20f, 0f),
            new Vector2(200f, 90f), 56f, TextAlignment.MiddleRight);

        var score = ScoreManagerOf(ctx);
        score._currentLevelCoinText = coinText;
        score._moneyText = loadout._moneyText;
    }

    private static ScoreManager ScoreManagerOf(SceneContext ctx)
    {
        foreach (var child in ctx.Managers.Transform.Children)
            if (child.SceneObject.GetComponent<ScoreManager>() is { } s) return s;
        return ctx.Child(ctx.Managers, "ScoreManager").AddComponent<ScoreManager>();
    }

    private static void BuildWin(WinState win)
    {
        var panel = Screen(win.SceneObject, WinDim);
        win.LevelComplate = UiBuilder.Label(panel, "LevelComplate", "LEVEL 1\nCOMPLETED!", TopLeft, new Vector2(90f, 520f),
            new Vector2(900f, 320f), 112f);
        win.LevelComplate.ShadowOffset = new Vector2(0f, 8f);
        // What the gold number is: it counts up from the run's coins, and no coin picture stands beside it.
        UiBuilder.Label(panel, "CoinCaption", "COINS EARNED", TopLeft, new Vector2(240f, 844f), new Vector2(600f, 60f), 44f);
        win.CoinText = UiBuilder.Label(panel, "CoinText", "", TopLeft, new Vector2(240f, 900f), new Vector2(600f, 140f), 96f);
        win.CoinText.Color = UiBuilder.Gold;
        win.MultiplyText = UiBuilder.Label(panel, "MultiplyText", "", TopLeft, new Vector2(240f, 1040f), new Vector2(600f, 110f), 80f);
        win.MultiplyText.Color = UiBuilder.Gold;
        // Both labels pop by scale: around their centres, so the numbers do not slide while they grow.
        CentrePivot(win.CoinText);
        CentrePivot(win.MultiplyText);
        // The multiplier pops in from nothing; the next-level button appears once the count-up is done.
        win.MultiplyText.Transform.LocalScale = Vector3.Zero;
        win.MultiplyText.SceneObject.SetActive(false);
        // The primary action, large and bright once the count-up is done; going back to the loadout is the quiet
        // secondary one below it.
        win.NextLevelButton = PrimaryButton(panel, "NextLevelButton", "NEXT LEVEL", new Vector2(140f, 1330f), new Vector2(800f, 210f),
            win.NextLevel, 84f);
        win.GoLoadoutButton = UiBuilder.Button(panel, "GoLoadoutButton", "UPGRADE SWORD", TopLeft, new Vector2(300f, 1600f),
            new Vector2(480f, 116f), new Color(0.05f, 0.1f, 0.25f, 0.55f), win.GoLoadout, 46f);
        var secondary = win.GoLoadoutButton.GetComponent<Image>()!;
        secondary.OutlineColor = new Color(1f, 1f, 1f, 0.8f);
        secondary.OutlineWidth = 4f;
        BuildNewSword(panel, win);
        win._skipHint = UiBuilder.Label(panel, "SkipHint", "Tap to skip", TopLeft, new Vector2(0f, 1780f), new Vector2(1080f, 64f), 44f).SceneObject;
        win._skipHint.GetComponent<Text>()!.Color = new Color(1f, 1f, 1f, 0.75f);
        WindowAnchors.GrowContent(panel, WinFixedY);
    }

    // What a run that won a sword shows under the coins: the announcement around the showcase's model (drawn by its
    // own camera at y 1300-1440), and the primary button to the loadout.
    private static void BuildNewSword(SceneObject panel, WinState win)
    {
        var group = UiBuilder.Element(panel, "NewSwordPanel").Stretch().SceneObject;
        // A card of its own, so the announcement reads over the busy finish behind the dim.
        UiBuilder.Image(group, "NewSwordCard", new Color(0.03f, 0.07f, 0.2f, 0.78f), TopLeft, new Vector2(60f, 1136f), new Vector2(960f, 440f))
            .CornerRadius = 40f;
        var title = UiBuilder.Label(group, "NewSwordTitle", "NEW SWORD!", TopLeft, new Vector2(0f, 1150f), new Vector2(1080f, 84f), 72f);
        title.Color = UiBuilder.Gold;
        title.ShadowOffset = new Vector2(0f, 6f);
        win._newSwordName = UiBuilder.Label(group, "NewSwordName", "", TopLeft, new Vector2(0f, 1232f), new Vector2(1080f, 70f), 56f);
        UiBuilder.Label(group, "NewSwordSlots", "Its slots are empty: drop chests\ninto them to power it up", TopLeft,
            new Vector2(0f, 1446f), new Vector2(1080f, 120f), 44f);
        group.SetActive(false);
        win._newSwordPanel = group;
        win.NewSwordButton = PrimaryButton(panel, "NewSwordButton", "UPGRADE NEW SWORD", new Vector2(120f, 1590f), new Vector2(840f, 176f),
            win.GoLoadout, 68f);
    }

    // The win screen's way on: large, green, white-rimmed; hidden until the count-up is done.
    private static Button PrimaryButton(SceneObject panel, string name, string caption, Vector2 position, Vector2 size, Action onClick, float fontSize)
    {
        var button = UiBuilder.Button(panel, name, caption, TopLeft, position, size, UiBuilder.ButtonGreen, onClick, fontSize);
        var image = button.GetComponent<Image>()!;
        image.OutlineColor = Color.White;
        image.OutlineWidth = 6f;
        button.SceneObject.SetActive(false);
        return button;
    }

    private static void CentrePivot(Text label)
    {
        var rect = label.SceneObject.GetComponent<RectTransform>()!;
        rect.Set(rect.AnchorMin, rect.AnchorMax, new Vector2(0.5f), rect.AnchoredPosition + rect.SizeDelta * 0.5f, rect.SizeDelta);
    }

    private static void BuildGameOver(GameOverState over)
    {
        var panel = Screen(over.SceneObject, LoseDim);
        over.GameOverText = UiBuilder.Label(panel, "GameOverText", "GAME OVER", TopLeft, new Vector2(90f, 560f), new Vector2(900f, 200f), 124f);
        over.GameOverText.ShadowOffset = new Vector2(0f, 8f);
        over.CauseText = UiBuilder.Label(panel, "CauseText", "", TopLeft, new Vector2(40f, 800f), new Vector2(1000f, 110f), 68f);
        over.CauseText.Color = UiBuilder.Gold;
        over.CauseText.ShrinkToFit = true;
        over.CauseText.MinFontSize = 48f;
        over.CauseText.ShadowOffset = new Vector2(0f, 6f);
        over.DetailText = UiBuilder.Label(panel, "DetailText", "", TopLeft, new Vector2(60f, 930f), new Vector2(960f, 260f), 48f);
        over.DetailText.Wrap = true;
        over.RestartButton = UiBuilder.Button(panel, "RestartButton", "RESTART", TopLeft, new Vector2(240f, 1400f),
            new Vector2(600f, 190f), UiBuilder.ButtonGreen, over.Restart, 72f);
        WindowAnchors.GrowContent(panel, GameOverFixedY);
    }

    /// <summary>Makes a state's object a full-screen canvas over the game with a dimmed background.</summary>
    private static SceneObject Screen(SceneObject panel, Color dim)
    {
        panel.Layer = Layers.NameToLayer("UI");
        panel.AddComponent<RectTransform>().Stretch();
        var canvas = panel.AddComponent<Canvas>();
        canvas.SortOrder = 20;
        // The numbers of the world behind (tank powers, the runner's damage) would mix with the screen's own.
        canvas.CoversWorld = true;
        WindowAnchors.CoverWindow(panel);
        var background = panel.AddComponent<Image>();
        background.Color = dim;
        // The dim takes presses so nothing behind the screen reacts to them.
        background.RaycastTarget = true;
        return panel;
    }
}
