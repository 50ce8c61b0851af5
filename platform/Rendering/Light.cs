namespace Trellan.Platform;

public enum LightType { Directional, Point }

/// <summary>A light; the first active directional one is the scene's main light.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
}
