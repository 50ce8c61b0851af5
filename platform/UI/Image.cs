namespace Trellan.Platform;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A filled rectangle (or rounded/circle shape) with colour, alpha and fill amount.</summary>
public sealed class Image : Graphic
{
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
}
