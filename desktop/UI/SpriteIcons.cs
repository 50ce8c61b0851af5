/*
 * Turns an icon name into a few filled raylib primitives, so no texture is needed. TryDraw reduces
 * the rectangle to a centre and its shorter side, then hands both to the helper for the matching
 * name. The helpers place their parts as fractions of that size, which keeps proportions the same
 * at any scale. Later shapes paint over earlier ones, so the order of calls within an icon
 * matters. No state is kept between calls.
 */
using System.Numerics;
using Raylib_cs;

namespace Trellan.Desktop;

/// <summary>
/// The pictures an image can name in its sprite, drawn as flat vector shapes in its rectangle and tinted by its
/// colour: "coin", "sound", "sound-off", "haptic", "haptic-off", "heart", "star", "lock", "play", "check", "cross".
/// </summary>
internal static class SpriteIcons
{
    /// <summary>
    /// Opaque base colours that go through Mul before drawing, so a white tint shows them unchanged
    /// and a faded tint fades them.
    /// </summary>
    private static readonly Color Gold = new(255, 196, 38, 255), GoldLight = new(255, 226, 110, 255), GoldDark = new(214, 140, 18, 255);
    private static readonly Color Red = new(235, 64, 64, 255);

    /// <summary>Draws the named icon; false when the name is not one of the icons (the caller draws the plain shape).</summary>
    public static bool TryDraw(string name, Rectangle r, Color tint)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // The shorter side sets the size, so a 200 by 100 rectangle gets a centred icon scaled to
        // 100, not a stretched one.
        float s = MathF.Min(r.Width, r.Height);
        if (Is(name, "coin")) Coin(c, s, tint);
        else if (Is(name, "sound")) Speaker(c, s, tint, waves: true);
        else if (Is(name, "sound-off") || Is(name, "mute")) { Speaker(c, s, tint, waves: false); Cross(new Vector2(c.X + s * 0.22f, c.Y), s * 0.32f, Mul(Red, tint)); }
        else if (Is(name, "haptic") || Is(name, "vibration")) Phone(c, s, tint, waves: true);
        else if (Is(name, "haptic-off")) { Phone(c, s, tint, waves: false); Slash(c, s, Mul(Red, tint)); }
        else if (Is(name, "heart")) Heart(c, s, tint);
        else if (Is(name, "star")) Star(c, s * 0.5f, tint);
        else if (Is(name, "lock")) Lock(c, s, tint);
        else if (Is(name, "play")) Raylib.DrawTriangle(new Vector2(c.X - s * 0.3f, c.Y - s * 0.36f), new Vector2(c.X - s * 0.3f, c.Y + s * 0.36f), new Vector2(c.X + s * 0.38f, c.Y), tint);
        else if (Is(name, "check")) Check(c, s, tint);
        else if (Is(name, "cross")) Cross(c, s * 0.7f, tint);
        else return false;
        // On true, UiRenderer.DrawImage returns at once, so an icon is drawn whole whatever the
        // image's fill fraction or shape.
        return true;
    }

    private static bool Is(string name, string icon) => string.Equals(name, icon, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Channel by channel, 255 leaves the other value as it is and 0 clears it. Division drops the
    /// remainder: 235 times 128 gives 117. The result cannot exceed 255, so the byte casts do not
    /// wrap.
    /// </summary>
    private static Color Mul(Color a, Color b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static void Coin(Vector2 c, float s, Color tint)
    {
        Raylib.DrawCircleV(c, s * 0.5f, Mul(GoldDark, tint));
        // Smaller than the dark disc beneath by 0.06 of the size, which leaves that much showing
        // as the rim.
        Raylib.DrawCircleV(c, s * 0.44f, Mul(Gold, tint));
        Raylib.DrawRing(c, s * 0.30f, s * 0.36f, 0f, 360f, 0, Mul(GoldDark, tint));
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.06f, c.Y - s * 0.2f, s * 0.12f, s * 0.4f), 1f, 0, Mul(GoldLight, tint));
    }

    private static void Speaker(Vector2 c, float s, Color tint, bool waves)
    {
        float x = c.X - s * 0.22f;
        Raylib.DrawRectangleRec(new Rectangle(x - s * 0.2f, c.Y - s * 0.12f, s * 0.16f, s * 0.24f), tint);
        // The cone is a four-cornered shape split along one diagonal into two triangles. It starts
        // 0.02 of the size inside the box behind it, so no gap shows between them.
        Raylib.DrawTriangle(new Vector2(x - s * 0.06f, c.Y - s * 0.12f), new Vector2(x - s * 0.06f, c.Y + s * 0.12f), new Vector2(x + s * 0.16f, c.Y + s * 0.32f), tint);
        Raylib.DrawTriangle(new Vector2(x - s * 0.06f, c.Y - s * 0.12f), new Vector2(x + s * 0.16f, c.Y + s * 0.32f), new Vector2(x + s * 0.16f, c.Y - s * 0.32f), tint);
        if (!waves) return;
        // Both arcs are centred on the cone's wide edge; angle 0 points right, so -50 to 50 opens
        // away from the speaker.
        Raylib.DrawRing(new Vector2(x + s * 0.16f, c.Y), s * 0.14f, s * 0.2f, -50f, 50f, 0, tint);
        Raylib.DrawRing(new Vector2(x + s * 0.16f, c.Y), s * 0.28f, s * 0.34f, -50f, 50f, 0, tint);
    }

    private static void Phone(Vector2 c, float s, Color tint, bool waves)
    {
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.16f, c.Y - s * 0.3f, s * 0.32f, s * 0.6f), 0.3f, 0, tint);
        // The screen is black at 35% of the tint's alpha, so it fades along with the body.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.11f, c.Y - s * 0.22f, s * 0.22f, s * 0.4f), new Color(0, 0, 0, (int)(tint.A * 0.35f)));
        if (!waves) return;
        // Runs for -1 and 1 only; multiplying the x offsets by side mirrors the zigzag to the left
        // and right of the phone.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = c.X + side * s * 0.3f;
            Raylib.DrawLineEx(new Vector2(x, c.Y - s * 0.2f), new Vector2(x + side * s * 0.06f, c.Y - s * 0.07f), s * 0.05f, tint);
            Raylib.DrawLineEx(new Vector2(x + side * s * 0.06f, c.Y - s * 0.07f), new Vector2(x, c.Y + s * 0.07f), s * 0.05f, tint);
            Raylib.DrawLineEx(new Vector2(x, c.Y + s * 0.07f), new Vector2(x + side * s * 0.06f, c.Y + s * 0.2f), s * 0.05f, tint);
        }
    }

    private static void Heart(Vector2 c, float s, Color tint)
    {
        float r = s * 0.22f;
        Raylib.DrawCircleV(new Vector2(c.X - r * 0.95f, c.Y - s * 0.1f), r, tint);
        Raylib.DrawCircleV(new Vector2(c.X + r * 0.95f, c.Y - s * 0.1f), r, tint);
        // The top corners sit at 1.9 radii, 0.418 of the size, almost on the circles' outer edges
        // at that height, so the sides run on smoothly to the point.
        Raylib.DrawTriangle(new Vector2(c.X - r * 1.9f, c.Y - s * 0.04f), new Vector2(c.X, c.Y + s * 0.4f), new Vector2(c.X + r * 1.9f, c.Y - s * 0.04f), tint);
    }

    private static void Star(Vector2 c, float r, Color tint)
    {
        float inner = r * 0.45f;
        for (int i = 0; i < 5; i++)
        {
            // Y grows downward, so -90 degrees puts the first tip straight up; the others follow
            // every 72 degrees.
            float a0 = (-90f + i * 72f) * MathF.PI / 180f;
            float a1 = a0 + 36f * MathF.PI / 180f, am = a0 - 36f * MathF.PI / 180f;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
            var right = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var left = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * inner;
            Raylib.DrawTriangle(tip, left, right, tint);
            // Fills the wedge between the centre and the two inner corners; the five wedges
            // together make the core under the points.
            Raylib.DrawTriangle(c, right, left, tint);
        }
    }

    private static void Lock(Vector2 c, float s, Color tint)
    {
        // With y downward, 180 to 360 degrees is the upper half of the ring.
        Raylib.DrawRing(new Vector2(c.X, c.Y - s * 0.06f), s * 0.14f, s * 0.21f, 180f, 360f, 0, tint);
        // The legs are as wide as the ring's band (0.14 to 0.21) and overlap both ring and body by
        // 0.01 of the size, closing the seams.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.21f, c.Y - s * 0.07f, s * 0.07f, s * 0.08f), tint);
        Raylib.DrawRectangleRec(new Rectangle(c.X + s * 0.14f, c.Y - s * 0.07f, s * 0.07f, s * 0.08f), tint);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.28f, c.Y, s * 0.56f, s * 0.38f), 0.25f, 0, tint);
    }

    private static void Check(Vector2 c, float s, Color tint)
    {
        float w = s * 0.12f;
        Raylib.DrawLineEx(new Vector2(c.X - s * 0.3f, c.Y), new Vector2(c.X - s * 0.08f, c.Y + s * 0.24f), w, tint);
        Raylib.DrawLineEx(new Vector2(c.X - s * 0.08f, c.Y + s * 0.24f), new Vector2(c.X + s * 0.32f, c.Y - s * 0.24f), w, tint);
    }

    private static void Cross(Vector2 c, float s, Color tint)
    {
        // The arms reach 0.4 of the size passed in, so the caller's scaling counts: the "cross"
        // icon passes 0.7 and reaches 0.28 of the icon.
        float h = s * 0.4f, w = s * 0.16f;
        Raylib.DrawLineEx(new Vector2(c.X - h, c.Y - h), new Vector2(c.X + h, c.Y + h), w, tint);
        Raylib.DrawLineEx(new Vector2(c.X - h, c.Y + h), new Vector2(c.X + h, c.Y - h), w, tint);
    }

    private static void Slash(Vector2 c, float s, Color tint) =>
        Raylib.DrawLineEx(new Vector2(c.X - s * 0.34f, c.Y - s * 0.34f), new Vector2(c.X + s * 0.34f, c.Y + s * 0.34f), s * 0.08f, tint);
}
