/*
 * Checks where UI elements end up on the canvas and how values passed down the tree combine:
 * rectangles, scale, slider and image fills, and group alpha. Each test builds a small tree under
 * one canvas through Element and compares the computed results, mostly without stepping the scene,
 * since rectangles are worked out on request. The expected numbers rest on a canvas of 1080 by
 * 1920 pixels with the origin at the top left and y growing downward.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class UiLayoutTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly SceneObject _canvas;

    public UiLayoutTests()
    {
        _canvas = _scene.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Unlike a plain position and size, the values depend on the anchors: where the two anchors
    /// differ on an axis, size is added to the stretch between them, so a negative size is an
    /// inset.
    /// </summary>
    private RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = _scene.CreateObject(name, parent);
        return o.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, pos, size);
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the pivot lands on the
    /// anchor point plus the position. For "bottom-right by its corner" the pivot is at (1070,
    /// 1910), so the rectangle starts at (970, 1860). For the inset, 1080 - 40 gives a width of
    /// 1040, centred with 20 on either side.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect in canvas pixels
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(440, 910, 200, 100) },
        { "top-left corner, moved down", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 30), new(100, 50), new Rect(20, 30, 100, 50) },
        { "bottom-right by its corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new Rect(970, 1860, 100, 50) },
        { "full stretch with an inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new Rect(20, 20, 1040, 1880) },
        { "top bar", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(0, 120), new Rect(0, 10, 1080, 120) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_element(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var e = Element(name, _canvas.Transform, aMin, aMax, pivot, pos, size);
        Assert.Equal(expected, e.GetCanvasRect());
    }

    /// <summary>
    /// The panel's pivot is at (540, 1920 - 100), so its rectangle starts at (540 - 400, 1820 -
    /// 400). The bar is 800 - 40 wide and sits 20 below the panel's top edge.
    /// </summary>
    [Fact]
    public void A_child_lays_out_in_its_parent_and_scales_with_it_about_the_parent_pivot()
    {
        var panel = Element("Panel", _canvas.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -100), new(800, 400));
        Assert.Equal(new Rect(140, 1420, 800, 400), panel.GetCanvasRect());
        var bar = Element("Bar", panel.Transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 20), new(-40, 60));
        Assert.Equal(new Rect(160, 1440, 760, 60), bar.GetCanvasRect());
        // This object has no RectTransform; the label below it must lay out against the bar as if
        // the group were not there.
        var plain = _scene.CreateObject("Group", bar.Transform);
        var label = Element("Label", plain.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Assert.Equal(bar.GetCanvasRect(), label.GetCanvasRect());

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The panel's pivot (bottom centre, at 540, 1820) stays put while everything shrinks toward it.
        Assert.Equal(new Rect(340, 1620, 400, 200), panel.GetCanvasRect());
        // Distances from the pivot (540, 1820) halve: the bar's top was 380 above it and is now
        // 190 above, at 1630, and its width drops from 760 to 380.
        Assert.Equal(new Rect(350, 1630, 380, 30), bar.GetCanvasRect());
        Assert.Equal(new Vector2(0.5f, 0.5f), label.GetCanvasScale());
    }

    /// <summary>
    /// The setter has to undo the parent's scale. The panel doubles about (540, 960), so the target
    /// (700, 300) is an offset of (80, -330) in the panel's own units. The tolerance allows for
    /// float rounding on the way there and back.
    /// </summary>
    [Fact]
    public void Setting_the_canvas_position_moves_the_pivot_there_under_a_scaled_parent()
    {
        var panel = Element("Panel", _canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var coin = Element("Coin", panel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 50));
        coin.CanvasPosition = new Vector2(700, 300);
        Assert.True(Vector2.Distance(new Vector2(700, 300), coin.CanvasPosition) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(700, 300), coin.GetCanvasRect().Center) < 1e-3f);
    }

    /// <summary>
    /// The fraction is (12.5 - 10) / (20 - 10) = 0.25, so the fill covers 100 of the bar's 400
    /// pixels.
    /// </summary>
    [Fact]
    public void A_slider_stretches_its_fill_to_the_clamped_fraction()
    {
        var bar = Element("Bar", _canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 40));
        var fill = Element("Fill", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 10; slider.MaxValue = 20;
        slider.Value = 12.5f;
        _scene.Step(1 / 60f);
        Assert.Equal(0.25f, slider.Normalized, 5);
        Assert.Equal(new Rect(0, 0, 100, 40), fill.GetCanvasRect());
        // Below the minimum the fraction is held at 0, so the fill has no width from whichever
        // side it grows.
        slider.Value = -3;
        slider.Direction = SliderDirection.RightToLeft;
        _scene.Step(1 / 60f);
        Assert.Equal(0f, fill.GetCanvasRect().Width);
        slider.Value = 99;
        // Apply updates the fill at once, without a scene step. The value 99 is held at a fraction
        // of 1, and a full bar looks the same in both directions.
        slider.Apply();
        Assert.Equal(new Rect(0, 0, 400, 40), fill.GetCanvasRect());
    }

    /// <summary>
    /// The origin is the edge that stays fixed: a quarter of 200 from the right starts at 150, and
    /// half of 100 from the bottom starts at y 50. Amounts of 1.7 and -1 count as 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 50, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 150, 0, 50, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0, 50, 200, 50)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 0, 0, 200, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -1f, 0, 0, 0, 100)]
    public void An_image_fill_covers_its_clamped_share(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var rt = Element("Fill", _canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100));
        var image = rt.SceneObject.AddComponent<Image>();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Assert.Equal(new Rect(x, y, w, h), image.GetFilledRect());
    }

    /// <summary>
    /// With both groups the image's 0.8 becomes 0.8 * 0.5 * 0.5 = 0.2, and the draw colour carries
    /// the same alpha.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var outer = Element("Outer", _canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Element("Inner", outer.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = inner.SceneObject.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0.8f);
        Assert.Equal(0.2f, image.GetEffectiveAlpha(), 5);
        Assert.Equal(0.2f, image.GetDrawColor().A, 5);
        // Cuts off only the groups above; the inner group's own alpha still applies, giving 0.8 *
        // 0.5 = 0.4.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, image.GetEffectiveAlpha(), 5);
    }
}
