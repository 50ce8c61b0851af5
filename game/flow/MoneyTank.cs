using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// A target at the finish with a power number that grows along the track and with the weapon index. The weapon
/// cuts it when it is strong enough, which pays coins and shows a coin burst.
/// </summary>
public class MoneyTank : Component
{
    internal Text? _powerText;
    private float _power;
    internal Transform? _cutterTransform;
    internal MeshTarget? _meshTarget;

    public float Power => _power;

    /// <summary>The power of a tank at local z <paramref name="localZ"/> on the finish for weapon index <paramref name="weaponIndex"/>.</summary>
    public static float PowerAt(float localZ, int weaponIndex) => (localZ + 8.5f) * 50f * (weaponIndex + 1);

    /// <summary>Power from the tank's place and the weapon index, shown on its label; the tank is active again.</summary>
    public void ResetTank()
    {
        int index = WeaponManager.HasInstance ? WeaponManager.Instance.CurrentWeaponIndex : 0;
        _power = PowerAt(Transform.LocalPosition.Z, index);
        if (_powerText != null) _powerText.SetNumber(_power);
        StrengthColors.Tint(_powerText, SwordBeatsIt);
        SceneObject.SetActive(true);
    }

    /// <summary>Whether the sword cuts this tank now: its power is at most 7.15 times the run's damage.</summary>
    public bool SwordBeatsIt => _power <= Weapon.TankStrengthFactor * StrengthColors.Damage;

    protected override void Update() => StrengthColors.Tint(_powerText, SwordBeatsIt);

    /// <summary>The tank is cut in two along the swipe, bursts into coins and disappears; its halves fall apart.</summary>
    public void MoneyParticle(Transform? cutterTransform)
    {
        _ = cutterTransform;
        var input = InputManager.Instance;
        float angle = MathF.Atan2(input.TouchY, input.TouchX) * Euler.Rad2Deg + 180f;
        if (_cutterTransform != null)
        {
            _cutterTransform.EulerAngles = new Vector3(0f, 0f, angle);
            GameManager.Instance.Cutter?.Cut(_cutterTransform, _meshTarget);
        }
        var burst = GameManager.Instance.MoneyParticle;
        if (burst != null) LevelManager.Instance.GetOrAddPool(burst).Get(Transform.Position + Vector3.UnitY * 0.5f);
        SceneObject.SetActive(false);
    }
}
