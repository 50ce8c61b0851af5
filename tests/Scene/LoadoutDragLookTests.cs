using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Flows;

/// <summary>What a dragged chest looks like and which cell it names: lifted above the UI, its shadow, the lit cell, its sounds.</summary>
[Collection("Scene")]
public sealed class LoadoutDragLookTests : IDisposable
{
    private readonly LoadoutGame _game = new();

    public void Dispose() => _game.Dispose();

    private Vector2 ScreenPoint(string name) => SceneProbes.ObjectScreenPoint(_game.Scene, name)!.Value;

    /// <summary>Where the centre of a cell's plate face shows on screen (the face the player sees the chest over).</summary>
    private Vector2 PlatePoint(string name)
    {
        var selector = _game.Controller.SceneObject.GetComponent<Selector>()!;
        var p = selector.MergeCamera!.WorldToScreenPoint(_game.Cell(name).Transform.Position + new Vector3(0f, 0f, selector._dropPlaneOffset));
        return new Vector2(p.X, p.Y);
    }

    private GridPart? LitCell()
    {
        GridPart? lit = null;
        foreach (var cell in _game.Controller._allGridParts)
        {
            if (cell.GetComponent<CellHighlight>()!.State == CellHighlightState.None) continue;
            Assert.Null(lit);
            lit = cell;
        }
        return lit;
    }

    // Pointer stops on the way from one cell's centre to the next (fraction of the way), and the cell that must light.
    [Theory]
    [InlineData("Grid_1", "Grid_2", 0.30f, "Grid_1")]
    [InlineData("Grid_1", "Grid_2", 0.47f, "Grid_1")]
    [InlineData("Grid_1", "Grid_2", 0.53f, "Grid_2")]
    [InlineData("Grid_1", "Grid_2", 0.70f, "Grid_2")]
    [InlineData("Grid_5", "Grid_9", 0.46f, "Grid_5")]
    [InlineData("Grid_5", "Grid_9", 0.54f, "Grid_9")]
    [InlineData("Grid_7", "Grid_6", 0.45f, "Grid_7")]
    [InlineData("Grid_7", "Grid_6", 0.55f, "Grid_6")]
    [InlineData("Grid_3", "Grid_6", 0.40f, "Grid_3")]
    [InlineData("Grid_3", "Grid_6", 0.60f, "Grid_6")]
    [InlineData("Slot_0_0", "Slot_0_1", 0.42f, "Slot_0_0")]
    [InlineData("Slot_0_0", "Slot_0_1", 0.58f, "Slot_0_1")]
    [InlineData("Grid_1", "Slot_0_1", 0.45f, null)]  // between the grid and the slot panel
    [InlineData("Grid_8", "Grid_9", 0.48f, "Grid_8")]  // the bottom row and the far column, off the camera's axis
    [InlineData("Grid_8", "Grid_9", 0.52f, "Grid_9")]
    [InlineData("Grid_10", "Grid_11", 0.48f, "Grid_10")]
    [InlineData("Grid_10", "Grid_11", 0.52f, "Grid_11")]
    [InlineData("Grid_7", "Grid_11", 0.48f, "Grid_7")]
    [InlineData("Grid_7", "Grid_11", 0.52f, "Grid_11")]
    public void The_lit_cell_is_the_one_under_the_dragged_chests_centre(string from, string to, float fraction, string? expected)
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(1);
        var start = ScreenPoint("Grid_0");
        var at = Vector2.Lerp(PlatePoint(from), PlatePoint(to), fraction);
        _game.Player.Enqueue($"press {start.X} {start.Y}\nmove {at.X} {at.Y}\nwait 2");
        _game.Host.Step(4);

        var chest = _game.Cell("Grid_0").Chest!;
        var camera = _game.Controller.SceneObject.GetComponent<Selector>()!.MergeCamera!;
        var drawn = camera.WorldToScreenPoint(chest.Transform.Position);
        Assert.Equal(at.X, drawn.X, 0.5f);
        Assert.Equal(at.Y, drawn.Y, 0.5f);
        Assert.Equal(expected, LitCell()?.ID);

