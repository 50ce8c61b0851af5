using System.Numerics;
using Trellan.Platform;

/// <summary>Grows its object a little and back, over and over, while it is active (arrows on a jump pad).</summary>
public class PulseLook : Component
{
    internal float _scale = 1.15f;
    internal float _period = 0.45f;
    private Tween _tween;

    protected override void OnEnable()
    {
        _tween.Kill();
        Transform.LocalScale = Vector3.One;
        _tween = Transform.ScaleTo(_scale, _period).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => _tween.Kill();
}
