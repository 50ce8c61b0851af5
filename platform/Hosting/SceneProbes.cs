using System.Numerics;

namespace Trellan.Platform;

/// <summary>Where things are on screen, as a player would see them (used by scripts and tests).</summary>
public static class SceneProbes
{
    /// <summary>Canvas point at the centre of the active button named so, or null.</summary>
    public static Vector2? ButtonCenter(Scene scene, string name)
    {
        var button = scene.Ui.FindButton(name);
        if (button == null || !button.IsActiveAndEnabled) return null;
        var rect = button.GetComponent<RectTransform>();
        return rect == null ? null : scene.Ui.GetScreenCenter(rect);
    }

    /// <summary>
    /// Canvas point of the active object named so, through the deepest active camera that draws its layer and
    /// sees it in front; null when no camera shows it.
    /// </summary>
    public static Vector2? ObjectScreenPoint(Scene scene, string name)
    {
        var target = FindActive(scene, name);
        if (target == null) return null;
        var cameras = RenderRegistry.Of(scene).Cameras;
        Camera? best = null;
        Vector3 bestPoint = default;
        var visible = ScreenArea.Of(scene).Visible;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled || !cam.CullingMask.Contains(target.Layer)) continue;
            var p = cam.WorldToScreenPoint(target.Transform.Position);
            if (p.Z <= 0f || !visible.Contains(new Vector2(p.X, p.Y))) continue;
            if (best == null || cam.Depth > best.Depth) { best = cam; bestPoint = p; }
        }
        return best == null ? null : new Vector2(bestPoint.X, bestPoint.Y);
    }

    /// <summary>The first active object with the given name, depth first from the roots.</summary>
    public static SceneObject? FindActive(Scene scene, string name)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActiveIn(roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActiveIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActiveIn(children[i].SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
