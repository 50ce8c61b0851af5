namespace Trellan.Platform;

/// <summary>Scene-wide rendering values: fog, ambient light and global shader floats.</summary>
public sealed class RenderSettings
{
    private readonly Dictionary<string, float> _globalFloats = new();

    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.75f, 0.88f, 1f);
    public float FogStartDistance { get; set; } = 20f;
    public float FogEndDistance { get; set; } = 90f;
    public Color AmbientColor { get; set; } = new(0.55f, 0.58f, 0.65f);

    public void SetGlobalFloat(string name, float value) => _globalFloats[name] = value;
    public float GetGlobalFloat(string name, float defaultValue = 0f) => _globalFloats.TryGetValue(name, out var v) ? v : defaultValue;
    public IReadOnlyDictionary<string, float> GlobalFloats => _globalFloats;
}
