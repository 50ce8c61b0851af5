namespace Trellan.Platform;

/// <summary>How a material's surface is blended with what is behind it.</summary>
public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>
/// Surface look of a renderer: a colour lit by the scene's lights (or unlit), with optional emission and blending.
/// Shared between renderers unless a renderer makes its own copy (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material : IAsset
{
    public Material(string name, Color color) { Name = name; Color = color; }

    public string Name { get; set; }
    public Color Color { get; set; }
    /// <summary>Light the surface gives off regardless of lighting (glowing beams, lit windows); black for none.</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    /// <summary>Drawn in its colour with no lighting (lines, beams, effects).</summary>
    public bool Unlit { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Both faces are drawn (glass panels, flat cut caps seen from behind).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Takes part in the scene's fog and world bend; off for effects that must stay crisp.</summary>
    public bool UseFog { get; set; } = true;

    public Material Clone() => new(Name, Color)
    {
        EmissionColor = EmissionColor,
        Unlit = Unlit,
        Blend = Blend,
        DoubleSided = DoubleSided,
        UseFog = UseFog,
    };

    public override string ToString() => $"Material({Name})";
}
