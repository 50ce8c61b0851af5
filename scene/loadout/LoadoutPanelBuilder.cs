using System.Numerics;
using Trellan.Platform;

/// <summary>
/// The loadout screen's UI: level and coins on top with the toggles, the stat bars, the buy button and the start
/// button at the bottom. Nothing over the merge area takes presses, so drags reach the grid. The three groups (top
/// bar, captions over the merge board, controls) are drawn apart in a short wide window (<see cref="LandscapeLoadout"/>).
/// </summary>
public static class LoadoutPanelBuilder
{
    public static readonly Color DamageColor = Color.FromBytes(240, 84, 72);
    public static readonly Color HealthColor = Color.FromBytes(92, 210, 100);
    public static readonly Color LengthColor = Color.FromBytes(80, 170, 255);
    private static readonly Color Dark = new(0.07f, 0.1f, 0.22f, 0.6f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1f, 0f);

    private const string TopBarGroup = "TopBar", BoardGroup = "BoardCaptions", ControlsGroup = "Controls";

    /// <param name="boardCameras">The merge area's cameras, drawn with the captions over the board.</param>
    public static void Build(SceneObject panel, LoadoutState state, ChestController controller, params Camera[] boardCameras)
    {
        var canvas = panel.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        panel.Layer = Layers.NameToLayer("UI");
        panel.AddComponent<RectTransform>().Stretch();
        var top = UiBuilder.Element(panel, TopBarGroup).Stretch();
        var board = UiBuilder.Element(panel, BoardGroup).Stretch();
        var controls = UiBuilder.Element(panel, ControlsGroup).Stretch();
        LandscapeLoadout.Apply(top, board, controls, boardCameras);
        TopBar(top.SceneObject, state);
        Stats(controls.SceneObject, controller);
        BuyButton(controls.SceneObject, controller);

        var start = UiBuilder.Button(controls.SceneObject, "StartButton", state.PlayText, TopLeft, new Vector2(570f, 1650f), new Vector2(450f, 200f),
            UiBuilder.ButtonBlue, state.StartGame, 58f);
        state.StartButton = start;
        state.StartText = start.GetComponentInChildren<Text>();
        NewSwordGuide(panel, board.SceneObject, state, controller);
        Hints(panel, top.SceneObject, board.SceneObject, controls.SceneObject, state, controller);
    }

    private static readonly Color HintBack = new(0.02f, 0.05f, 0.16f, 0.85f);

    // The free strip between the top row, the ENDLESS button (its glow too) and the toggles, above the slot panel.
    private static readonly Vector2 StripPosition = new(378f, 145f), StripSize = new(456f, 80f);
    private const float BubbleHeight = 112f;

    // The first-run explanations, drawn over the screen but taking no presses. What ENDLESS does fits the free strip
    // beside it; the two others come one at a time over an empty row of the grid (see LoadoutHints).
    private static void Hints(SceneObject panel, SceneObject top, SceneObject board, SceneObject controls, LoadoutState state, ChestController controller)
    {
        var hints = panel.AddComponent<LoadoutHints>();
        hints._controller = controller;
        // Outlined in the button's purple to tie the two together.
        var endless = Bubble(top, "EndlessHint", "Replays this level", StripPosition, StripSize);
        endless.GetComponent<Image>()!.OutlineColor = EndlessPurple;
        hints._endless = endless;
        var rows = GridRowsBottomUp();
        var slot = Bubble(board, "SlotHint", "A slot takes chests from its first level;\nabove its last they add nothing more",
            new Vector2(70f, rows[0].Top), new Vector2(940f, BubbleHeight));
        hints._slot = new LoadoutHints.Step(slot, rows);
        // Over the bottom row only: the controls it belongs with are drawn elsewhere in a wide window.
        var counter = Bubble(controls, "CounterHint", "\"3 / 32\" on the buy button: chests bought;\nafter 32 the shop sells level-2 chests",
            new Vector2(40f, rows[0].Top), new Vector2(1000f, BubbleHeight));
        hints._counter = new LoadoutHints.Step(counter, new[] { rows[0] });
        state._loadoutHints = hints;
    }

    // Each row of the grid as a place for a bubble centred on it, the bottom row first.
    private static HintPlace[] GridRowsBottomUp()
    {
        var places = new HintPlace[MergeAreaBuilder.Rows];
        for (int r = 0; r < MergeAreaBuilder.Rows; r++)
        {
            var cells = new string[MergeAreaBuilder.Columns];
            for (int c = 0; c < cells.Length; c++) cells[c] = MergeAreaBuilder.GridCellId(r, c);
            float centre = MergeAreaBuilder.GridRowY(r);
            places[MergeAreaBuilder.Rows - 1 - r] = new HintPlace(centre - BubbleHeight / 2f, cells);
        }
        return places;
    }

