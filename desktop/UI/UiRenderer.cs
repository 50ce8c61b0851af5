using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Trellan.Platform;
using PColor = Trellan.Platform.Color;
using PImage = Trellan.Platform.Image;
using RlColor = Raylib_cs.Color;

namespace Trellan.Desktop;

/// <summary>
/// Draws UI canvases: images (shapes, icons, horizontal, vertical and radial fills, outlines), labels in the UI font
/// with shadow and outline, buttons tinted by state and squashed a little while pressed, all faded by their canvas
/// groups. Canvas pixels map to window pixels by an origin and a scale, so the same code draws the screen canvas
/// and labels floating in the world.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Vector2> _fan = new();
    private readonly ButtonSquash _squash = new();
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = new();

    public UiRenderer() { _fonts = new FontSet(); }

    public FontSet Fonts => _fonts;

    /// <summary>Moves button squash toward pressed or released over <paramref name="dt"/> real seconds.</summary>
    public void Animate(Scene scene, float dt)
    {
        var pressed = scene.Ui.PressedButton;
        _squash.Step(pressed != null && pressed.IsPressed ? pressed : null, dt);
    }

    /// <summary>Draws the screen-space canvases over the view area.</summary>
    public void DrawScreen(Scene scene, ViewLayout window)
    {
        scene.Ui.CollectCanvases(_canvases, CanvasRenderMode.ScreenSpace);
        for (int i = 0; i < _canvases.Count; i++)
            DrawCanvas(scene, _canvases[i], window.Origin, new Vector2(window.Scale), 1f, window);
        _canvases.Clear();
    }

    /// <summary>
    /// Draws one canvas with canvas pixel p at window pixel origin + p * scale, its alpha times <paramref name="alpha"/>;
    /// with a <paramref name="depth"/> (0..1, a world canvas) it is tested against the depth buffer the 3D left, so what
    /// stands in front of it hides it.
    /// </summary>
    public void DrawCanvas(Scene scene, Canvas canvas, Vector2 origin, Vector2 scale, float alpha, ViewLayout window, float? depth = null)
    {
        if (alpha <= 0f) return;
        _graphics.Clear();
        scene.Ui.CollectDrawList(canvas, _graphics);
        if (_graphics.Count == 0) return;
        // Shapes are listed in screen order, which is not the winding rlgl culls by.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var savedModelView = Rlgl.GetMatrixModelview();
        if (depth is float d) DepthTestAt(d, savedModelView);
        Raylib.BeginScissorMode(window.X, window.Y, window.Width, window.Height);
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            // Sizes given in canvas pixels (fonts, corners, outlines) grow with the scale the graphic is drawn at.
            var rect = RectTransform.GetCanvasRect(g.SceneObject, out var drawnScale);
            float grown = drawnScale.Y;
            if (!(grown > 0f)) continue;
            float squash = Squash(g, out var pivot);
            if (squash != 1f) rect = Scale(rect, pivot, squash);
            var color = g.GetDrawColor();
            color = color.WithAlpha(color.A * alpha);
            float radius = g.CornerRadius * scale.Y * squash * grown;
            if (g is Text text) DrawText(text, rect, color, origin, scale, squash * grown);
            else if (g is PImage image) DrawImage(image, rect, color, origin, scale, squash, radius, pivot, window);
            else DrawShape(ToWindow(rect, origin, scale), g.Shape, radius, ToRl(color));
            if (g is not Text && g.OutlineWidth > 0f && g.OutlineColor.A > 0f)
                DrawOutline(ToWindow(rect, origin, scale), g.Shape, radius, g.OutlineWidth * scale.Y * grown, ToRl(g.OutlineColor.WithAlpha(g.OutlineColor.A * color.A)));
        }
        _graphics.Clear();
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        if (depth != null)
        {
            Rlgl.SetMatrixModelView(savedModelView);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Moves the 2D drawing to depth-buffer value <paramref name="depth"/>, tested but not written. rlgl draws 2D at
    /// z = -1 under an orthographic projection whose depth is -z, so a shift of 1 - depth along z lands it there.
    /// </summary>
    private static void DepthTestAt(float depth, Matrix4x4 savedModelView)
    {
        var shifted = Matrix4x4.CreateTranslation(0f, 0f, 1f - depth) * Matrix4x4.Transpose(savedModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(shifted));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
    }

    // The squash of the nearest pressed button at or above the graphic, and the point it squashes toward.
    private float Squash(Graphic g, out Vector2 pivot)
    {
        pivot = default;
        if (_squash.Count == 0) return 1f;
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b != null && _squash.TryGet(b, out float s))
            {
                pivot = RectTransform.GetCanvasRect(b.SceneObject).Center;
                return s;
            }
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return 1f;
    }

    private static Rect Scale(Rect r, Vector2 pivot, float k) =>
        new(pivot.X + (r.X - pivot.X) * k, pivot.Y + (r.Y - pivot.Y) * k, r.Width * k, r.Height * k);

    private void DrawImage(PImage image, Rect rect, PColor color, Vector2 origin, Vector2 scale, float squash, float radius, Vector2 pivot, ViewLayout window)
    {
        var rl = ToRl(color);
        var box = ToWindow(rect, origin, scale);
        if (image.Sprite != null && SpriteIcons.TryDraw(image.Sprite, box, rl)) return;
        float fill = image.FillFraction;
        if (fill <= 0f) return;
        if (fill >= 1f) { DrawShape(box, image.Shape, radius, rl); return; }
        if (image.FillMethod == FillMethod.Radial360)
        {
            image.GetRadialSweep(out float start, out float sweep);
            RadialFill.Build(new Rect(box.X, box.Y, box.Width, box.Height), image.Shape == GraphicShape.Circle, start, sweep, _fan);
            for (int i = 1; i + 1 < _fan.Count; i++) Raylib.DrawTriangle(_fan[0], _fan[i], _fan[i + 1], rl);
            return;
        }
        var filled = image.GetFilledRect();
        if (squash != 1f) filled = Scale(filled, pivot, squash);
        var part = ToWindow(filled, origin, scale);
        if (image.Shape == GraphicShape.Rect) { Raylib.DrawRectangleRec(part, rl); return; }
        // The filled part of a rounded or round shape is the whole shape cut by the fill's rectangle.
        int x0 = Math.Max(window.X, (int)MathF.Floor(part.X)), y0 = Math.Max(window.Y, (int)MathF.Floor(part.Y));
        int x1 = Math.Min(window.X + window.Width, (int)MathF.Ceiling(part.X + part.Width));
        int y1 = Math.Min(window.Y + window.Height, (int)MathF.Ceiling(part.Y + part.Height));
        if (x1 <= x0 || y1 <= y0) return;
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        DrawShape(box, image.Shape, radius, rl);
        Raylib.BeginScissorMode(window.X, window.Y, window.Width, window.Height);
    }

    // squash: how much larger than laid out the text is drawn (a pressed button's squash times the label's own scale).
    private unsafe void DrawText(Text text, Rect rect, PColor color, Vector2 origin, Vector2 scale, float squash)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        // Laid out in the unsquashed box, so a press only shrinks the text, never re-wraps it.
        float boxW = rect.Width / squash, boxH = rect.Height / squash;
        var layout = _layouts.GetOrCreateValue(text);
        if (!layout.Matches(text.Value, text.FontSize, text.MinFontSize, text.LineSpacing, text.Wrap, text.ShrinkToFit, boxW, boxH))
            layout.Build(text.Value, text.FontSize, text.MinFontSize, text.LineSpacing, text.Wrap, text.ShrinkToFit, boxW, boxH, _fonts);
        float size = layout.FontSize * squash * scale.Y;
        if (size < 1f) return;
        float spacing = _fonts.Spacing(size);
        var main = ToRl(color);
        var outline = text.OutlineWidth > 0f && text.OutlineColor.A > 0f ? ToRl(text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A)) : default;
        var shadow = text.ShadowColor.A > 0f ? ToRl(text.ShadowColor.WithAlpha(text.ShadowColor.A * color.A)) : default;
        float outlinePx = text.OutlineWidth * squash * scale.Y;
        var shadowOffset = text.ShadowOffset * squash * scale;
        float lineHeight = layout.LineHeight * squash;
        float top = rect.Y + (rect.Height - layout.Lines.Count * lineHeight) * text.VerticalAlign;
        var font = _fonts.Font;
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Utf8.Length <= 1) continue;
            float x = rect.X + (rect.Width - line.Width * squash) * text.HorizontalAlign;
            float y = top + i * lineHeight;
            // Whole pixels keep glyph edges sharp.
            var pos = new Vector2(MathF.Round(origin.X + x * scale.X), MathF.Round(origin.Y + y * scale.Y));
            fixed (byte* p = line.Utf8)
            {
                var str = (sbyte*)p;
                if (shadow.A > 0) Raylib.DrawTextEx(font, str, pos + shadowOffset, size, spacing, shadow);
                if (outline.A > 0)
                {
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        Raylib.DrawTextEx(font, str, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlinePx, size, spacing, outline);
                    }
                }
                Raylib.DrawTextEx(font, str, pos, size, spacing, main);
            }
        }
    }

    private static void DrawShape(Rectangle r, GraphicShape shape, float radius, RlColor c)
    {
        if (r.Width <= 0f || r.Height <= 0f || c.A == 0) return;
        switch (shape)
        {
            case GraphicShape.RoundedRect when radius > 0f:
                Raylib.DrawRectangleRounded(r, Roundness(r, radius), 0, c);
                break;
            case GraphicShape.Circle:
                if (MathF.Abs(r.Width - r.Height) < 1f) Raylib.DrawCircleV(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), r.Width / 2, c);
                else Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, c);
                break;
            default:
                Raylib.DrawRectangleRec(r, c);
                break;
        }
    }

    private static void DrawOutline(Rectangle r, GraphicShape shape, float radius, float width, RlColor c)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        switch (shape)
        {
            case GraphicShape.RoundedRect when radius > 0f:
                Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 0, width, c);
                break;
            case GraphicShape.Circle:
                Raylib.DrawRing(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), MathF.Max(0f, r.Width / 2 - width), r.Width / 2, 0f, 360f, 0, c);
                break;
            default:
                Raylib.DrawRectangleLinesEx(r, width, c);
                break;
        }
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);

    private static Rectangle ToWindow(Rect r, Vector2 origin, Vector2 scale) =>
        new(origin.X + r.X * scale.X, origin.Y + r.Y * scale.Y, r.Width * scale.X, r.Height * scale.Y);

    public static RlColor ToRl(PColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose() => _fonts.Dispose();
}
