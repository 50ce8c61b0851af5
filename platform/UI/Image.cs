using System.Numerics;

namespace Trellan.Platform;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left or Right for horizontal fills, Bottom or Top for vertical ones, the side a radial fill starts at.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A filled shape with colour, alpha and fill amount. <see cref="FillAmount"/> is drawn clamped to 0..1 (a value
/// beyond the range shows an empty or full bar). <see cref="Sprite"/> names a picture the renderer draws in the rectangle
/// instead of the plain shape (an icon: "coin", "sound", ...); a name it does not know draws the shape.
/// </summary>
public sealed class Image : Graphic
{
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public FillOrigin FillOrigin = FillOrigin.Left;
    /// <summary>Radial fills sweep clockwise from their origin.</summary>
    public bool FillClockwise = true;
    public string? Sprite;

    /// <summary>The fill amount as drawn: clamped to 0..1, 0 for NaN.</summary>
    public float FillFraction => float.IsNaN(FillAmount) ? 0f : MathX.Clamp01(FillAmount);

    /// <summary>The part of the rectangle a horizontal or vertical fill covers (the whole rectangle for radial fills).</summary>
    public Rect GetFilledRect()
    {
        var r = GetCanvasRect();
        float f = FillFraction;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            return FillOrigin == FillOrigin.Right ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        if (FillMethod == FillMethod.Vertical)
        {
            float h = r.Height * f;
            return FillOrigin == FillOrigin.Top ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
        }
        return r;
    }

    /// <summary>
    /// A radial fill's start angle and signed sweep in degrees, measured on screen clockwise from the right-pointing
    /// x axis (y down), for drawing a pie.
    /// </summary>
    public void GetRadialSweep(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        sweepDegrees = 360f * FillFraction * (FillClockwise ? 1f : -1f);
    }

    /// <summary>The rectangle's centre, for radial fills.</summary>
    public Vector2 GetFillCenter() => GetCanvasRect().Center;
}
