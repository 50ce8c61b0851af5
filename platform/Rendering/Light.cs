namespace Trellan.Platform;

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light shines along its object's forward axis; a point light from its position out to
/// <see cref="Range"/>. The first active directional light is the scene's main light.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;

    /// <summary>The main light of the current scene, or null.</summary>
    public static Light? Main => Scene.Current is { } s ? GetMain(s) : null;

    /// <summary>The first active, enabled directional light of <paramref name="scene"/>, or null.</summary>
    public static Light? GetMain(Scene scene)
    {
        var lights = RenderRegistry.Of(scene).Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Type == LightType.Directional) return lights[i];
        return null;
    }

    protected override void OnEnable()
    {
        if (Scene is { } s) RenderRegistry.Of(s).Add(this);
    }

    protected override void OnDisable()
    {
        if (Scene is { } s) RenderRegistry.Of(s).Remove(this);
    }
}
