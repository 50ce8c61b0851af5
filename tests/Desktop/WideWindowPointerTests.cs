/*
 * Plays the game at several window sizes and compares where things are drawn with where the
 * pointer hits them. Launch fits the scene's screen area and returns the matching ViewLayout,
 * which converts between window pixels and the 1920-high canvas. UI rectangles go through
 * DrawnRect and ToWindow, 3D objects through DrawnAt and Project, so both end up in window pixels.
 * Input takes the opposite way: a drawn position is turned back into canvas coordinates and given
 * to the scripted player. The scene's area and the layout must describe the same window size, or
 * the comparisons mean nothing.
 */
using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Flows;

/// <summary>
/// The pointer and the UI's size in windows of several shapes, on the real scene: window pixels go through the layout
/// the desktop host uses, and 3D objects are placed where GL's viewport puts them, so what the pointer picks is what
/// the player sees. A short wide window (1280 x 720) lays the loadout out side by side and draws the UI larger.
/// </summary>
[Collection("Scene")]
public sealed class WideWindowPointerTests : IDisposable
{
    private readonly LoadoutGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Window size and the window pixels one canvas pixel of the UI takes in it.</summary>
    public static TheoryData<int, int, float> Windows => new() { { 540, 960, 0.5f }, { 1280, 720, 0.5f }, { 2560, 1080, 0.5625f } };

