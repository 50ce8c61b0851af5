using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Flows;

/// <summary>
/// The pointer in windows of several shapes, on the real scene: window pixels go through the layout the desktop host
/// uses, and the 3D grid is placed where GL's viewport puts it, so what the pointer picks is what the player sees.
/// </summary>
[Collection("Scene")]
public sealed class WideWindowPointerTests : IDisposable
{
    private readonly LoadoutGame _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1280, 720 }, { 2560, 1080 } };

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
    public void The_window_corners_map_to_the_corners_of_the_visible_canvas_and_the_column_sits_in_the_middle(int width, int height)
    {
        var layout = Launch(width, height);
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

        // A UI button of the column is hit where it is drawn.
        var start = RectTransform.GetCanvasRect(SceneProbes.FindActive(_game.Scene, "StartButton")!).Center;
        var drawn = layout.CanvasToWindow(start);
        Assert.Equal(width / 2f + (start.X - 540f) * height / 1920f, drawn.X, 0.5f);
        var hit = _game.Scene.Ui.RaycastTop(layout.WindowToCanvas(drawn));
        Assert.NotNull(hit);
        Assert.Equal("StartButton", hit.GetComponentInParent<Button>()?.Name);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_press_where_a_merge_grid_cell_is_drawn_picks_that_cell(int width, int height)
    {
        var layout = Launch(width, height);
        _game.Buy(1);
        // Drawn unstretched, in the column's place: neighbouring cells one pitch apart across and down, the grid centred.
        float scale = height / 1920f;
        Assert.Equal(MergeAreaBuilder.Pitch * scale, DrawnAt(layout, "Grid_1").X - DrawnAt(layout, "Grid_0").X, 1f);
        Assert.Equal(MergeAreaBuilder.Pitch * scale, DrawnAt(layout, "Grid_4").Y - DrawnAt(layout, "Grid_0").Y, 1f);
        Assert.Equal(width / 2f, (DrawnAt(layout, "Grid_1").X + DrawnAt(layout, "Grid_2").X) / 2f, 1f);
        var from = layout.WindowToCanvas(DrawnAt(layout, "Grid_0"));
        _game.Player.Enqueue($"press {from.X} {from.Y}");
        _game.Host.Step(1);
        foreach (var cell in new[] { "Grid_1", "Grid_3", "Grid_4", "Grid_7", "Grid_8", "Grid_11" })
        {
            var to = layout.WindowToCanvas(DrawnAt(layout, cell));
            _game.Player.Enqueue($"move {to.X} {to.Y}\nwait 1");
            _game.Host.Step(2);
            Assert.Equal(CellHighlightState.Accepted, _game.Cell(cell).GetComponent<CellHighlight>()!.State);
        }
        _game.Play("release");
        Assert.Equal(1, _game.LevelIn("Grid_11"));
        Assert.Null(_game.LevelIn("Grid_0"));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_run_HUD_hangs_from_the_window_corners_and_sides(int width, int height)
    {
        var layout = Launch(width, height);
        float scale = height / 1920f;
        var hud = _game.Scene.FindByName("GameInProgressPanel")!.Transform;
        var health = layout.CanvasToWindow(RectTransform.GetCanvasRect(hud.Find("HealthBar")!.SceneObject).Position);
        var coins = RectTransform.GetCanvasRect(hud.Find("Coins")!.SceneObject);
        Assert.Equal(40f * scale, health.X, 0.5f);
        Assert.Equal(width - 40f * scale, layout.CanvasToWindow(new Vector2(coins.XMax, 0f)).X, 0.5f);
        // What stands beside the health bar goes with it; a message centred on the column stays in the middle, and a
        // side glow lights the window's edge.
        var damage = RectTransform.GetCanvasRect(hud.Find("DamageBadge")!.SceneObject);
        Assert.Equal(520f * scale, layout.CanvasToWindow(damage.Position).X - health.X + 40f * scale, 0.5f);
        var message = RectTransform.GetCanvasRect(hud.Find("GateChange")!.SceneObject);
        Assert.Equal(width / 2f, layout.CanvasToWindow(message.Center).X, 0.5f);
        var glow = RectTransform.GetCanvasRect(hud.Find("LeftHitFlash")!.SceneObject);
        Assert.Equal(0f, layout.CanvasToWindow(glow.Position).X, 0.5f);
    }

    // The window pixel GL draws the object's centre at: its camera's clip position through the view's viewport.
    private Vector2 DrawnAt(ViewLayout layout, string name)
    {
        var target = SceneProbes.FindActive(_game.Scene, name)!;
        Camera? camera = null;
        foreach (var c in RenderRegistry.Of(_game.Scene).Cameras)
            if (c.IsActiveAndEnabled && c.CullingMask.Contains(target.Layer) && (camera == null || c.Depth > camera.Depth)) camera = c;
        var clip = Vector4.Transform(new Vector4(target.Transform.Position, 1f), ViewMath.View(camera!) * ViewMath.Projection(camera!));
        return new Vector2(layout.X + (clip.X / clip.W * 0.5f + 0.5f) * layout.Width, layout.Y + (0.5f - clip.Y / clip.W * 0.5f) * layout.Height);
    }
}
