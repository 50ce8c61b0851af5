using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. All UI coordinates are canvas pixels with the origin at
/// the top left and y growing downward, like the pointer: an anchor or pivot of (0, 0) is the top-left corner and
/// (1, 1) the bottom-right, and a positive <see cref="AnchoredPosition"/>.Y moves the element down.
/// The anchors mark a region of the parent's rectangle (one point when AnchorMin = AnchorMax, a stretch otherwise);
/// the element is that region grown by <see cref="SizeDelta"/>, with its <see cref="Pivot"/> placed at the anchors'
/// reference point plus <see cref="AnchoredPosition"/>. The object's local scale (x, y) then scales the element and
/// everything under it about the pivot. A parent object without a rect transform passes its rectangle through; a
/// <see cref="Canvas"/> is the outermost rectangle. Rotation is not applied to UI.
/// On a screen-space canvas, <see cref="AnchorToWindow"/> measures the horizontal anchors across the window's visible
/// width (<see cref="ScreenArea"/>) instead of the parent's: in a window wider than the 1080 x 1920 column, an element
/// anchored at x = 0 sits at the window's left edge. A canvas always lays its children out in the column; a canvas
/// object whose own rect transform anchors to the window is itself as wide as the window (its graphic is a backdrop).
/// A <see cref="Zoom"/> (screen-space canvases only) then draws the element and everything under it larger and
/// elsewhere on the plane, for a window with room for a larger UI; the zoom is part of every canvas rectangle, so
/// presses find the element where it is drawn.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);
    /// <summary>Horizontal anchors follow the window's visible width, not the parent's (screen-space canvases only).</summary>
    public bool AnchorToWindow;
    /// <summary>How the element is drawn in the current window (null: as laid out). Given the anchors' canvas point.</summary>
    public WindowZoom? Zoom;

    /// <summary>Sets all five values at once.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin; AnchorMax = anchorMax; Pivot = pivot;
        AnchoredPosition = anchoredPosition; SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Fills the parent's rectangle, inset by <paramref name="inset"/> pixels on every side.</summary>
    public RectTransform Stretch(float inset = 0f) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2f * inset));

    /// <summary>A fixed-size element with anchor and pivot at the same point of the parent (for example (0.5, 1) for bottom centre).</summary>
    public RectTransform Fixed(Vector2 anchor, Vector2 position, Vector2 size) => Set(anchor, anchor, anchor, position, size);

    /// <summary>The element's size before any scale.</summary>
    public Vector2 Size => Resolve(SceneObject).Layout.Size;

    /// <summary>The element's drawn rectangle on its canvas, scales included.</summary>
    public Rect GetCanvasRect() => GetCanvasRect(SceneObject);

    /// <summary>The scale the element is drawn at (the product of the local scales up to the canvas).</summary>
    public Vector2 GetCanvasScale() => Resolve(SceneObject).Scale;

    /// <summary>The pivot's position on the canvas; setting it moves the element there (through <see cref="AnchoredPosition"/>).</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            var parent = ParentFrame(SceneObject);
            var anchors = AnchorRect(parent);
            return ZoomIn(parent, anchors).Apply(parent.Map(PivotPoint(anchors)));
        }
        set
        {
            var parent = ParentFrame(SceneObject);
            var anchors = AnchorRect(parent);
            var want = parent.Unmap(ZoomIn(parent, anchors).Invert(value));
            AnchoredPosition += want - PivotPoint(anchors);
        }
    }

    /// <summary>The canvas this element is drawn on, or null.</summary>
    public Canvas? GetCanvas() => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The drawn rectangle of any object under a canvas (an object without a rect transform has its parent's).</summary>
    public static Rect GetCanvasRect(SceneObject o) => GetCanvasRect(o, out _);

    /// <summary>As <see cref="GetCanvasRect(SceneObject)"/>, with the scale the object is drawn at (what its text and corners grow by).</summary>
    public static Rect GetCanvasRect(SceneObject o, out Vector2 scale)
    {
        scale = Vector2.One;
        if (IsWindowBackdrop(o)) return ScreenArea.Of(o.Scene).Visible;
        var f = Resolve(o);
        scale = f.Scale;
        var a = f.Map(f.Layout.Position);
        var b = f.Map(f.Layout.Position + f.Layout.Size);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private Vector2 PivotPoint(Rect parent)
    {
        var a0 = parent.Position + AnchorMin * parent.Size;
        var a1 = parent.Position + AnchorMax * parent.Size;
        return Vector2.Lerp(a0, a1, Pivot) + AnchoredPosition;
    }

    private Rect LayoutIn(Rect parent)
    {
        var a0 = parent.Position + AnchorMin * parent.Size;
        var a1 = parent.Position + AnchorMax * parent.Size;
        var size = a1 - a0 + SizeDelta;
        var pivot = Vector2.Lerp(a0, a1, Pivot) + AnchoredPosition;
        return new Rect(pivot.X - Pivot.X * size.X, pivot.Y - Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>An element's unscaled rectangle and the scale-then-offset that maps it onto the canvas.</summary>
    internal readonly record struct Frame(Rect Layout, Vector2 Scale, Vector2 Offset)
    {
        public Vector2 Map(Vector2 p) => p * Scale + Offset;
        public Vector2 Unmap(Vector2 p) => new(Div(p.X - Offset.X, Scale.X), Div(p.Y - Offset.Y, Scale.Y));
        private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
    }

    internal static Frame Resolve(SceneObject o)
    {
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null) return new Frame(new Rect(0, 0, canvas.CanvasSize.X, canvas.CanvasSize.Y), Vector2.One, Vector2.Zero);
        var parent = ParentFrame(o);
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return parent;
        var anchors = rt.AnchorRect(parent);
        var layout = rt.LayoutIn(anchors);
        var pivot = rt.PivotPoint(anchors);
        var s = o.Transform.LocalScale;
        var local = new Vector2(s.X, s.Y);
        // Scaling about the pivot, then the parent's mapping: p -> parent((p - pivot) * local + pivot), then the zoom.
        var zoom = rt.ZoomIn(parent, anchors);
        return new Frame(layout, parent.Scale * local * zoom.Scale, (parent.Scale * (pivot - pivot * local) + parent.Offset) * zoom.Scale + zoom.Offset);
    }

    // The element's zoom in its scene's window, given the canvas point its anchors name.
    private CanvasZoom ZoomIn(Frame parent, Rect anchors)
    {
        if (Zoom == null || SceneObject.GetComponentInParent<Canvas>() is not { RenderMode: CanvasRenderMode.ScreenSpace }) return CanvasZoom.Identity;
        var anchor = Vector2.Lerp(anchors.Position + AnchorMin * anchors.Size, anchors.Position + AnchorMax * anchors.Size, Pivot);
        return Zoom(ScreenArea.Of(Scene), parent.Map(anchor));
    }

    // The rectangle the anchors are measured in: the parent's, or across the window's visible width.
    private Rect AnchorRect(Frame parent)
    {
        if (!AnchorToWindow || SceneObject.GetComponentInParent<Canvas>() is not { RenderMode: CanvasRenderMode.ScreenSpace }) return parent.Layout;
        var visible = ScreenArea.Of(Scene).Visible;
        float left = parent.Unmap(new Vector2(visible.X, 0f)).X, right = parent.Unmap(new Vector2(visible.XMax, 0f)).X;
        return new Rect(left, parent.Layout.Y, right - left, parent.Layout.Height);
    }

    private static bool IsWindowBackdrop(SceneObject o) =>
        o.GetComponent<Canvas>() is { RenderMode: CanvasRenderMode.ScreenSpace } && o.GetComponent<RectTransform>() is { AnchorToWindow: true };

    private static Frame ParentFrame(SceneObject o)
    {
        var parent = o.Transform.Parent;
        return parent != null ? Resolve(parent.SceneObject) : new Frame(new Rect(0, 0, Screen.Width, Screen.Height), Vector2.One, Vector2.Zero);
    }
}
