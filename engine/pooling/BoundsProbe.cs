/*
 * Tries the collider first and the renderer second; with neither it returns false and a default
 * Bounds, which callers must not take for a measured size.
 */
using Trellan.Platform;

namespace TrellanEngine.Scripts.Pooling;

/// <summary>World bounds of an object: its collider's, else its renderer's.</summary>
internal static class BoundsProbe
{
    public static bool TryGetWorldBounds(SceneObject o, out Bounds bounds)
    {
        var collider = o.GetComponent<Collider>();
        if (collider != null) { bounds = collider.Bounds; return true; }
        var renderer = o.GetComponent<Renderer>();
        if (renderer != null) { bounds = renderer.Bounds; return true; }
        bounds = default;
        return false;
    }
}
