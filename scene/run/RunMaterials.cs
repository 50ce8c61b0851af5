using Trellan.Platform;

/// <summary>The run's materials. Most meshes carry their colours in their vertices and share the white one.</summary>
public sealed class RunMaterials
{
    /// <summary>White, lit: the colour comes from the mesh's vertex colours.</summary>
    public Material Painted { get; } = new("Painted", Color.White);
    public Material GlassPositive { get; } = Glass("GlassPositive", RunTuning.GlassPositive);
    public Material GlassNegative { get; } = Glass("GlassNegative", RunTuning.GlassNegative);
    public Material BorderPositive { get; } = new("BorderPositive", RunTuning.GatePositive);
    public Material BorderNegative { get; } = new("BorderNegative", RunTuning.GateNegative);
    /// <summary>A gate lights up in these for the moment the runner passes it.</summary>
    public Material GlassPassedPositive { get; } = Glass("GlassPassedPositive", RunTuning.GlassPassedPositive);
    public Material GlassPassedNegative { get; } = Glass("GlassPassedNegative", RunTuning.GlassPassedNegative);
    public Material BorderPassed { get; } = new("BorderPassed", RunTuning.GatePassed);

    private static Material Glass(string name, Color color) =>
        new(name, color) { Blend = BlendMode.Transparent, DoubleSided = true };
}
