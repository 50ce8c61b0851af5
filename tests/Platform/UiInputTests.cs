/*
 * Checks how pointer input reaches the UI of a stepped scene: which graphic is hit, when a
 * button's handlers run, and what is drawn in which order. xUnit builds a new instance for each
 * test, so each starts with its own scene and one canvas, then fills it through Box and
 * MakeButton. Tests that need a press queue pointer states on the scripted input, and Frame makes
 * the scene consume them one at a time, so the number of Frame calls decides which state an
 * assertion sees. Creation order matters too: later siblings are drawn over earlier ones and win
 * the hit test.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these never overlap with the other
/// tests in "Scene".
/// </summary>
[Collection("Scene")]
public sealed class UiInputTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly UiTestInput _input = new();
    private readonly SceneObject _canvas;

    public UiInputTests()
    {
        _scene.InputSource = _input;
        _canvas = _scene.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Anchors the box to its parent's top-left corner, with y growing downward, so x and y place
    /// the box's own top-left corner relative to the parent. A 200 by 100 box at (300, 500) on the
    /// canvas therefore has its centre at (400, 550).
    /// </summary>
    private Image Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var o = _scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Fixed(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o.AddComponent<Image>();
    }

    /// <summary>
    /// The returned list is filled by a click handler that adds the button's name on each run, so
    /// its count is the number of clicks. The button shares its object with the 200 by 100 image,
    /// which gives it an area to hit and a graphic to tint.
    /// </summary>
    private (Button button, List<string> clicks) MakeButton(string name, float x, float y, Transform? parent = null)
    {
        var image = Box(name, parent ?? _canvas.Transform, x, y, 200, 100);
        var b = image.SceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        b.OnClick.Add(() => clicks.Add(name));
        return (b, clicks);
    }

    /// <summary>
    /// Takes at most one queued pointer state. With an empty queue the input repeats its last
    /// position and button state.
    /// </summary>
    private void Frame() => _scene.Step(1 / 60f);

    /// <summary>
    /// At (160, 160) Back, Child, Later and Label all overlap. Label is drawn last but is no
    /// raycast target, so Later wins; at (110, 110) only Child and Back remain.
    /// </summary>
    [Fact]
    public void The_topmost_graphic_is_the_last_drawn()
    {
        var back = Box("Back", _canvas.Transform, 0, 0, 500, 500);
        var child = Box("Child", back.Transform, 100, 100, 100, 100);
        var later = Box("Later", _canvas.Transform, 150, 150, 100, 100);
        var label = Box("Label", _canvas.Transform, 150, 150, 50, 50);
        label.RaycastTarget = false;
        var ui = _scene.Ui;
        Assert.Same(later, ui.RaycastTop(new Vector2(160, 160)));
        Assert.Same(child, ui.RaycastTop(new Vector2(110, 110)));
        Assert.Same(back, ui.RaycastTop(new Vector2(10, 10)));
        Assert.Null(ui.RaycastTop(new Vector2(600, 600)));

        var hits = new List<Graphic>();
        // The full hit list runs from front to back, the reverse of the drawing order.
        ui.Raycast(new Vector2(160, 160), hits);
        Assert.Equal(new Graphic[] { later, child, back }, hits);

        var overlay = _scene.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().SortOrder = 5;
        var popup = Box("Popup", overlay.Transform, 0, 0, 1080, 1920);
        // Sort order outranks creation order between canvases: Overlay was created later, but 5
        // lies below 10, so Later still wins over the popup that covers the whole canvas.
        _canvas.GetComponent<Canvas>()!.SortOrder = 10;
        Assert.Same(later, ui.RaycastTop(new Vector2(160, 160)));
        // A circle is hit by its shape and not by its rectangle. Around the centre (540, 960), the
        // point (900, 1000) is inside, while (1070, 10) lies in a corner the circle leaves out.
        popup.Shape = GraphicShape.Circle;
        Assert.Same(popup, ui.RaycastTop(new Vector2(900, 1000)));
        Assert.Null(ui.RaycastTop(new Vector2(1070, 10)));
    }

    /// <summary>
    /// Spends one frame each on press, move and release. The click comes with the release, and
    /// PointerOverUi stays true through that frame, so the world does not see the end of a UI press
    /// as its own.
    /// </summary>
    [Fact]
    public void A_click_runs_the_handlers_once_and_takes_the_press_from_the_world()
    {
        var (button, clicks) = MakeButton("StartButton", 100, 100);
        _input.Press(new Vector2(150, 150));
        Frame();
        Assert.True(_scene.Input.PointerOverUi);
        Assert.True(button.IsPressed);
        Assert.Empty(clicks);
        _input.Move(new Vector2(160, 150));
        Frame();
        Assert.True(_scene.Input.PointerOverUi);
        _input.Release(new Vector2(160, 150));
        Frame();
        Assert.Equal(new[] { "StartButton" }, clicks);
        Assert.True(_scene.Input.PointerOverUi);
        Assert.False(button.IsPressed);
        // Nothing is queued now, so the pointer stays up at the same spot; the flag drops and the
        // handler does not run again.
        Frame();
        Assert.False(_scene.Input.PointerOverUi);
        Assert.Single(clicks);
    }

    /// <summary>
    /// A tap is a single queued state with no separate press and release, so one frame has to
    /// deliver the whole click.
    /// </summary>
    [Fact]
    public void A_tap_within_one_frame_clicks()
    {
        var (_, clicks) = MakeButton("BuyButton", 0, 0);
        _input.Tap(new Vector2(50, 50));
        Frame();
        Assert.Single(clicks);
    }

    /// <summary>
    /// Three states are queued, hence three frames. The release at (50, 350) is over B, but the
    /// press began on A, and a click needs both on the same button.
    /// </summary>
    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        var (_, a) = MakeButton("A", 0, 0);
        var (_, b) = MakeButton("B", 0, 300);
        _input.Press(new Vector2(50, 50));
        _input.Move(new Vector2(50, 350));
        _input.Release(new Vector2(50, 350));
        Frame(); Frame(); Frame();
        Assert.Empty(a);
        Assert.Empty(b);
    }

    /// <summary>
    /// A disabled button still counts as UI under the pointer, so the press does not fall through
    /// to the world behind it.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_takes_the_press_but_runs_nothing()
    {
        var (button, clicks) = MakeButton("SuperPowerButton", 0, 0);
        button.Interactable = false;
        _input.Press(new Vector2(50, 50));
        Frame();
        Assert.True(_scene.Input.PointerOverUi);
        Assert.False(button.IsPressed);
        _input.Release(new Vector2(50, 50));
        Frame();
        Assert.Empty(clicks);
        Assert.Equal(button.DisabledColor, button.ResolveTargetGraphic()!.GetDrawColor());

        // Turning interactable while held does not turn the earlier press into a click.
        _input.Press(new Vector2(50, 50));
        Frame();
        button.Interactable = true;
        _input.Release(new Vector2(50, 50));
        Frame();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Being interactable at press time is not enough; the state at release also counts.
    /// </summary>
    [Fact]
    public void A_button_that_stops_being_interactable_while_held_runs_nothing()
    {
        var (button, clicks) = MakeButton("BuyButton", 0, 0);
        _input.Press(new Vector2(50, 50));
        Frame();
        button.Interactable = false;
        _input.Release(new Vector2(50, 50));
        Frame();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Only BlocksRaycasts decides, not alpha: a group at alpha 0 that blocks still gets its inner
    /// button clicked, while a fully visible one that does not block lets the tap pass both the
    /// panel and the button.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(1f, false, false)]
    public void A_canvas_group_lets_presses_through_only_when_it_does_not_block(float alpha, bool blocks, bool overUi)
    {
        var panel = Box("Panel", _canvas.Transform, 0, 0, 1080, 1920);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = blocks;
        var (_, clicks) = MakeButton("Inside", 0, 0, panel.Transform);
        _input.Tap(new Vector2(50, 50));
        Frame();
        Assert.Equal(overUi, _scene.Input.PointerOverUi);
        Assert.Equal(overUi ? 1 : 0, clicks.Count);
    }

    /// <summary>
    /// Blocking and interacting are separate: the group keeps its raycasts, so the tap is taken by
    /// the UI, yet the button inside inherits the disabled state.
    /// </summary>
    [Fact]
    public void A_group_that_is_not_interactable_blocks_but_does_not_click()
    {
        var panel = Box("Panel", _canvas.Transform, 0, 0, 1080, 1920);
        panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        var (_, clicks) = MakeButton("Inside", 0, 0, panel.Transform);
        _input.Tap(new Vector2(50, 50));
        Frame();
        Assert.True(_scene.Input.PointerOverUi);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_the_button_name_and_the_next_one_runs()
    {
        var (button, clicks) = MakeButton("NextLevelButton", 0, 0);
        // Goes in ahead of the recording handler, so a recorded click proves that the exception
        // did not end the handler loop.
        button.OnClick.Insert(0, () => throw new InvalidOperationException("boom"));
        var errors = new List<string>();
        void Capture(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // The handler must come off again in the finally block, or it would go on collecting
        // errors after this test.
        Log.Line += Capture;
        try
        {
            _input.Tap(new Vector2(50, 50));
            Frame();
        }
        finally { Log.Line -= Capture; }
        Assert.Single(clicks);
        Assert.Contains(errors, e => e.Contains("NextLevelButton") && e.Contains("boom"));
    }

    /// <summary>
    /// The inactive button is created first under the same name, so a lookup that ignored the
    /// active state would return the wrong one.
    /// </summary>
    [Fact]
    public void Scripts_find_a_button_by_name_and_press_its_centre()
    {
        var (hidden, _) = MakeButton("RestartButton", 0, 0);
        hidden.SceneObject.SetActive(false);
        var (button, clicks) = MakeButton("RestartButton", 300, 500);
        var found = _scene.Ui.FindButton("RestartButton");
        Assert.Same(button, found);
        var centre = _scene.Ui.GetScreenCenter(found!.GetComponent<RectTransform>()!);
        Assert.Equal(new Vector2(400, 550), centre);
        _input.Tap(centre);
        Frame();
        Assert.Single(clicks);
        Assert.Null(_scene.Ui.FindButton("NoSuchButton"));
    }

    /// <summary>
    /// Children follow their parent and come before the parent's next sibling, and the canvas with
    /// the higher sort order comes last. Left out are the group at alpha 0 with its child, the
    /// inactive object and the fully transparent image.
    /// </summary>
    [Fact]
    public void The_draw_list_is_in_painter_order_without_hidden_parts()
    {
        var back = Box("Back", _canvas.Transform, 0, 0, 100, 100);
        var child = Box("Child", back.Transform, 0, 0, 10, 10);
        var faded = Box("Faded", _canvas.Transform, 0, 0, 10, 10);
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        Box("UnderFaded", faded.Transform, 0, 0, 10, 10);
        var off = Box("Off", _canvas.Transform, 0, 0, 10, 10);
        off.SceneObject.SetActive(false);
        var clear = Box("Clear", _canvas.Transform, 200, 200, 10, 10);
        clear.Color = Color.Clear;
        var front = Box("Front", _canvas.Transform, 0, 0, 10, 10);
        var top = _scene.CreateObject("Top");
        top.AddComponent<Canvas>().SortOrder = 1;
        var popup = Box("Popup", top.Transform, 0, 0, 10, 10);

        var list = new List<Graphic>();
        _scene.Ui.CollectDrawList(list);
        Assert.Equal(new Graphic[] { back, child, front, popup }, list);
        // Invisible graphics still take presses.
        Assert.Same(clear, _scene.Ui.RaycastTop(new Vector2(205, 205)));
    }

    /// <summary>
    /// The tint multiplies the graphic's own colour instead of replacing it; the green of 0.5 makes
    /// the two outcomes differ unless the pressed colour itself hides it.
    /// </summary>
    [Fact]
    public void A_pressed_button_tints_its_graphic()
    {
        var (button, _) = MakeButton("SoundButton", 0, 0);
        var graphic = button.GetComponent<Image>()!;
        graphic.Color = new Color(1, 0.5f, 1);
        Frame();
        Assert.Equal(new Color(1, 0.5f, 1), graphic.GetDrawColor());
        _input.Press(new Vector2(50, 50));
        Frame();
        Assert.Equal(new Color(1, 0.5f, 1) * button.PressedColor, graphic.GetDrawColor());
    }
}