    private static SceneObject Bubble(SceneObject panel, string name, string text, Vector2 position, Vector2 size)
    {
        var back = UiBuilder.Image(panel, name, HintBack, TopLeft, position, size);
        back.CornerRadius = 28f;
        back.OutlineColor = UiBuilder.Gold;
        back.OutlineWidth = 4f;
        UiBuilder.Label(back.SceneObject, name + "Text", text, new Vector2(0.5f), Vector2.Zero, size - new Vector2(16f, 8f), 44f);
        back.SceneObject.SetActive(false);
        return back.SceneObject;
    }

    /// <summary>The caption that says why a slot refuses a chest, over the top of the slot panel.</summary>
    public static Text RefusalCaption(SceneObject panel)
    {
        var board = panel.Transform.Find(BoardGroup)?.SceneObject ?? panel;
        var back = UiBuilder.Image(board, "RefusalCaption", new Color(0.45f, 0.04f, 0.04f, 0.92f), TopLeft, new Vector2(70f, 248f), new Vector2(940f, 112f));
        back.CornerRadius = 28f;
        var text = UiBuilder.Label(back.SceneObject, "RefusalText", "", new Vector2(0.5f), Vector2.Zero, new Vector2(924f, 104f), 44f);
        back.SceneObject.SetActive(false);
        return text;
    }

    // The hint of a sword just won, like the first-run explanations over an empty grid row (its two lines do not fit
    // the top row's free strip); the guide lights the cells.
    private static void NewSwordGuide(SceneObject panel, SceneObject board, LoadoutState state, ChestController controller)
    {
        var guide = panel.AddComponent<NewSwordGuide>();
        var rows = GridRowsBottomUp();
        var size = new Vector2(600f, BubbleHeight);
        var hint = UiBuilder.Image(board, "NewSwordHint", UiBuilder.Gold, TopLeft, new Vector2((Screen.Width - size.X) / 2f, rows[0].Top), size);
        hint.CornerRadius = 30f;
        var text = UiBuilder.Label(hint.SceneObject, "NewSwordHintText", "NEW SWORD!\nFill lit slots", new Vector2(0.5f),
            Vector2.Zero, size - new Vector2(16f, 8f), 44f);
        text.Color = Color.FromBytes(40, 24, 0);
        text.ShadowColor = Color.Clear;
        hint.SceneObject.SetActive(false);
        guide._hint = hint.SceneObject;
        guide._controller = controller;
        guide._places = rows;
        state._newSwordGuide = guide;
    }

    private static void TopBar(SceneObject panel, LoadoutState state)
    {
        state.LevelText = UiBuilder.Label(panel, "LevelText", "LEVEL 1", TopLeft, new Vector2(50f, 40f), new Vector2(480f, 100f), 72f, TextAlignment.MiddleLeft);
        Endless(panel, state);

        var coins = UiBuilder.Image(panel, "Coins", Dark, TopRight, new Vector2(-40f, 40f), new Vector2(380f, 100f));
        var icon = UiBuilder.Image(coins.SceneObject, "CoinIcon", UiBuilder.Gold, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(70f, 70f), GraphicShape.Circle);
        icon.Sprite = "coin";
        icon.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        var money = UiBuilder.Label(coins.SceneObject, "MoneyText", "0", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(270f, 90f), 64f, TextAlignment.MiddleRight);
        money.RectTransform!.Pivot = new Vector2(1f, 0.5f);
        state._moneyText = money;

        state.SoundButton = Toggle(panel, "SoundButton", "sound", new Vector2(-150f, 150f), state.ToggleSound);
        state.HapticButton = Toggle(panel, "HapticButton", "haptic", new Vector2(-40f, 150f), state.ToggleHaptics);
    }

    private static Image Toggle(SceneObject panel, string name, string sprite, Vector2 position, Action onClick)
    {
        var button = UiBuilder.Button(panel, name, "", TopRight, position, new Vector2(84f, 84f), Color.White, onClick);
        var image = button.GetComponent<Image>()!;
        image.Shape = GraphicShape.Circle;
        image.Sprite = sprite;
        var look = button.SceneObject.AddComponent<ToggleLook>();
        look._picture = image;
        look.OnSprite = sprite;
        look.OffSprite = sprite + "-off";
        return image;
    }

    private static readonly Color EndlessPurple = Color.FromBytes(150, 90, 220);

    /// <summary>
    /// The infinite-mode button: an outlined "ENDLESS" while off; filled, with a check mark and a glow, while on
    /// (when the level label beside it is hidden).
    /// </summary>
    private static void Endless(SceneObject panel, LoadoutState state)
    {
        var position = new Vector2(50f, 150f);
        var size = new Vector2(300f, 84f);
        // The glow is drawn first, behind the button.
        var glow = UiBuilder.Image(panel, "InfiniteGlow", Color.FromBytes(255, 214, 90).WithAlpha(0.8f), TopLeft, position - new Vector2(16f, 16f), size + new Vector2(32f, 32f));
        glow.CornerRadius = 46f;
        var endless = UiBuilder.Button(panel, "InfiniteButton", "ENDLESS", TopLeft, position, size, EndlessPurple, state.InfiniteMode, 44f);
        var caption = endless.GetComponentInChildren<Text>()!;
        caption.RectTransform!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(22f, 0f), new Vector2(-44f, 0f));
        state.EndlessModeText = caption;
        var check = UiBuilder.Image(endless.SceneObject, "Check", Color.White, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(48f, 48f), GraphicShape.Circle);
        check.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        check.Sprite = "check";

