using System.Numerics;
using Trellan.Platform;

/// <summary>
/// The finish weapon pickup: its collider lies on the layer "FinishWeapon", so touching it wins the run and hands
/// over the next weapon (the player reacts). It shows that weapon fully upgraded.
/// </summary>
public class FinishWeapon : Component
{
    internal Transform? _weaponContainer;
    internal Weapon? _weapon;

    public Weapon? ShownWeapon => _weapon;

    protected override void OnEnable()
    {
        _weapon = WeaponManager.HasInstance ? WeaponManager.Instance.GetFinishWeapon() : null;
        if (_weapon == null) return;
        var t = _weapon.Transform;
        t.SetParent(_weaponContainer, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = new Vector3(10f);
        // What the player wins is the next sword at its best.
        _weapon.EnableMaxLevel();
    }

    protected override void OnDisable() => _weapon?.SendToPool();
}
