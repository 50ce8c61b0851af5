using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A drawn UI element: a shape filling its rectangle in <see cref="Color"/> (alpha in Color.A), optionally outlined.
/// <see cref="RaycastTarget"/> elements take presses (whatever their alpha), inside their shape.
/// </summary>
public abstract class Graphic : Component
{
    [NonSerialized] internal Button? TintSource;

    public Color Color = Color.White;
    public bool RaycastTarget = true;
    public GraphicShape Shape = GraphicShape.Rect;
    /// <summary>Corner radius in canvas pixels for <see cref="GraphicShape.RoundedRect"/>.</summary>
    public float CornerRadius = 24f;
    /// <summary>Outline (text: glyph outline) colour; fully transparent for none.</summary>
    public Color OutlineColor = Color.Clear;
    public float OutlineWidth;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The drawn rectangle on the canvas (see <see cref="Platform.RectTransform"/>).</summary>
    public Rect GetCanvasRect() => Platform.RectTransform.GetCanvasRect(SceneObject);

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Color.A times the alpha of the canvas groups above.</summary>
    public float GetEffectiveAlpha() => MathX.Clamp01(Color.A) * CanvasGroup.GetAlpha(SceneObject);

    /// <summary>The colour to draw: <see cref="Color"/> tinted by the button that targets this graphic, alpha with groups applied.</summary>
    public Color GetDrawColor()
    {
        var c = Color;
        if (TintSource != null && TintSource.IsAlive() && TintSource.IsActiveAndEnabled) c *= TintSource.CurrentTint;
        return c.WithAlpha(MathX.Clamp01(c.A) * CanvasGroup.GetAlpha(SceneObject));
    }

    /// <summary>True when the canvas point lies inside the drawn shape.</summary>
    public bool ContainsCanvasPoint(Vector2 point)
    {
        var r = GetCanvasRect();
        if (!r.Contains(point)) return false;
        if (Shape != GraphicShape.Circle || r.Width <= 0f || r.Height <= 0f) return true;
        var d = (point - r.Center) / (r.Size * 0.5f);
        return d.LengthSquared() <= 1f;
    }
}
