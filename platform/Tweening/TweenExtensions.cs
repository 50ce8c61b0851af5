using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// Tweens of transforms, materials, lights and UI widgets. Each starts from the value its target has when the
/// tween starts playing (after its delay) and runs in the scene of its target (a material's in the current scene).
/// </summary>
public static class TweenExtensions
{
    // ---- position ----

    public static Tween MoveTo(this Transform t, Vector3 end, float duration) =>
        Vector(t, TweenKind.Position, end, duration);

    public static Tween MoveXTo(this Transform t, float end, float duration) => Axis(t, TweenKind.PositionAxis, 0, end, duration);
    public static Tween MoveYTo(this Transform t, float end, float duration) => Axis(t, TweenKind.PositionAxis, 1, end, duration);
    public static Tween MoveZTo(this Transform t, float end, float duration) => Axis(t, TweenKind.PositionAxis, 2, end, duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Vector(t, TweenKind.LocalPosition, end, duration);

    public static Tween LocalMoveXTo(this Transform t, float end, float duration) => Axis(t, TweenKind.LocalPositionAxis, 0, end, duration);
    public static Tween LocalMoveYTo(this Transform t, float end, float duration) => Axis(t, TweenKind.LocalPositionAxis, 1, end, duration);
    public static Tween LocalMoveZTo(this Transform t, float end, float duration) => Axis(t, TweenKind.LocalPositionAxis, 2, end, duration);

    /// <summary>Moves to <paramref name="end"/> (world) along the eased line, adding <paramref name="numJumps"/> arcs of
    /// <paramref name="jumpPower"/> height on the way.</summary>
    public static Tween JumpTo(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Jump(t, TweenKind.Jump, end, jumpPower, numJumps, duration);

    /// <summary>The same as <see cref="JumpTo"/> in the parent's frame.</summary>
    public static Tween LocalJumpTo(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Jump(t, TweenKind.LocalJump, end, jumpPower, numJumps, duration);

    // ---- rotation and scale ----

    /// <summary>Turns to the world Euler angles <paramref name="eulerDegrees"/>.</summary>
    public static Tween RotateTo(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(t, TweenKind.Rotation, eulerDegrees, duration, mode);

    /// <summary>Turns to the local Euler angles <paramref name="eulerDegrees"/>.</summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(t, TweenKind.LocalRotation, eulerDegrees, duration, mode);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 end, float duration) => Vector(t, TweenKind.Scale, end, duration);

    /// <summary>Scales the local scale uniformly to <paramref name="end"/> on every axis.</summary>
    public static Tween ScaleTo(this Transform t, float end, float duration) => Vector(t, TweenKind.Scale, new Vector3(end), duration);

    public static Tween ScaleXTo(this Transform t, float end, float duration) => Axis(t, TweenKind.ScaleAxis, 0, end, duration);
    public static Tween ScaleYTo(this Transform t, float end, float duration) => Axis(t, TweenKind.ScaleAxis, 1, end, duration);
    public static Tween ScaleZTo(this Transform t, float end, float duration) => Axis(t, TweenKind.ScaleAxis, 2, end, duration);

    // ---- colours and values ----

    public static Tween ColorTo(this Material material, Color end, float duration)
    {
        var s = TweenEngine.For(null).Create(TweenKind.MaterialColor, material, duration);
        s.To = end.ToVector4();
        return new Tween(s);
    }

    public static Tween IntensityTo(this Light light, float end, float duration) => Scalar(light, TweenKind.LightIntensity, end, duration);

    /// <summary>Tweens an image's or a label's whole colour.</summary>
    public static Tween ColorTo(this Graphic graphic, Color end, float duration)
    {
        var s = ForComponent(graphic, TweenKind.GraphicColor, duration);
        s.To = end.ToVector4();
        return new Tween(s);
    }

    /// <summary>Tweens an image's or a label's alpha, keeping its colour.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) => Scalar(graphic, TweenKind.GraphicAlpha, alpha, duration);

    /// <summary>Tweens a group's alpha.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) => Scalar(group, TweenKind.GroupAlpha, alpha, duration);

    public static Tween FillAmountTo(this Image image, float end, float duration) => Scalar(image, TweenKind.FillAmount, end, duration);

    public static Tween ValueTo(this Slider slider, float end, float duration) => Scalar(slider, TweenKind.SliderValue, end, duration);

    // ---- builders ----

    private static TweenState ForTransform(Transform t, TweenKind kind, float duration)
    {
        var s = TweenEngine.For(t.SceneObject).Create(kind, t, duration);
        s.OwnerObject = t.SceneObject;
        return s;
    }

    private static Tween Vector(Transform t, TweenKind kind, Vector3 end, float duration)
    {
        var s = ForTransform(t, kind, duration);
        s.To = new Vector4(end, 0f);
        return new Tween(s);
    }

    private static Tween Axis(Transform t, TweenKind kind, int axis, float end, float duration)
    {
        var s = ForTransform(t, kind, duration);
        s.Axis = axis;
        s.To.X = end;
        return new Tween(s);
    }

    private static Tween Jump(Transform t, TweenKind kind, Vector3 end, float jumpPower, int numJumps, float duration)
    {
        var s = ForTransform(t, kind, duration);
        s.To = new Vector4(end, 0f);
        s.JumpPower = jumpPower;
        s.NumJumps = Math.Max(1, numJumps);
        return new Tween(s);
    }

    private static Tween Rotation(Transform t, TweenKind kind, Vector3 euler, float duration, RotateMode mode)
    {
        var s = ForTransform(t, kind, duration);
        s.RotateMode = mode;
        if (mode == RotateMode.Fast) s.ToRotation = Euler.ToQuaternion(euler);
        else s.To = new Vector4(euler, 0f);
        return new Tween(s);
    }

    private static TweenState ForComponent(Component c, TweenKind kind, float duration)
    {
        var s = TweenEngine.For(c.SceneObject).Create(kind, c, duration);
        s.OwnerComponent = c;
        return s;
    }

    private static Tween Scalar(Component c, TweenKind kind, float end, float duration)
    {
        var s = ForComponent(c, kind, duration);
        s.To.X = end;
        return new Tween(s);
    }
}
