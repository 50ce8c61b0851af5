namespace Trellan.Platform;

/// <summary>Scene-wide rendering values: linear fog, ambient light and global shader floats.</summary>
public sealed class RenderSettings
{
    private static readonly Dictionary<string, int> Ids = new();
    private static readonly List<string> IdNames = new();
    private readonly Dictionary<string, float> _globalFloats = new();

    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.75f, 0.88f, 1f);
    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStartDistance { get; set; } = 20f;
    /// <summary>Distance from the camera where everything is fog colour.</summary>
    public float FogEndDistance { get; set; } = 50f;
    public Color AmbientColor { get; set; } = new(0.55f, 0.58f, 0.65f);

    /// <summary>A stable id for a shader property name, for per-frame setters that avoid string lookups.</summary>
    public static int PropertyToId(string name)
    {
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = IdNames.Count;
            IdNames.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public void SetGlobalFloat(string name, float value) => _globalFloats[name] = value;

    /// <summary>Sets the float of an id from <see cref="PropertyToId"/>; an unknown id is ignored.</summary>
    public void SetGlobalFloat(int id, float value)
    {
        string? name = NameOf(id);
        if (name != null) _globalFloats[name] = value;
    }

    public float GetGlobalFloat(string name, float defaultValue = 0f) => _globalFloats.TryGetValue(name, out var v) ? v : defaultValue;

    public float GetGlobalFloat(int id, float defaultValue = 0f) =>
        NameOf(id) is { } name ? GetGlobalFloat(name, defaultValue) : defaultValue;

    public IReadOnlyDictionary<string, float> GlobalFloats => _globalFloats;

    /// <summary>How much of the fog colour covers a point <paramref name="distance"/> from the camera (0..1).</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled) return 0f;
        if (FogEndDistance <= FogStartDistance) return distance >= FogEndDistance ? 1f : 0f;
        return MathX.Clamp01((distance - FogStartDistance) / (FogEndDistance - FogStartDistance));
    }

    private static string? NameOf(int id)
    {
        lock (Ids) return (uint)id < (uint)IdNames.Count ? IdNames[id] : null;
    }
}
