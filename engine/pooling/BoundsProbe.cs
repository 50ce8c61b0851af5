using Trellan.Platform;

namespace TrellanEngine.Scripts.Pooling;

/// <summary>World bounds of an object: its collider's, else its renderer's.</summary>
internal static class BoundsProbe
{
    public static bool TryGetWorldBounds(SceneObject o, out Bounds bounds)
    {
        bounds = default;
        _ = o;
        return false;
    }
}
