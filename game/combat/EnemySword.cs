using System.Numerics;
using Trellan.Platform;

/// <summary>The sword in an enemy's hand: held (kinematic) until the enemy dies, then dropped to fall freely.</summary>
public class EnemySword : Component
{
    internal Rigidbody? _rigidbody;
    internal Transform? _swordParent;

    protected override void Awake() => _swordParent = Transform.Parent;

    /// <summary>Lets go: the sword keeps its world pose and falls.</summary>
    public void Drop()
    {
        Transform.SetParent(null, worldPositionStays: true);
        if (_rigidbody != null) _rigidbody.IsKinematic = false;
    }

    /// <summary>Back in the hand, held still.</summary>
    public void ResetSword()
    {
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
        if (_swordParent != null && !_swordParent.SceneObject.IsDestroyed) Transform.SetParent(_swordParent, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
    }
}
