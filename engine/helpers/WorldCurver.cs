using Trellan.Platform;

namespace TrellanEngine.Scripts.Helpers;

/// <summary>Feeds the world-bending strength to every shader through the global float "_CurveStrength".</summary>
public class WorldCurver : Component
{
    /// <summary>Global shader floats are addressed by name here, so the name stands where a property id would be cached.</summary>
    public const string CurveStrengthProperty = "_CurveStrength";

    public float CurveStrength = 0.01f;

    protected override void Update() => World.Render.SetGlobalFloat(CurveStrengthProperty, CurveStrength);
}
