using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;

/// <summary>The coin that pops out of a broken block and lands on the road.</summary>
public class Money : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public Money()
    {
        _landCall = Land;
    }

    public const float LandingHeight = 1.074f;

    internal PoolableObject? _poolableObject;
    private Tween _jumpTween;

    /// <summary>Up 1.5 in 0.3 s, then down to the landing height in 0.3 s.</summary>
    public void Jump()
    {
        _jumpTween.Kill();
        _jumpTween = Transform.MoveYTo(Transform.Position.Y + 1.5f, 0.3f).SetEase(Ease.Linear).OnComplete(_landCall);
    }

    private readonly Action _landCall;
    private void Land() => _jumpTween = Transform.MoveYTo(LandingHeight, 0.3f).SetEase(Ease.Linear);

    /// <summary>A coin burst half a unit above the coin, and the coin back to its pool.</summary>
    public void SendToPool()
    {
        var burst = GameManager.HasInstance ? GameManager.Instance.MoneyParticle : null;
        if (burst != null) LevelManager.Instance.GetOrAddPool(burst).Get(Transform.Position + System.Numerics.Vector3.UnitY * 0.5f);
        if (_poolableObject != null) _poolableObject.Destroy();
        else SceneObject.SetActive(false);
    }
}
