using System.Numerics;
using Trellan.Platform;

// An enemy's time on a weapon's blade and after it is thrown off.
public partial class Enemy
{
    public const float BladeSlideTime = 0.2f;

    private Tween _bladeTween, _bladeHipTween, _shrinkTween;
    [NonSerialized] private int _life;

    /// <summary>Counts the lives of this pooled enemy, so work started in one life can tell it is stale in the next.</summary>
    public int Life => _life;

    /// <summary>Slides to <paramref name="place"/> on the blade, in its new parent's space, on real time.</summary>
    internal void OnBlade(Vector3 place)
    {
        _bladeTween.Kill();
        _bladeHipTween.Kill();
        if (_hipRigidBody != null) _bladeHipTween = _hipRigidBody.Transform.LocalMoveTo(Vector3.Zero, BladeSlideTime).SetUpdate(true);
        _bladeTween = Transform.LocalMoveTo(place, BladeSlideTime).SetUpdate(true);
    }

    /// <summary>Stops sliding along the blade (the weapon lets go).</summary>
    internal void OffBlade()
    {
        _bladeTween.Kill();
        _bladeHipTween.Kill();
    }

    /// <summary>Shrinks to nothing, then goes back to the pool.</summary>
    internal void ShrinkAway(float duration)
    {
        _shrinkTween.Kill();
        _shrinkTween = Transform.ScaleTo(0f, duration).OnComplete(_backToPoolCall);
    }

    private readonly Action _backToPoolCall;
    private void BackToPool() => PoolableObject?.Destroy();

    /// <summary>
    /// Lies where it is for <paramref name="realSeconds"/> of real time, then shrinks away. Going back to the pool
    /// first (or a new life) cancels it: pooled enemies are never destroyed.
    /// </summary>
    internal void ShrinkAwayAfter(float realSeconds)
    {
        CancelInvoke(_shrinkLater);
        _shrinkLife = _life;
        InvokeRealtime(_shrinkLater, realSeconds);
    }

    private void ShrinkLater()
    {
        if (_life == _shrinkLife) ShrinkAway(0.5f);
    }

    private readonly Action _shrinkLater;
    [NonSerialized] private int _shrinkLife;

    private void EndLifeTweens()
    {
        _bladeTween.Kill();
        _bladeHipTween.Kill();
        _shrinkTween.Kill();
        _jumpTween.Kill();
    }
}
