namespace Trellan.Platform;

/// <summary>Surface look of a renderer: a colour lit by the scene's light. Shared between renderers unless copied.</summary>
public sealed class Material : IAsset
{
    public Material(string name, Color color) { Name = name; Color = color; }
    public string Name { get; set; }
    public Color Color { get; set; }
    public Material Clone() => new(Name, Color);
}
