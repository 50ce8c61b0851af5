/*
 * Turns a tween's linear progress into eased progress with one stateless switch, in which Default
 * shares the out-quad formula and an unlisted value falls back to linear.
 */
namespace Trellan.Platform;

/// <summary>The ease curves: each maps progress 0..1 to 0..1, the back curves overshooting on the way.</summary>
public static class Easing
{
    /// <summary>Overshoot of the back curves (about 10 % past the ends).</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        const float c1 = BackOvershoot;
        const float c3 = c1 + 1f;
        // Each half of the in-out back curve is drawn at half height, which would halve its
        // overshoot. The factor raises the constant to about 2.595, so each half still passes its
        // end by about 10 %.
        const float c2 = c1 * 1.525f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InBack: return t * t * (c3 * t - c1);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * (c3 * u + c1); }
            case Ease.InOutBack:
                if (t < 0.5f)
                {
                    float a = 2f * t;
                    return 0.5f * a * a * ((c2 + 1f) * a - c2);
                }
                else
                {
                    // Here a runs from -1 to 0, so this half starts at 0.5 * (-1 + 2) = 0.5, where
                    // the first half stops.
                    float a = 2f * t - 2f;
                    return 0.5f * (a * a * ((c2 + 1f) * a + c2) + 2f);
                }
            default: return t;
        }
    }
}
