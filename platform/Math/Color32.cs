namespace Trellan.Platform;

/// <summary>An RGBA colour with 8 bits per channel.</summary>
public record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public readonly Color ToColor() => Color.FromBytes(R, G, B, A);
}
