/*
 * Checks the loadout's explanation bubbles and the refusal of a chest by a slot, on the whole
 * scene run without a window. Each test calls Launch first, because scene, host and player exist
 * only after it, then sets prices and acts through scripted clicks and drags. The layout test
 * turns canvas elements and camera-drawn boards into window coordinates, the one space where both
 * can be compared. The refusal tests queue their drags themselves, since Play steps settling
 * frames after a script and these must look at the frame on which it ends.
 */
using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Flows;

/// <summary>The loadout explains its numbers once, and a slot that refuses a chest says why before the chest goes back.</summary>
[Collection("Scene")]
public sealed class LoadoutExplainTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own save directory
    /// and starts as a first-time player.
    /// </summary>
    private readonly LoadoutGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_first_time_player_is_walked_through_one_explanation_at_a_time_until_the_first_run_and_never_again()
    {
        _game.Launch();
        // With 1000 coins at a price of 1, money does not limit the buys in these tests; only the
        // grid can.
        _game.SetEconomy(1000, 1);
        var state = (LoadoutState)GameManager.Instance.CurrentState!;
        var hints = state.LoadoutHints!;
        Assert.True(hints.IsShowing);
        Assert.True(hints._endless!.ActiveInHierarchy);
        Assert.Equal("CounterHint", hints.Current?.Name);
        Assert.False(hints._slot!.Bubble.ActiveSelf);

        _game.Buy(1);
        Assert.Equal("SlotHint", hints.Current?.Name);
        Assert.False(hints._counter!.Bubble.ActiveSelf, "the counter is explained once a chest is bought");

        // HasSlot leaves out the weapon's slots, so this finds the one bought chest in whichever
        // grid cell it landed.
        var from = _game.Controller._allGridParts.First(c => !c.HasSlot && c.Chest != null);
        _game.Drag(from.ID, "Slot_0_0");
        Assert.False(_game.Cell("Slot_0_0").IsEmpty);
        Assert.Null(hints.Current);
        Assert.True(hints._endless.ActiveInHierarchy, "ENDLESS stays explained until the run");

        _game.Play("click StartButton", 5);
        Assert.Equal(GameStateName.GameInProgress, GameManager.Instance.CurrentState!.GetName());
        GameManager.Instance.SwitchState(GameStateName.Loadout);
        _game.Host.Step();
        Assert.False(hints.IsShowing);
        // ActiveSelf reads the object's own switch, so the bubble itself must be off and not
        // merely hidden by a parent.
        Assert.False(hints._endless.ActiveSelf);
        Assert.Null(hints.Current);

        // The second launch builds a new scene on the same directory, so what keeps the
        // explanations away now can only come from disk. State and hints are fetched again because
        // the old ones went with the old scene.
        _game.Launch();
        var later = ((LoadoutState)GameManager.Instance.CurrentState!).LoadoutHints!;
        Assert.False(later.IsShowing, "not on a later launch");
        Assert.Null(later.Current);
    }

    // Chests bought on a fresh save (they fill the grid from the top row), a chest then dragged into the bottom row
    // or not, and the grid row the slot explanation lies over (0 the top, -1 out of sight).
    public static TheoryData<int, string?, int> SlotHintRows => new()
    {
        { 2, null, 2 },
        { 2, "Grid_9", 1 },
        { 8, null, 2 },
        { 8, "Grid_10", -1 },
        { 9, null, -1 },
    };

    /// <summary>
    /// Rows hold four cells. Two buys leave rows 1 and 2 empty, so the bubble lies on 2; moving one
    /// chest to Grid_9 occupies row 2 and leaves 1. Eight buys fill rows 0 and 1, and a ninth, or a
    /// drag to Grid_10, leaves no row wholly empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlotHintRows))]
    public void The_slot_explanation_lies_over_the_lowest_empty_grid_row_and_steps_aside_when_none_is_empty(int bought, string? dragTo, int row)
    {
        _game.Launch();
        _game.SetEconomy(1000, 1);
        _game.Buy(bought);
        // Grid_0 keeps its chest, so the top row never becomes empty through this drag.
        if (dragTo != null) _game.Drag("Grid_1", dragTo);
        var hints = ((LoadoutState)GameManager.Instance.CurrentState!).LoadoutHints!;
        var bubble = hints._slot!.Bubble;
        Assert.Equal(row >= 0, bubble.ActiveSelf);
        if (row < 0) return;
        var rect = RectTransform.GetCanvasRect(bubble);
        // Compares the bubble's vertical centre with the row's centre line, within half a canvas
        // unit.
        Assert.Equal(MergeAreaBuilder.GridRowY(row), rect.Y + rect.Height / 2f, 0.5f);
        for (int c = 0; c < MergeAreaBuilder.Columns; c++) Assert.True(_game.Cell(MergeAreaBuilder.GridCellId(row, c)).IsEmpty);
    }

    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1280, 720 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_endless_explanation_stands_clear_of_everything_else_on_the_loadout(int width, int height)
    {
        // The window is fitted before the first frame, and the same size goes to ViewLayout.Fit
        // below, so that the test measures with the layout the scene was given.
        _game.Launch(g => ScreenArea.Of(g.Scene).FitWindow(width, height));
        var layout = ViewLayout.Fit(width, height);
        AssertClear(layout, width, height);
        // Switched on, the button glows beyond its edges.
        _game.Play("click InfiniteButton", 2);
        // Proves that the glow is really drawn; without it the second check would only repeat the
        // first.
        Assert.NotNull(SceneProbes.FindActive(_game.Scene, "InfiniteGlow"));
        AssertClear(layout, width, height);
    }

    private void AssertClear(ViewLayout layout, int width, int height)
    {
        var bubble = SceneProbes.FindActive(_game.Scene, "EndlessHint")!;
        var drawn = OnWindow(layout, RectTransform.GetCanvasRect(bubble));

        // Every other element drawn on the loadout's canvas, the other explanations included.
        var others = new List<(string name, Rect rect)>();
        foreach (var graphic in bubble.GetComponentInParent<Canvas>()!.SceneObject.GetComponentsInChildren<Graphic>())
        {
            var o = graphic.SceneObject;
            // Leaves out the bubble, its direct children, which lie on it by design, and whatever
            // is fully transparent.
            if (o == bubble || o.Transform.Parent?.SceneObject == bubble || graphic.GetEffectiveAlpha() <= 0f) continue;
            // An empty text still has a rectangle but draws nothing.
            if (graphic is Text text && text.Value.Length == 0) continue;
            others.Add((o.Name, OnWindow(layout, RectTransform.GetCanvasRect(o))));
        }
        // Guards the loop below, which would pass on a list that had lost its elements.
        Assert.Contains(others, e => e.name == "InfiniteButton");
        Assert.Contains(others, e => e.name == "CounterHint");
        // And the boards drawn behind the UI by the merge camera.
        foreach (var board in new[] { "SlotBoard", "GridBoard" }) others.Add((board, BoardOnWindow(layout, board)));

        foreach (var (name, rect) in others)
        {
            // Two rectangles are apart when one ends where the other begins, or before, on either
            // axis; edges that touch are allowed.
            bool apart = rect.XMax <= drawn.X || drawn.XMax <= rect.X || rect.YMax <= drawn.Y || drawn.YMax <= rect.Y;
            Assert.True(apart, $"the explanation {drawn} covers {name} {rect} in a {width}x{height} window");
        }
    }

    private static Rect OnWindow(ViewLayout layout, Rect canvas) =>
        Rect.FromMinMax(layout.CanvasToWindow(canvas.Position), layout.CanvasToWindow(new Vector2(canvas.XMax, canvas.YMax)));

    // A board's front face where GL draws it: its corners through the camera that shows it and the view's viewport.
    private Rect BoardOnWindow(ViewLayout layout, string name)
    {
        var board = SceneProbes.FindActive(_game.Scene, name)!;
        var half = board.GetComponent<BoardPanel>()!.HalfSize;
        Camera? camera = null;
        // Among the active cameras that show the board's layer the one with the greatest depth is
        // taken, and the first of equals.
        foreach (var c in RenderRegistry.Of(_game.Scene).Cameras)
            if (c.IsActiveAndEnabled && c.CullingMask.Contains(board.Layer) && (camera == null || c.Depth > camera.Depth)) camera = c;
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // before the projection.
        var toClip = ViewMath.View(camera!) * ViewMath.Projection(camera!);
        Vector2 Drawn(float x, float y)
        {
            var clip = Vector4.Transform(new Vector4(board.Transform.TransformPoint(new Vector3(x, y, -0.1f)), 1f), toClip);
            // Dividing by W gives -1 to 1. An x of -1 lands on the viewport's left edge and 1 on
            // its right; y is flipped, so 1 lands on the top edge.
            return new Vector2(layout.X + (clip.X / clip.W * 0.5f + 0.5f) * layout.Width, layout.Y + (0.5f - clip.Y / clip.W * 0.5f) * layout.Height);
        }
        var a = Drawn(-half.X, -half.Y);
        var b = Drawn(half.X, half.Y);
        // The flip of y can swap the corners, so the smaller and larger values are taken per axis.
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Fact]
    public void A_slot_refusing_a_chest_names_its_levels_while_hovered_and_holds_the_chest_a_moment_before_it_springs_back()
    {
        _game.Launch();
        _game.SetEconomy(1000, 1);
        _game.Buy(1);
        var slot = _game.Cell("Slot_0_0");
        // Raises the slot's minimum above the level-1 chest just bought, which is what makes it
        // refuse.
        slot._slot!.MinLevel = 2;
        var from = _game.Controller._allGridParts.First(c => !c.HasSlot && c.Chest != null);
        var chest = from.Chest!;
        var selector = _game.Scene.FindByName("MergeArea")!.GetComponent<Selector>()!;

        _game.Player.Enqueue($"drag-object {from.ID} Slot_0_0 12");
        Assert.True(_game.Host.StepUntil(() => _game.Player.Finished, 60));
        Assert.True(selector.IsRefusing, "the chest waits over the slot");
        Assert.Equal(Selector.RefusalReason(1, slot), selector.RefusalShown);
        Assert.Equal("This slot takes level 2 - 5:\na level 1 chest does not fit", selector.RefusalShown);
        Assert.Equal(CellHighlightState.Rejected, slot.GetComponent<CellHighlight>()!.State);
        Assert.True(slot.IsEmpty);

        // Rounding up counts a part of a frame as a whole one, and two more frames leave a margin
        // for the end of the hold.
        _game.Host.Step((int)MathF.Ceiling(Selector.RefusalHold / HeadlessHost.FrameTime) + 2);
        Assert.False(selector.IsRefusing);
        Assert.Same(chest, from.Chest);
        // The reason outlasts the hold: the chest is already home while the text still shows,
        // until RefusalShow has passed too.
        Assert.NotEqual("", selector.RefusalShown);
        _game.Host.Step((int)MathF.Ceiling(Selector.RefusalShow / HeadlessHost.FrameTime));
        Assert.Equal("", selector.RefusalShown);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void While_a_refused_chest_is_on_its_way_home_no_other_chest_can_be_taken()
    {
        _game.Launch();
        _game.SetEconomy(1000, 1);
        _game.Buy(2);
        _game.Cell("Slot_0_0")._slot!.MinLevel = 2;
        var selector = _game.Scene.FindByName("MergeArea")!.GetComponent<Selector>()!;
        _game.Player.Enqueue("drag-object Grid_0 Slot_0_0 12");
        Assert.True(_game.Host.StepUntil(() => _game.Player.Finished, 60));
        Assert.True(selector.IsRefusing);
        var other = _game.Cell("Grid_1").Chest!;

        // Four frames keep this drag short enough to end inside the refusal, which the check below
        // confirms.
        _game.Player.Enqueue("drag-object Grid_1 Grid_5 4");
        Assert.True(_game.Host.StepUntil(() => _game.Player.Finished, 20));
        Assert.True(selector.IsRefusing, "the drag ended within the refusal");
        // Long enough for the refusal to end, so a drag that was only delayed would show up as a
        // chest in Grid_5.
        _game.Host.Step(60);
        Assert.Same(other, _game.Cell("Grid_1").Chest);
        Assert.Null(_game.LevelIn("Grid_5"));
        Assert.Equal(1, _game.LevelIn("Grid_0"));
        Assert.Empty(_game.Errors);
    }
}
