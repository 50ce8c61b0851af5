using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

/// <summary>A projectile flying along +z; gates and blocks take it in and react to its damage.</summary>
public class Bullet : Component
{
    public float Damage;
    internal float _bulletSpeed = 20f;
    internal PoolableObject? _poolableObject;
    internal Collider? _collider;
    private Tween _moveTween;

    public void ResetBullet(float damage)
    {
        _moveTween.Kill();
        Damage = damage;
    }

    /// <summary>Flies <paramref name="distance"/> ahead at its speed, then goes back to its pool.</summary>
    public void Fired(float distance)
    {
        SetColliderStatus(true);
        _moveTween.Kill();
        float duration = _bulletSpeed > 0f ? distance / _bulletSpeed : 0f;
        _moveTween = Transform.MoveZTo(Transform.Position.Z + distance, duration).SetEase(Ease.Linear).OnComplete(SendPool);
    }

    public void SetColliderStatus(bool status)
    {
        if (_collider != null) _collider.Enabled = status;
    }

    public void SendPool()
    {
        SetColliderStatus(false);
        _moveTween.Kill();
        _poolableObject?.Destroy();
    }
}