        // The drop goes where the light was; over no cell the chest goes home.
        _game.Player.Enqueue("release");
        _game.Host.Step(30);
        var home = _game.Cell(expected ?? "Grid_0");
        Assert.Same(chest, home.Chest);
        Assert.Same(home.Transform, chest.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, chest._body!.LocalPosition);
        Assert.True(_game.Cell("Grid_0")._collider!.Enabled);
    }

    // Grid_2 sits right of the camera's axis: a ray through the right edge of its plate runs on into Grid_3's pick
    // volume behind the plate. A chest still over its own cell must light nothing there, and go home when let go.
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.499f)]
    public void A_chest_still_over_its_own_cell_lights_nothing_even_at_the_cells_edge(float fraction)
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(3);
        var chest = _game.Cell("Grid_2").Chest!;
        var start = ScreenPoint("Grid_2");
        var at = Vector2.Lerp(PlatePoint("Grid_2"), PlatePoint("Grid_3"), fraction);
        _game.Player.Enqueue($"press {start.X} {start.Y}\nmove {at.X} {at.Y}\nwait 2");
        _game.Host.Step(4);
        Assert.Null(LitCell());

        _game.Player.Enqueue("release");
        _game.Host.Step(30);
        Assert.Same(chest, _game.Cell("Grid_2").Chest);
        Assert.Null(_game.LevelIn("Grid_3"));
        Assert.Equal(new[] { "Grid_0", "Grid_1", "Grid_2" }, _game.Data.GridData.Select(r => r.ID!).Order());
    }

    [Fact]
    public void Over_the_stat_bars_no_cell_lights_and_the_chest_is_drawn_above_the_ui_with_no_shadow()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(1);
        var chest = _game.Cell("Grid_0").Chest!;
        var body = chest._body!.SceneObject;
        int restingLayer = body.Layer;
        var selector = _game.Controller.SceneObject.GetComponent<Selector>()!;
        var start = ScreenPoint("Grid_0");
        _game.Player.Enqueue($"press {start.X} {start.Y}\nmove 540 1515\nwait 2");
        _game.Host.Step(4);

        Assert.Null(LitCell());
        Assert.True(chest.IsLifted);
        Assert.Equal(selector._dragLayer, body.Layer);
        Assert.True(selector._dragCamera!.DrawOverScreenUi);
        Assert.True(selector._dragCamera.CullingMask.Contains(body.Layer));
        Assert.False(selector.MergeCamera!.CullingMask.Contains(body.Layer));
        Assert.Same(selector._dragCamera, chest._levelText!.Canvas!.WorldCamera);
        Assert.False(chest._shadow!.SceneObject.ActiveSelf);

        // Let go over the bars: it glides home above the UI and comes down once it has settled.
        _game.Player.Enqueue("release");
        _game.Host.Step(30);
        Assert.Equal(1, _game.LevelIn("Grid_0"));
        Assert.False(chest.IsLifted);
        Assert.Equal(restingLayer, body.Layer);
        Assert.Same(selector.MergeCamera, chest._levelText.Canvas.WorldCamera);
    }

    [Theory]
    [InlineData(540f, 1090f, true)]   // the middle of the grid
    [InlineData(700f, 1150f, true)]   // off the middle, well inside the board
    [InlineData(75f, 760f, false)]    // the grid board's top-left corner
    [InlineData(1000f, 300f, false)]  // the slot panel's top-right corner
    public void The_shadow_lies_straight_under_the_chest_and_stays_inside_the_panel_it_is_over(float x, float y, bool inside)
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(1);
        var chest = _game.Cell("Grid_0").Chest!;
        var selector = _game.Controller.SceneObject.GetComponent<Selector>()!;
        var start = ScreenPoint("Grid_0");
        _game.Player.Enqueue($"press {start.X} {start.Y}\nmove {x} {y}\nwait 2");
        _game.Host.Step(4);

        var shadow = chest._shadow!;
        Assert.True(shadow.SceneObject.ActiveInHierarchy);
        var camera = selector.MergeCamera!;
        var under = camera.ScreenToWorldPoint(new Vector3(x, y, selector._shadowDepth));
        BoardPanel? panel = null;
        foreach (var p in selector._panels)
            if (p.IsActiveAndEnabled && p.Contains(under)) panel = p;
        Assert.NotNull(panel);
        var c = panel!.Transform.Position;
        float r = selector._shadowRadius;
        Assert.InRange(shadow.Position.X - r, c.X - panel.HalfSize.X - 1e-3f, c.X + panel.HalfSize.X);
        Assert.InRange(shadow.Position.X + r, c.X - panel.HalfSize.X, c.X + panel.HalfSize.X + 1e-3f);
        Assert.InRange(shadow.Position.Y - r, c.Y - panel.HalfSize.Y - 1e-3f, c.Y + panel.HalfSize.Y);
        Assert.InRange(shadow.Position.Y + r, c.Y - panel.HalfSize.Y, c.Y + panel.HalfSize.Y + 1e-3f);
        // Away from the edges it is exactly under the chest's centre, as the camera sees it.
        if (inside)
        {
            var seen = camera.WorldToScreenPoint(shadow.Position);
            Assert.Equal(x, seen.X, 0.5f);
            Assert.Equal(y, seen.Y, 0.5f);
        }
    }

    [Fact]
    public void Picking_a_chest_up_and_dropping_it_play_their_sounds()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(1);
        var plays = ((SilentAudioDevice)_game.Scene.Services.Audio).Plays;
        var start = ScreenPoint("Grid_0");
        var to = ScreenPoint("Grid_5");
        plays.Clear();
        _game.Player.Enqueue($"press {start.X} {start.Y}");
        _game.Host.Step(1);
        Assert.Equal(new[] { "PickUp" }, plays.Select(p => p.Clip));
        _game.Player.Enqueue($"move {to.X} {to.Y}\nwait 1\nrelease");
        _game.Host.Step(4);
        Assert.Equal(new[] { "PickUp", "Drop" }, plays.Select(p => p.Clip));
    }
}
