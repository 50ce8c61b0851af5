using System.Numerics;
using Trellan.Platform;
using T = RunTuning;

/// <summary>
/// The pieces a road is drawn from, in the road's own space: the surface at y = 0, the piece running along z from
/// -length/2 to +length/2, kerbs at the edges, lane stripes and the sandy verges below on both sides.
/// </summary>
public static class RoadParts
{
    public const float HalfWidth = T.RoadWidth * 0.5f;
    /// <summary>Deep enough that its sides reach below the verges.</summary>
    public const float DeckDepth = T.VergeDrop + 0.3f;

    public static void Deck(MeshParts p, float xMin, float xMax, float z0, float z1) =>
        p.Span(new Vector3(xMin, -DeckDepth, z0), new Vector3(xMax, 0f, z1), T.Deck);

    /// <summary>Red and white kerb blocks along one edge (side -1 left, +1 right), counted from <paramref name="origin"/>.</summary>
    public static void Kerb(MeshParts p, int side, float z0, float z1, float origin)
    {
        float x = side * (HalfWidth - T.KerbWidth * 0.5f);
        int first = (int)MathF.Floor((z0 - origin) / T.KerbSegment);
        for (int i = first; origin + i * T.KerbSegment < z1; i++)
        {
            float a = MathF.Max(z0, origin + i * T.KerbSegment), b = MathF.Min(z1, origin + (i + 1) * T.KerbSegment);
            if (b - a < 0.01f) continue;
            var color = (i & 1) == 0 ? T.KerbRed : T.KerbWhite;
            p.Span(new Vector3(x - T.KerbWidth * 0.5f, 0f, a), new Vector3(x + T.KerbWidth * 0.5f, T.KerbHeight, b), color);
        }
    }

    /// <summary>Subtle dashes along the lane centre at <paramref name="x"/>.</summary>
    public static void Stripe(MeshParts p, float x, float z0, float z1, float origin)
    {
        float period = T.StripeDash + T.StripeGap;
        int first = (int)MathF.Floor((z0 - origin) / period);
        for (int i = first; origin + i * period < z1; i++)
        {
            float a = MathF.Max(z0, origin + i * period), b = MathF.Min(z1, origin + i * period + T.StripeDash);
            if (b - a < 0.05f) continue;
            p.Span(new Vector3(x - T.StripeWidth * 0.5f, 0f, a), new Vector3(x + T.StripeWidth * 0.5f, 0.012f, b), T.Stripe);
        }
    }

    public static void Stripes(MeshParts p, float z0, float z1, float origin)
    {
        foreach (var x in T.LaneX) Stripe(p, x, z0, z1, origin);
    }

    public static void Verge(MeshParts p, int side, float z0, float z1)
    {
        float inner = HalfWidth, outer = HalfWidth + T.VergeWidth;
        float xMin = side < 0 ? -outer : inner, xMax = side < 0 ? -inner : outer;
        p.Span(new Vector3(xMin, -T.VergeDrop - 0.4f, z0), new Vector3(xMax, -T.VergeDrop, z1), T.Verge);
    }

    /// <summary>A full-width stretch: deck, both kerbs, stripes and verges.</summary>
    public static void Straight(MeshParts p, float z0, float z1, float origin)
    {
        Deck(p, -HalfWidth, HalfWidth, z0, z1);
        Kerb(p, -1, z0, z1, origin);
        Kerb(p, 1, z0, z1, origin);
        Stripes(p, z0, z1, origin);
        Verge(p, -1, z0, z1);
        Verge(p, 1, z0, z1);
    }
}
