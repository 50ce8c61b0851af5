namespace Trellan.Platform;

/// <summary>
/// Fades and blocks a whole UI subtree: <see cref="Alpha"/> multiplies the alpha of everything below it, a
/// non-<see cref="Interactable"/> group disables the buttons below, and with <see cref="BlocksRaycasts"/> off the
/// subtree lets presses through. Groups up the hierarchy combine unless one ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    /// <summary>The combined effect of the enabled groups on <paramref name="o"/> and its ancestors.</summary>
    public static void Resolve(SceneObject o, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= MathX.Clamp01(float.IsNaN(g.Alpha) ? 0f : g.Alpha);
            interactable &= g.Interactable;
            blocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
    }

    public static float GetAlpha(SceneObject o)
    {
        Resolve(o, out float alpha, out _, out _);
        return alpha;
    }
}
