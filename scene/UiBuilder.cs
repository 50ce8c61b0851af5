using System.Numerics;
using Trellan.Platform;

/// <summary>Builds UI elements for the scene content (the look of LOOK.md: bold white text, rounded buttons).</summary>
public static class UiBuilder
{
    public static readonly Color TextColor = Color.White;
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Color ButtonGreen = Color.FromBytes(76, 196, 92);
    public static readonly Color ButtonBlue = Color.FromBytes(52, 132, 235);
    public static readonly Color PanelDim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Gold = Color.FromBytes(255, 200, 40);

    /// <summary>An object with a rect transform under <paramref name="parent"/>.</summary>
    public static RectTransform Element(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Layer = Layers.NameToLayer("UI");
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>A full-screen canvas root.</summary>
    public static Canvas Canvas(SceneObject parent, string name, int sortOrder = 0)
    {
        var rect = Element(parent, name);
        rect.Stretch();
        var canvas = rect.SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A stretched panel; pass a colour to draw a background (raycast-blocking when opaque enough).</summary>
    public static RectTransform Panel(SceneObject parent, string name, Color? background = null)
    {
        var rect = Element(parent, name).Stretch();
        if (background is { } c)
        {
            var img = rect.SceneObject.AddComponent<Image>();
            img.Color = c;
            img.RaycastTarget = false;
        }
        return rect;
    }

    /// <summary>A text label at a fixed anchor.</summary>
    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 56f, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rect = Element(parent, name).Fixed(anchor, position, size);
        var label = rect.SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = TextColor;
        label.ShadowColor = TextShadow;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption; the caption is the first child's <see cref="Text"/>.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, float fontSize = 60f)
    {
        var rect = Element(parent, name).Fixed(anchor, position, size);
        var img = rect.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Shape = GraphicShape.RoundedRect;
        img.CornerRadius = MathF.Min(size.Y * 0.3f, 48f);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (onClick != null) button.OnClick.Add(onClick);
        var text = Label(rect.SceneObject, "Caption", caption, new Vector2(0.5f), Vector2.Zero, size, fontSize);
        text.RectTransform!.Stretch();
        return button;
    }

    /// <summary>An image at a fixed anchor.</summary>
    public static Image Image(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        GraphicShape shape = GraphicShape.RoundedRect)
    {
        var rect = Element(parent, name).Fixed(anchor, position, size);
        var img = rect.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        img.RaycastTarget = false;
        return img;
    }
}
