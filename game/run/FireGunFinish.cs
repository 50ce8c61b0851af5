using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// The finish segment: shows the weapon the player can win next at its full upgrade and sets up its row of money
/// tanks once it has been placed on the track.
/// </summary>
public class FireGunFinish : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public FireGunFinish()
    {
        _resetTanks = ResetTanks;
    }

    internal Transform? _weaponContainer;
    internal Transform? _moneyTankContainer;
    internal Weapon? _weapon;
    internal List<MoneyTank> _moneyTanks = new();

    /// <summary>The displayed next weapon (kept after the finish is reset).</summary>
    public Weapon? DisplayedWeapon => _weapon;
    public IReadOnlyList<MoneyTank> MoneyTanks => _moneyTanks;

    protected override void OnEnable()
    {
        // The shown weapon and the one the player won come from the same pool: after a reset the shown object may be
        // the sword in the player's hand, which must stay there.
        if (_weapon != null && !IsPlayersSword(_weapon))
        {
            _weapon.SendToPool();
            _weapon.SceneObject.SetActive(false);
        }
        _weapon = WeaponManager.HasInstance ? WeaponManager.Instance.GetFinishWeapon() : null;
        if (_weapon != null)
        {
            var t = _weapon.Transform;
            t.SetParent(_weaponContainer, worldPositionStays: false);
            t.LocalPosition = Vector3.Zero;
            t.LocalEulerAngles = new Vector3(0f, 0f, -90f);
            t.LocalScale = new Vector3(3f);
            _weapon.EnableMaxLevel();
        }
        InvokeAtEndOfFrame(_resetTanks);
    }

    private static bool IsPlayersSword(Weapon weapon)
    {
        var player = GameManager.HasInstance ? GameManager.Instance.Player : null;
        return player != null && player.HasWeapon && player.CurrentSword == weapon;
    }

    // At the end of the frame: the tanks read their place on the finish, which the spawner sets after activating it.
    private void ResetTanks()
    {
        for (int i = 0; i < _moneyTanks.Count; i++) _moneyTanks[i].ResetTank();
    }

    private readonly Action _resetTanks;

    /// <summary>The loadout screen opens: the tanks go back under their container and the shown weapon to its pool.</summary>
    public void WeaponSendToPool()
    {
        for (int i = 0; i < _moneyTanks.Count; i++) _moneyTanks[i].Transform.SetParent(_moneyTankContainer, worldPositionStays: true);
        _weapon?.SendToPool();
    }
}
