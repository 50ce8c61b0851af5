using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

/// <summary>A projectile flying along +z; gates and blocks take it in and react to its damage.</summary>
public class Bullet : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public Bullet()
    {
        _sendPoolCall = SendPool;
    }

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
        _moveTween = Transform.MoveZTo(Transform.Position.Z + distance, duration).SetEase(Ease.Linear).OnComplete(_sendPoolCall);
    }

    public void SetColliderStatus(bool status)
    {
        if (_collider != null) _collider.Enabled = status;
    }

    private readonly Action _sendPoolCall;
    public void SendPool()
    {
        SetColliderStatus(false);
        _moveTween.Kill();
        _poolableObject?.Destroy();
    }
}