        var look = endless.SceneObject.AddComponent<ToggleLook>();
        look._picture = endless.GetComponent<Image>();
        look._picture!.OutlineWidth = 5f;
        look.OnColor = EndlessPurple;
        look.OnOutline = Color.White;
        look.OffColor = Dark;
        look.OffOutline = EndlessPurple;
        look._caption = caption;
        look.OnTextColor = Color.White;
        look.OffTextColor = Color.FromBytes(214, 190, 255);
        look._onParts.Add(glow.SceneObject);
        look._onParts.Add(check.SceneObject);
        look.Show(false);
        state._infiniteLook = look;
    }

    private static void Stats(SceneObject panel, ChestController controller)
    {
        var holder = UiBuilder.Element(panel, "Stats").Stretch();
        var stats = holder.SceneObject.AddComponent<WeaponStats>();
        (stats._filledDamage, stats._damageText) = Bar(holder.SceneObject, "Damage", "DAMAGE", 1460f, DamageColor);
        (stats._filledHealth, stats._healthText) = Bar(holder.SceneObject, "Health", "HEALTH", 1515f, HealthColor);
        (stats._filledLength, stats._lengthText) = Bar(holder.SceneObject, "Length", "LENGTH", 1570f, LengthColor);
        controller._weaponStats = stats;
    }

    // A bar with its caption on the left and its numbers, "current / maximum", inside it on the right.
    private static (Slider, Text) Bar(SceneObject parent, string name, string caption, float y, Color color)
    {
        UiBuilder.Label(parent, name + "Label", caption, TopLeft, new Vector2(50f, y - 6f), new Vector2(270f, 52f), 44f, TextAlignment.MiddleLeft);
        var back = UiBuilder.Image(parent, name + "Bar", Dark, TopLeft, new Vector2(320f, y), new Vector2(700f, 40f));
        back.CornerRadius = 20f;
        var fill = UiBuilder.Image(back.SceneObject, "Fill", color, TopLeft, Vector2.Zero, Vector2.Zero);
        fill.CornerRadius = 20f;
        var fillRect = fill.RectTransform!.Stretch();
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        var numbers = UiBuilder.Label(back.SceneObject, name + "Numbers", "0 / 0", new Vector2(1f, 0.5f), new Vector2(-18f, 0f),
            new Vector2(320f, 52f), 44f, TextAlignment.MiddleRight);
        numbers.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        return (slider, numbers);
    }

    private static void BuyButton(SceneObject panel, ChestController controller)
    {
        var buy = UiBuilder.Button(panel, "BuyButton", "", TopLeft, new Vector2(60f, 1650f), new Vector2(470f, 200f), Color.White, controller.BuyChest);
        // The controller turns the image white or grey; the green comes from the button's tint, and a disabled button
        // shows the controller's grey as it is.
        buy.NormalColor = UiBuilder.ButtonGreen;
        buy.PressedColor = (UiBuilder.ButtonGreen * 0.8f).WithAlpha(1f);
        buy.DisabledColor = Color.White;
        var o = buy.SceneObject;
        o.GetComponentInChildren<Text>()!.SceneObject.SetActive(false);
        controller._buyButton = buy;
        // The controller writes "Lvl. n"; the caption before it says whose level that is.
        UiBuilder.Label(o, "ChestCaption", "Chest", TopLeft, new Vector2(24f, 10f), new Vector2(150f, 56f), 44f, TextAlignment.MiddleLeft);
        controller._chestLevelText = UiBuilder.Label(o, "ChestLevel", "Lvl. 1", TopLeft, new Vector2(170f, 10f), new Vector2(200f, 56f), 44f, TextAlignment.MiddleLeft);
        var icon = UiBuilder.Image(o, "CoinIcon", UiBuilder.Gold, TopLeft, new Vector2(40f, 74f), new Vector2(64f, 64f), GraphicShape.Circle);
        icon.Sprite = "coin";
        controller._priceText = UiBuilder.Label(o, "Price", "0", TopLeft, new Vector2(116f, 64f), new Vector2(200f, 84f), 72f, TextAlignment.MiddleLeft);
        controller._chestLevelTotalText = UiBuilder.Label(o, "ChestProgress", "0 / 32", TopRight, new Vector2(-22f, 140f), new Vector2(280f, 56f), 44f, TextAlignment.MiddleRight);
        controller._buyHintText = UiBuilder.Label(panel, "BuyHint", "", TopLeft, new Vector2(60f, 1852f), new Vector2(470f, 60f), 44f);
    }
}
