/*
 * Adds up the values of the current weapon's slots and shows them as bar fractions, as numbers and
 * as the length of the loadout model. Enabling the component loads the weapon index and then
 * refreshes; Selector refreshes again after each handled release, since a drop can change a slot's
 * chest. No totals are kept here: each property walks the slots anew, so a refresh shows the
 * chests as they lie at that moment.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>The three bars of the loadout screen: the current weapon's damage, health and length against their maxima.</summary>
public class WeaponStats : Component
{
    internal Slider? _filledDamage;
    internal Slider? _filledHealth;
    internal Slider? _filledLength;
    /// <summary>Each bar's numbers, "current / maximum"; may be empty.</summary>
    internal Text? _damageText;
    internal Text? _healthText;
    internal Text? _lengthText;

    public List<Slot> _slots => WeaponManager.Instance.CurrentSlots;
    public float _maxDamage => Sum(StatKind.MaxDamage);
    public float _currentDamage => Sum(StatKind.CurrentDamage);
    public float _maxHealth => Sum(StatKind.MaxHealth);
    public float _currentHealth => Sum(StatKind.CurrentHealth);
    public float _maxLength => Sum(StatKind.MaxLength);
    public float _currentLength => Sum(StatKind.CurrentLength);

    protected override void OnEnable()
    {
        // Must come before the refresh: the saved index decides whose slots are summed. Once
        // loaded, the call returns at once.
        WeaponManager.Instance.LoadData();
        Refresh();
    }

    /// <summary>Sets the bars and stretches the loadout model with the health fraction.</summary>
    public void Refresh()
    {
        // An empty slot still counts its base once. One slot with base 10 and MaxLevel 4 gives 10
        // / 50 = 0.2 when empty, and 30 / 50 = 0.6 with a level 2 chest.
        float healthFraction = _currentHealth / _maxHealth;
        if (_filledDamage != null) _filledDamage.Value = _currentDamage / _maxDamage;
        if (_filledHealth != null) _filledHealth.Value = healthFraction;
        if (_filledLength != null) _filledLength.Value = _currentLength / _maxLength;
        var player = GameManager.HasInstance ? GameManager.Instance.Player : null;
        // The run adds the player's own base to the slots; the numbers show what the run will start with.
        WriteNumbers(_damageText, _currentDamage + (player?._baseDamage ?? 0), _maxDamage + (player?._baseDamage ?? 0));
        WriteNumbers(_healthText, _currentHealth + (player?._baseHealth ?? 0), _maxHealth + (player?._baseHealth ?? 0));
        WriteNumbers(_lengthText, _currentLength, _maxLength);
        var model = WeaponManager.Instance.UIWeapon;
        if (model == null) return;
        var scale = model.Transform.LocalScale;
        // With no slots the fraction is 0 / 0, which is NaN, and Math.Clamp would pass it on into
        // the scale.
        float t = float.IsNaN(healthFraction) ? 0f : Math.Clamp(healthFraction, 0f, 1f);
        // Z is set outright, not multiplied, so repeated refreshes don't add up: 0.6 gives 1.5 +
        // 0.8 * 0.6 = 1.98.
        model.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1.5f + (2.3f - 1.5f) * t);
    }

    /// <summary>"20 / 50".</summary>
    public static string Numbers(float current, float max) => RunStats.Number(current) + " / " + RunStats.Number(max);

    private static void WriteNumbers(Text? label, float current, float max)
    {
        if (label != null) label.Value = Numbers(current, max);
    }

    private enum StatKind { MaxDamage, CurrentDamage, MaxHealth, CurrentHealth, MaxLength, CurrentLength }

    private float Sum(StatKind kind)
    {
        var slots = _slots;
        float sum = 0f;
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            sum += kind switch
            {
                StatKind.MaxDamage => s.MaxDamage,
                StatKind.CurrentDamage => s.CurrentDamage,
                StatKind.MaxHealth => s.MaxHealth,
                StatKind.CurrentHealth => s.CurrentHealth,
                StatKind.MaxLength => s.MaxLength,
                _ => s.CurrentLength,
            };
        }
        return sum;
    }
}
