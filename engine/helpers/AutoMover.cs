using System.Numerics;
using Trellan.Platform;

namespace TrellanEngine.Scripts.Helpers;

/// <summary>Moves its object along <see cref="Direction"/> at <see cref="Speed"/> / 10 units a second, accelerating;
/// every activation starts again at the configured speed.</summary>
public class AutoMover : Component
{
    public float Speed;
    public float Acceleration;
    public Vector3 Direction = new(-1f, 0f, 0f);
    public Space MovementSpace = Space.World;
    protected Vector3 _movement;
    protected float _initialSpeed;

    /// <summary>The translation of the last update.</summary>
    public Vector3 Movement => _movement;

    protected override void Awake() => _initialSpeed = Speed;

    protected override void OnEnable() => Speed = _initialSpeed;

    protected override void Update() => Move();

    public virtual void Move()
    {
        float dt = Time.DeltaTime;
        _movement = Direction * (Speed / 10f) * dt;
        Transform.Translate(_movement, MovementSpace);
        Speed += Acceleration * dt;
    }

    public virtual void SetDirection(Vector3 newDirection) => Direction = newDirection;
}
