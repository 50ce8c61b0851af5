using System.Numerics;
using Trellan.Platform;

/// <summary>Text and bars shown in the 3D world on a small world-space canvas.</summary>
public static class WorldLabel
{
    /// <summary>Canvas pixels per world unit of the labels.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>A label of <paramref name="size"/> world units at <paramref name="localPosition"/> of <paramref name="parent"/>.</summary>
    public static Text Create(SceneObject parent, string name, string text, Vector3 localPosition, Vector2 size,
        float fontSize, bool faceCamera, Color? color = null)
    {
        var canvas = CanvasAt(parent, name, localPosition, size, faceCamera);
        var rect = UiBuilder.Element(canvas.SceneObject, "Text").Stretch();
        var label = rect.SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color ?? UiBuilder.TextColor;
        label.ShadowColor = UiBuilder.TextShadow;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A horizontal bar: a dark back and a fill image whose fill amount shows the value.</summary>
    public static Image Bar(SceneObject parent, string name, Vector3 localPosition, Vector2 size, Color fill, Color back)
    {
        var canvas = CanvasAt(parent, name, localPosition, size, faceCamera: true);
        var backImage = UiBuilder.Element(canvas.SceneObject, "Back").Stretch().SceneObject.AddComponent<Image>();
        backImage.Color = back;
        backImage.RaycastTarget = false;
        var fillImage = UiBuilder.Element(canvas.SceneObject, "Fill").Stretch(4f).SceneObject.AddComponent<Image>();
        fillImage.Color = fill;
        fillImage.RaycastTarget = false;
        fillImage.FillAmount = 1f;
        return fillImage;
    }

    private static Canvas CanvasAt(SceneObject parent, string name, Vector3 localPosition, Vector2 size, bool faceCamera)
    {
        var rect = UiBuilder.Element(parent, name);
        rect.Transform.LocalPosition = localPosition;
        var canvas = rect.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = size * PixelsPerUnit;
        canvas.WorldPixelSize = 1f / PixelsPerUnit;
        canvas.FaceCamera = faceCamera;
        return canvas;
    }
}
