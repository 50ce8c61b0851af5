/*
 * Follows a CanvasZoom through the places that must agree on it: the mapping itself, a
 * RectTransform's rectangle and hit test, and a camera's projection, picking and rays. A zoom is
 * supplied as a callback on the element or camera, and the tests compare the unzoomed geometry,
 * mapped by hand or by Apply, with what the zoomed object reports. Canvas coordinates run right
 * and down, and may be negative.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>A zoom draws an element or a camera's picture larger and elsewhere; what is drawn and what is picked agree.</summary>
[Collection("Scene")]
public sealed class CanvasZoomTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Maps p to (-300, 50) + (p - (100, 200)) * 2. The expected numbers below follow from this.
    /// </summary>
    private static readonly CanvasZoom Twice = CanvasZoom.About(new Vector2(100f, 200f), 2f, new Vector2(-300f, 50f));

    [Fact]
    public void A_zoom_maps_its_source_point_to_its_target_and_inverts()
    {
        Assert.Equal(new Vector2(-300f, 50f), Twice.Apply(new Vector2(100f, 200f)));
        // An offset of (10, 10) from the source point doubles to (20, 20) from the target point.
        Assert.Equal(new Vector2(-280f, 70f), Twice.Apply(new Vector2(110f, 210f)));
        Assert.Equal(new Vector2(110f, 210f), Twice.Invert(new Vector2(-280f, 70f)));
        // Without a target the source point stays in place, so a scale of 1 changes nothing.
        Assert.True(CanvasZoom.About(new Vector2(5f, 5f), 1f).IsIdentity);
    }

    [Fact]
    public void A_zoomed_element_and_its_children_are_drawn_and_hit_where_the_zoom_puts_them()
    {
        var canvas = _scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var group = _scene.CreateObject("Group", canvas.Transform).AddComponent<RectTransform>().Stretch();
        Vector2 anchorSeen = default;
        // The callback also stores the anchor it is handed, so that the test can check which point
        // the layout passes in.
        group.Zoom = (_, anchor) => { anchorSeen = anchor; return Twice; };
        var button = _scene.CreateObject("Button", group.Transform).AddComponent<RectTransform>()
            .Fixed(Vector2.Zero, new Vector2(100f, 200f), new Vector2(50f, 20f));
        var image = button.SceneObject.AddComponent<Image>();
        image.RaycastTarget = true;
        _scene.Step(0f);

        // Unzoomed, the button lies at (100, 200) and measures 50 by 20. Its corner is the zoom's
        // source point, so it goes to (-300, 50) with its size doubled. The zoom sits on the
        // parent, so this also shows that children inherit it.
        Assert.Equal(new Rect(-300f, 50f, 100f, 40f), button.GetCanvasRect());
        Assert.Equal(new Vector2(2f, 2f), button.GetCanvasScale());
        // The stretched group's anchors name the canvas's centre.
        Assert.Equal(Screen.Center, anchorSeen);
        // The middle of the drawn button is hit, while the middle of its unzoomed place, tried
        // next, must be empty.
        Assert.Same(image, _scene.Ui.RaycastTop(new Vector2(-250f, 70f)));
        Assert.Null(_scene.Ui.RaycastTop(new Vector2(125f, 210f)));

        // Placing by canvas position puts the pivot where it is drawn, under a zoomed parent or zoomed itself.
        button.CanvasPosition = new Vector2(-200f, 90f);
        // The setter has to undo the parent's zoom: (-200, 90) as drawn corresponds to (150, 220)
        // before it.
        Assert.Equal(new Vector2(-200f, 90f), button.CanvasPosition);
        Assert.Equal(new Vector2(-200f, 90f), button.GetCanvasRect().Position);
        var badge = _scene.CreateObject("Badge", canvas.Transform).AddComponent<RectTransform>()
            .Fixed(Vector2.Zero, new Vector2(100f, 200f), new Vector2(50f, 20f));
        badge.Zoom = (area, anchor) => CanvasZoom.About(anchor, 2f);
        // The anchor is the canvas corner (0, 0), so doubling about it moves (100, 200) to (200,
        // 400). The position is scaled along with the size.
        Assert.Equal(new Rect(200f, 400f, 100f, 40f), badge.GetCanvasRect());
        badge.CanvasPosition = new Vector2(-200f, 90f);
        // Here the element's own zoom is undone, which makes the unzoomed position (-100, 45).
        Assert.Equal(new Vector2(-200f, 90f), badge.CanvasPosition);
        Assert.Equal(new Rect(-200f, 90f, 100f, 40f), badge.GetCanvasRect());
    }

    [Fact]
    public void A_zoom_on_a_world_canvas_is_ignored()
    {
        var canvas = _scene.CreateObject("Label");
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var rect = _scene.CreateObject("Text", canvas.Transform).AddComponent<RectTransform>()
            .Fixed(Vector2.Zero, new Vector2(10f, 10f), new Vector2(20f, 20f));
        rect.Zoom = (_, _) => Twice;
        // The rectangle keeps its plain position and size even though the callback is set.
        Assert.Equal(new Rect(10f, 10f, 20f, 20f), rect.GetCanvasRect());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zoomed_camera_projects_picks_and_unprojects_through_its_zoom(bool orthographic)
    {
        var o = _scene.CreateObject("Camera");
        o.Transform.Position = new Vector3(1f, 2f, -3f);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        _scene.Step(0f);
        // Gives the visible area a known window shape before the plain projection is taken, since
        // the clip-space check below converts through that area.
        ScreenArea.Of(_scene).FitWindow(1280f, 720f);
        var world = new Vector3(2.5f, 1f, 9f);
        // Taken before the zoom is set, as the reference that Apply maps to the expected point.
        var plain = camera.WorldToScreenPoint(world);
        camera.Zoom = _ => Twice;

        var zoomed = camera.WorldToScreenPoint(world);
        var expected = Twice.Apply(new Vector2(plain.X, plain.Y));
        Assert.Equal(expected.X, zoomed.X, 2);
        Assert.Equal(expected.Y, zoomed.Y, 2);
        // The zoom moves and scales the picture only; depth must stay as it was, or unprojecting
        // would return another point.
        Assert.Equal(plain.Z, zoomed.Z, 4);
        // The projection the renderer draws with lands the point on the same canvas pixel.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        var visible = ScreenArea.Of(_scene).Visible;
        // Goes from clip space to the visible area by hand: divide by W, map -1..1 to 0..1, then
        // scale and shift. Y is flipped in the next line.
        Assert.Equal(zoomed.X, visible.X + (clip.X / clip.W * 0.5f + 0.5f) * visible.Width, 1);
        Assert.Equal(zoomed.Y, visible.Y + (0.5f - clip.Y / clip.W * 0.5f) * visible.Height, 1);
        // And the pointer where it is drawn picks it.
        var back = camera.ScreenToWorldPoint(zoomed);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        var ray = camera.ScreenPointToRay(new Vector2(zoomed.X, zoomed.Y));
        // Distance along the ray to the point nearest the world point, which holds for a Direction
        // of length 1.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * along, world) < 1e-3f);
    }
}
