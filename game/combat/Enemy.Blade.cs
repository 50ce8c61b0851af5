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

    /// <summary>Slides onto the blade of <paramref name="weapon"/> at blade position <paramref name="place"/> (real time).</summary>
    internal void OnBlade(Transform weapon, int place)
    {
        _ = weapon;
        _bladeTween.Kill();
        _bladeHipTween.Kill();
        if (_hipRigidBody != null) _bladeHipTween = _hipRigidBody.Transform.LocalMoveTo(Vector3.Zero, BladeSlideTime).SetUpdate(true);
        _bladeTween = Transform.LocalMoveTo(new Vector3(0f, 0f, place), BladeSlideTime).SetUpdate(true);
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
        _shrinkTween = Transform.ScaleTo(0f, duration).OnComplete(BackToPool);
    }

    private void BackToPool() => PoolableObject?.Destroy();

    private void EndLifeTweens()
    {
        _bladeTween.Kill();
        _bladeHipTween.Kill();
        _shrinkTween.Kill();
        _jumpTween.Kill();
    }
}
