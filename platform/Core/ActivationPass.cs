namespace Trellan.Platform;

/// <summary>Scratch lists for activation passes (nested passes each get their own list).</summary>
internal static class ActivationPass
{
    private static readonly Stack<List<SceneObject>> Free = new();

    public static List<SceneObject> Rent() => Free.Count > 0 ? Free.Pop() : new List<SceneObject>(16);

    public static void Return(List<SceneObject> list)
    {
        list.Clear();
        Free.Push(list);
    }

    /// <summary>Runs handlers for objects whose flag changed, skipping any a handler has flipped back meanwhile.</summary>
    public static void RunHandlers(List<SceneObject> changed)
    {
        for (int i = 0; i < changed.Count; i++)
        {
            var o = changed[i];
            o.RunActivationHandlers(o.ActiveInHierarchy);
        }
    }
}