    public static TheoryData<int, int> TextWindows => new() { { 540, 960 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    private static readonly string[] LoadoutButtons = { "BuyButton", "StartButton", "SoundButton", "HapticButton", "InfiniteButton" };

    /// <summary>
    /// Starts the game with its screen area fitted to the window and enough coins for ten
    /// purchases. The returned layout is computed separately from the same size, so callers must
    /// not refit the area without putting it back.
    /// </summary>
    private ViewLayout Launch(int width, int height)
    {
        _game.Launch(g =>
        {
            ScreenArea.Of(g.Scene).FitWindow(width, height);
            g.SetEconomy(coins: 100, unitPrice: 10);
        });
        return ViewLayout.Fit(width, height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_window_corners_map_to_the_corners_of_the_visible_canvas_and_every_loadout_button_is_hit_where_it_is_drawn(
        int width, int height, float uiScale)
    {
        var layout = Launch(width, height);
        // The canvas height is fixed at 1920 and the width follows the window's shape, but not
        // below 1080. For 1280 x 720 it is 3413.3, which centred on 540 gives edges at -1166.7 and
        // 2246.7.
        float visibleWidth = Math.Max(1080f, 1920f * width / height);
        float left = 540f - visibleWidth / 2f, right = 540f + visibleWidth / 2f;
        (Vector2 window, Vector2 canvas)[] corners =
        {
            (new(0f, 0f), new(left, 0f)),
            (new(width, 0f), new(right, 0f)),
            (new(0f, height), new(left, 1920f)),
            (new(width, height), new(right, 1920f)),
        };
        foreach (var (window, canvas) in corners)
        {
            var mapped = layout.WindowToCanvas(window);
            Assert.Equal(canvas.X, mapped.X, 0.5f);
            Assert.Equal(canvas.Y, mapped.Y, 0.5f);
        }
        Assert.Equal(ScreenArea.Of(_game.Scene).Visible.X, left, 0.5f);

        foreach (var name in LoadoutButtons)
        {
            var drawn = DrawnRect(layout, SceneProbes.FindActive(_game.Scene, name)!);
            Assert.True(Inside(drawn, width, height), $"{name} is drawn at {drawn}, outside the window");
            // The centre of the drawn rectangle is sent back through the layout as a click would
            // be, so a mismatch between drawing and picking shows up as a wrong or missing button.
            var hit = _game.Scene.Ui.RaycastTop(layout.WindowToCanvas(drawn.Center));
            Assert.Equal(name, hit is null ? null : UiSystem.ButtonOf(hit)?.Name);
        }
        // The start button is drawn at the UI's scale: 450 x 200 canvas pixels.
        var start = DrawnRect(layout, SceneProbes.FindActive(_game.Scene, "StartButton")!);
        // At a scale of 0.5 the button is 225 x 100 window pixels, at 0.5625 about 253 x 112.5.
        Assert.Equal(450f * uiScale, start.Width, 1f);
        Assert.Equal(200f * uiScale, start.Height, 1f);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_drag_where_the_cells_are_drawn_crosses_every_grid_cell_ends_in_a_slot_and_the_chest_follows_the_pointer(
        int width, int height, float uiScale)
    {
        var layout = Launch(width, height);
        _game.Buy(1);
        // Drawn unstretched at the UI's scale: neighbouring cells one pitch apart across and down.
        Assert.Equal(MergeAreaBuilder.Pitch * uiScale, DrawnAt(layout, "Grid_1").X - DrawnAt(layout, "Grid_0").X, 1f);
        // Grid_4 lies one pitch below Grid_0 because the cells are numbered row by row, four to a
        // row.
        Assert.Equal(MergeAreaBuilder.Pitch * uiScale, DrawnAt(layout, "Grid_4").Y - DrawnAt(layout, "Grid_0").Y, 1f);
        Assert.Equal(MergeAreaBuilder.Pitch * uiScale, DrawnAt(layout, "Slot_0_1").X - DrawnAt(layout, "Slot_0_0").X, 1f);

        var from = layout.WindowToCanvas(DrawnAt(layout, "Grid_0"));
        // Enqueue only adds the command; the host has to step for the press to be handled, so this
        // comes before the first move.
        _game.Player.Enqueue($"press {from.X} {from.Y}");
        _game.Host.Step(1);
        // Starts at 1 because the bought chest lies in Grid_0, where the drag begins. The pointer
        // stays pressed from cell to cell, and each one must accept the chest in turn.
        for (int i = 1; i < MergeAreaBuilder.Columns * MergeAreaBuilder.Rows; i++)
        {
            var window = DrawnAt(layout, "Grid_" + i);
            var to = layout.WindowToCanvas(window);
            _game.Player.Enqueue($"move {to.X} {to.Y}\nwait 1");
            _game.Host.Step(2);
            Assert.Equal(CellHighlightState.Accepted, _game.Cell("Grid_" + i).GetComponent<CellHighlight>()!.State);
        }
        // Over the controls, away from the board, the chest is still drawn under the pointer.
        var over = DrawnRect(layout, SceneProbes.FindActive(_game.Scene, "DamageBar")!).Center;
        var canvas = layout.WindowToCanvas(over);
        // The chest gets a dozen frames to catch up with the pointer before its position is
        // compared.
        _game.Player.Enqueue($"move {canvas.X} {canvas.Y}\nwait 12");
        _game.Host.Step(14);
        // The cell keeps its reference to the chest while it is dragged, so the lifted chest can
        // still be reached through Grid_0.
        var chest = _game.Cell("Grid_0").Chest!;
        Assert.True(chest.IsLifted);
        var dragCamera = SceneProbes.FindActive(_game.Scene, "DragCamera")!.GetComponent<Camera>()!;
        // The lifted chest is projected through DragCamera by name, not through the camera DrawnAt
        // would choose for its layer.
        var drawnChest = Project(layout, dragCamera, chest.Transform.Position);
        Assert.Equal(over.X, drawnChest.X, 2f);
        Assert.Equal(over.Y, drawnChest.Y, 2f);

        var slot = layout.WindowToCanvas(DrawnAt(layout, "Slot_0_2"));
        _game.Play($"move {slot.X} {slot.Y}\nwait 2\nrelease");
        // The release has to move the chest, not copy it: level 1 in the slot and nothing left in
        // the starting cell.
        Assert.Equal(1, _game.LevelIn("Slot_0_2"));
        Assert.Null(_game.LevelIn("Grid_0"));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_loadout_board_top_bar_and_controls_are_inside_the_window_and_apart(int width, int height, float uiScale)
    {
        var layout = Launch(width, height);
        var cells = new List<Rect>();
        foreach (var cell in _game.Controller._allGridParts)
        {
            if (!cell.SceneObject.ActiveInHierarchy) continue;
            var at = DrawnAt(layout, cell.ID);
            // Half of 92% of the pitch, so the squares of neighbouring cells leave a small gap
            // between them.
            float half = MergeAreaBuilder.Pitch * uiScale * 0.46f;
            cells.Add(new Rect(at.X - half, at.Y - half, 2f * half, 2f * half));
        }
        // Guards the checks below, which would pass without testing anything if no cell were
        // active.
        Assert.Equal(15, cells.Count);
        var parts = new List<(string, Rect)>();
        foreach (var name in LoadoutButtons.Concat(new[] { "LevelText", "Coins", "DamageBar", "HealthBar", "LengthBar", "DamageLabel" }))
            parts.Add((name, DrawnRect(layout, SceneProbes.FindActive(_game.Scene, name)!)));
        foreach (var rect in cells.Concat(parts.Select(p => p.Item2)))
            Assert.True(Inside(rect, width, height), $"{rect} is outside the {width} x {height} window");
        // The controls are compared with the cells only; an overlap between two controls is not
        // detected here.
        foreach (var (name, rect) in parts)
            Assert.DoesNotContain(cells, c => Overlap(c, rect));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_run_HUD_hangs_from_the_window_corners_and_sides(int width, int height, float uiScale)
    {
        var layout = Launch(width, height);
        // The run has not been started, so the panel is looked up with FindByName and measured
        // without being on screen.
        var hud = _game.Scene.FindByName("GameInProgressPanel")!.Transform;
        var health = layout.CanvasToWindow(RectTransform.GetCanvasRect(hud.Find("HealthBar")!.SceneObject).Position);
        var coins = RectTransform.GetCanvasRect(hud.Find("Coins")!.SceneObject);
        // The margins are in UI pixels: at a scale of 0.5 the bar starts 20 window pixels from the
        // left and 80 from the top.
        Assert.Equal(40f * uiScale, health.X, 0.5f);
        Assert.Equal(160f * uiScale, health.Y, 0.5f);
        Assert.Equal(width - 40f * uiScale, layout.CanvasToWindow(new Vector2(coins.XMax, 0f)).X, 0.5f);
        // What stands beside the health bar goes with it; a message centred on the column stays in the middle, and a
        // side glow lights the window's edge.
        var damage = RectTransform.GetCanvasRect(hud.Find("DamageBadge")!.SceneObject);
        // The health bar starts 40 UI pixels in, so this demands a fixed distance of 480 between
        // it and the badge, whatever the window's width.
        Assert.Equal(520f * uiScale, layout.CanvasToWindow(damage.Position).X - health.X + 40f * uiScale, 0.5f);
        var message = RectTransform.GetCanvasRect(hud.Find("GateChange")!.SceneObject);
        Assert.Equal(width / 2f, layout.CanvasToWindow(message.Center).X, 0.5f);
        var glow = RectTransform.GetCanvasRect(hud.Find("LeftHitFlash")!.SceneObject);
        Assert.Equal(0f, layout.CanvasToWindow(glow.Position).X, 0.5f);
        // The super power's button hangs from the bottom edge.
        var button = DrawnRect(layout, hud.Find("SuperPowerHud")!.Find("SuperPowerButton")!.SceneObject);
        // Y grows downwards, so the button's lower edge is 110 UI pixels above the window's
        // bottom: 720 - 55 = 665 in the 1280 x 720 window.
        Assert.Equal(height - 110f * uiScale, button.YMax, 0.5f);
        Assert.Equal(190f * uiScale, button.Width, 0.5f);
    }

    [Theory]
    [MemberData(nameof(TextWindows))]
    public void Every_text_of_every_screen_is_drawn_at_least_as_large_as_in_the_540_by_960_window_and_inside_it(int width, int height)
    {
        var layout = Launch(width, height);
        // Failures are collected over all the screens and asserted once at the end, so one run
        // lists every text that is too small or outside.
        var problems = new List<string>();
        _game.Buy(1);
        Check("loadout");
        // The captions that come and go: a won sword's hint and a refused drop's reason.
        var guide = _game.Scene.FindByName("NewSwordHint")!;
        var refusal = _game.Scene.FindByName("RefusalCaption")!;
        guide.SetActive(true);
        refusal.SetActive(true);
        refusal.GetComponentInChildren<Text>()!.Value = "Too high for this slot";
        Check("loadout with its captions");
        guide.SetActive(false);
        refusal.SetActive(false);
        _game.Play("click StartButton\nwait 60");
        Check("run");
        _game.Play("key Escape", 5);
        Check("pause");
        // Late enough for the multiplier to have popped in, early enough for the count-up to be running.
        _game.Play("key Escape\nwait 5\nkey R", 70);
        // These two asserts prove that the frame count above landed in the count-up; without them
        // a change in timing would quietly check another moment.
        Assert.Equal(GameStateName.Win, TrellanScene.CurrentStateName());
        Assert.NotNull(SceneProbes.FindActive(_game.Scene, "SkipHint"));
        Check("win counting up");
        _game.Play("press 540 300\nrelease\nwait 20");
        Check("win");
        var win = (WinState)GameManager.Instance.CurrentState!;
        // The new sword panel is set up by hand, with the other two buttons hidden, so its texts
        // can be measured without winning a sword. A frame is then stepped before they are read.
        win.NextLevelButton!.SceneObject.SetActive(false);
        win.GoLoadoutButton!.SceneObject.SetActive(false);
        win._newSwordPanel!.SetActive(true);
        win._newSwordName!.Value = "Broadsword";
        win.NewSwordButton!.SceneObject.SetActive(true);
        _game.Host.Step(1);
        Check("win with a new sword");
        GameManager.Instance.SwitchState(GameStateName.GameOver);
        _game.Host.Step(30);
        Check("game over");
        Assert.Empty(problems);

        // Each text against the same text in the 540 x 960 window, and a screen's text against that window's 0.5.
        void Check(string screen)
        {
            // The area is fitted to the reference window, measured, and set back before the real
            // measurement and the screens that follow. No frame is stepped in between, so both
            // measurements see the same game state.
            var area = ScreenArea.Of(_game.Scene);
            area.FitWindow(540, 960);
            // Keyed by the Text object itself: a text listed twice makes ToDictionary throw, and
            // one drawn only in the tested window makes the lookup below throw.
            var reference = DrawnTexts(ViewLayout.Fit(540, 960)).ToDictionary(t => t.Text, t => t.Scale);
            area.FitWindow(width, height);
            int texts = 0;
            foreach (var (text, scale, rect, onScreen) in DrawnTexts(layout))
            {
                texts++;
                // Screen texts must reach 0.5 even where their own reference is smaller; labels on
                // the board only have to match their reference.
                float least = onScreen ? MathF.Max(0.5f, reference[text]) : reference[text];
                if (scale < least - 1e-4f) problems.Add($"{screen}: {text.Name} \"{text.Value}\" at {scale:0.###} window px per canvas px, below {least:0.###}");
                if (!Inside(rect, width, height)) problems.Add($"{screen}: {text.Name} \"{text.Value}\" drawn at {rect}, outside the window");
            }
            // An empty screen would otherwise pass with no problems found.
            Assert.True(texts >= 2, $"{screen} shows {texts} texts");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_new_sword_on_the_win_screen_is_drawn_on_its_card(int width, int height, float uiScale)
    {
        var layout = Launch(width, height);
        _game.Play("click StartButton\nwait 30\nkey R\nwait 5");
        var win = (WinState)GameManager.Instance.CurrentState!;
        win._newSwordPanel!.SetActive(true);
        win._newSwordStage!.SetActive(true);
        var model = win._newSwordModels[1];
        // Panel, stage and model are switched on by hand, so the test does not depend on which
        // sword the win awards.
        model.SceneObject.SetActive(true);
        _game.Host.Step(1);
        var card = DrawnRect(layout, SceneProbes.FindActive(_game.Scene, "NewSwordCard")!);
        var camera = SceneProbes.FindActive(_game.Scene, "ShowcaseCamera")!.GetComponent<Camera>()!;
        var drawn = Project(layout, camera, model.Transform.Position);
        Assert.True(card.Contains(drawn), $"the sword at {drawn} is off its card {card}");
        // The sword belongs 14 UI pixels below the card's centre: 7 window pixels at a scale of
        // 0.5.
        Assert.Equal(card.Center.Y + (1370f - 1356f) * uiScale, drawn.Y, 2f);
    }

    // Every text the screen canvases draw (and the labels on the merge board, not on screen), with its window pixels
    // per canvas pixel and its drawn rectangle in window pixels.
    private List<(Text Text, float Scale, Rect Rect, bool OnScreen)> DrawnTexts(ViewLayout layout)
    {
        var scene = _game.Scene;
        var found = new List<(Text, float, Rect, bool)>();
        var canvases = new List<Canvas>();
        var graphics = new List<Graphic>();
        scene.Ui.CollectCanvases(canvases, CanvasRenderMode.ScreenSpace);
        foreach (var canvas in canvases)
        {
            graphics.Clear();
            scene.Ui.CollectDrawList(canvas, graphics);
            foreach (var g in graphics)
            {
                // Empty and fully transparent texts put nothing on the screen, so their size does
                // not count.
                if (g is not Text { Value.Length: > 0 } text || g.GetDrawColor().A <= 0f) continue;
                var rect = RectTransform.GetCanvasRect(g.SceneObject, out var scale);
                // The text's own canvas scale times the window pixels per canvas pixel. At 1280 x
                // 720 the second factor is 720 / 1920 = 0.375, so a text needs a scale of 4/3 to
                // reach 0.5.
                found.Add((text, scale.Y * layout.Scale, ToWindow(layout, rect), true));
            }
        }
        // When a screen covers the world the board's labels are not visible, so the screen texts
        // are the whole result.
        if (scene.Ui.ScreenCoversWorld()) return found;
        canvases.Clear();
        scene.Ui.CollectCanvases(canvases, CanvasRenderMode.WorldSpace);
        var merge = GameManager.Instance.CameraManager!._mergeCamera!;
        foreach (var canvas in canvases)
        {
            // Only canvases seen by the merge camera are measured, and only while that camera is
            // on.
            if (canvas.WorldCamera != merge || !merge.IsActiveAndEnabled) continue;
            if (!WorldCanvasPlacement.TryPlace(canvas, merge, scene.Render, 0f, out var placement)) continue;
            graphics.Clear();
            scene.Ui.CollectDrawList(canvas, graphics);
            foreach (var g in graphics)
            {
                if (g is not Text { Value.Length: > 0 } text) continue;
                var rect = RectTransform.GetCanvasRect(g.SceneObject);
                // The rectangle is in the world canvas's own units, so it is scaled and shifted by
                // the placement into screen canvas pixels before ToWindow can take it.
                var canvasRect = new Rect(placement.Origin.X + rect.X * placement.Scale.X, placement.Origin.Y + rect.Y * placement.Scale.Y,
                    rect.Width * placement.Scale.X, rect.Height * placement.Scale.Y);
                found.Add((text, placement.Scale.Y * layout.Scale, ToWindow(layout, canvasRect), false));
            }
        }
        return found;
    }

    private static Rect DrawnRect(ViewLayout layout, SceneObject o) => ToWindow(layout, RectTransform.GetCanvasRect(o));

    private static Rect ToWindow(ViewLayout layout, Rect canvas)
    {
        // Mapping two opposite corners is enough because the layout scales and shifts without
        // turning; the top left stays the minimum.
        var a = layout.CanvasToWindow(canvas.Position);
        var b = layout.CanvasToWindow(new Vector2(canvas.XMax, canvas.YMax));
        return Rect.FromMinMax(a, b);
    }

    /// <summary>
    /// Half a pixel of slack absorbs rounding at the window's edges.
    /// </summary>
    private static bool Inside(Rect r, int width, int height) => r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    // The window pixel GL draws the object's centre at: its camera's clip position through the view's viewport.
    private Vector2 DrawnAt(ViewLayout layout, string name)
    {
        var target = SceneProbes.FindActive(_game.Scene, name)!;
        Camera? camera = null;
        // Several cameras may show the object's layer; the one with the greatest Depth wins, and
        // on a tie the first one found stays. If no camera shows it, the test fails in Project.
        foreach (var c in RenderRegistry.Of(_game.Scene).Cameras)
            if (c.IsActiveAndEnabled && c.CullingMask.Contains(target.Layer) && (camera == null || c.Depth > camera.Depth)) camera = c;
        return Project(layout, camera!, target.Transform.Position);
    }

    private static Vector2 Project(ViewLayout layout, Camera camera, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMath.View(camera) * ViewMath.Projection(camera));
        // Dividing by W gives -1 to 1 on both axes. X maps to the view's left and right edges; Y
        // is flipped because GL counts upwards and the window downwards, so 1 becomes the top
        // edge. The point must lie in front of the camera.
        return new Vector2(layout.X + (clip.X / clip.W * 0.5f + 0.5f) * layout.Width, layout.Y + (0.5f - clip.Y / clip.W * 0.5f) * layout.Height);
    }
}
