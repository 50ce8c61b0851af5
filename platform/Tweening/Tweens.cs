using System.Numerics;

namespace Trellan.Platform;

/// <summary>Value tweens through a getter and a setter, run by the current scene's tween engine.</summary>
public static class Tweens
{
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        TweenEngine.For(null).To(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        TweenEngine.For(null).To(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        TweenEngine.For(null).To(getter, setter, endValue, duration);

    /// <summary>Kills every tween of <paramref name="target"/> in the current scene; see <see cref="TweenEngine.Kill(object, bool)"/>.</summary>
    public static int Kill(object target, bool complete = false) => Scene.Current?.Tweens.Kill(target, complete) ?? 0;
}
