using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// What a passed gate does for the rest of the run: Damage adds its count to the run's damage, Range and FireRate
/// move their multiplier by a tenth per point (Range lengthens the carried blade, FireRate is the share of a kill that
/// the super-power meter counts). Every run starts from the sword's own values.
/// </summary>
public partial class Player
{
    /// <summary>How much one point of a Range or FireRate gate moves its multiplier: +5 is +50 %.</summary>
    public const float GateMultiplierStep = 0.1f;
    public const float MinRangeMultiplier = 0.5f, MaxRangeMultiplier = 2f;
    public const float MinFireRateMultiplier = 0.5f, MaxFireRateMultiplier = 3f;
    /// <summary>Negative Damage gates never take the run's damage below this.</summary>
    public const float MinGateDamage = 1f;

    internal float _gateDamage;
    private Tween _rangeTween;

    /// <summary>The damage the slots and the player's base give, before any gate of this run.</summary>
    public float SwordDamage => _baseDamage + SlotSum(static s => s.CurrentDamage);

    /// <summary>The run's damage: the sword's, changed by the Damage gates passed in this run.</summary>
    public float Damage
    {
        get
        {
            float sword = SwordDamage;
            if (_gateDamage >= 0f) return sword + _gateDamage;
            return MathF.Max(MathF.Min(sword, MinGateDamage), sword + _gateDamage);
        }
    }

    /// <summary>The carried blade's length factor from the Range gates of this run (1 without any).</summary>
    public float RangeMultiplier => _rangeMultiplier;

    /// <summary>The share of a kill the super-power meter counts, from the FireRate gates of this run (1 without any).</summary>
    public float FireRateMultiplier => _fireRateMultiplier;

    /// <summary>The run's values back to the sword's own: no gate passed yet.</summary>
    private void ResetGateEffects()
    {
        _gateDamage = 0f;
        _rangeMultiplier = 1f;
        _fireRateMultiplier = 1f;
        _rangeTween.Kill();
    }

    /// <summary>Applies a passed gate to the run and has the HUD show the change.</summary>
    private void ApplyGate(GateTypes type, int count)
    {
        switch (type)
        {
            case GateTypes.Damage:
                _gateDamage += count;
                break;
            case GateTypes.Range:
                _rangeMultiplier = StepMultiplier(_rangeMultiplier, count, MinRangeMultiplier, MaxRangeMultiplier);
                GrowBlades();
                break;
            case GateTypes.FireRate:
                _fireRateMultiplier = StepMultiplier(_fireRateMultiplier, count, MinFireRateMultiplier, MaxFireRateMultiplier);
                break;
        }
        if (GameManager.HasInstance) GameManager.Instance.RunStats?.GatePassed(type, count);
    }

    /// <summary>A multiplier moved by a tenth per point, kept within its range.</summary>
    public static float StepMultiplier(float current, int count, float min, float max) =>
        Math.Clamp(MathF.Round((current + count * GateMultiplierStep) * 100f) / 100f, min, max);

    /// <summary>The carried blade's z scale: its health length times the run's range.</summary>
    private float BladeLength() => BladeScaleZ(Health, MaxHealth()) * _rangeMultiplier;

    // The blades stretch to their new length with a small overshoot, so the change is seen on the sword itself.
    private void GrowBlades()
    {
        float z = BladeLength();
        for (int i = 0; i < _weapons.Count; i++)
        {
            var t = _weapons[i].Transform;
            if (i == 0)
            {
                _rangeTween.Kill();
                _rangeTween = t.ScaleZTo(z, 0.35f).SetEase(Ease.OutBack);
            }
            else t.LocalScale = new Vector3(t.LocalScale.X, t.LocalScale.Y, z);
        }
    }
}
