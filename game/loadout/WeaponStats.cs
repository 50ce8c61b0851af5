using System.Numerics;
using Trellan.Platform;

/// <summary>The three bars of the loadout screen: the current weapon's damage, health and length against their maxima.</summary>
public class WeaponStats : Component
{
    internal Slider? _filledDamage;
    internal Slider? _filledHealth;
    internal Slider? _filledLength;

    public List<Slot> _slots => WeaponManager.Instance.CurrentSlots;
    public float _maxDamage => Sum(StatKind.MaxDamage);
    public float _currentDamage => Sum(StatKind.CurrentDamage);
    public float _maxHealth => Sum(StatKind.MaxHealth);
    public float _currentHealth => Sum(StatKind.CurrentHealth);
    public float _maxLength => Sum(StatKind.MaxLength);
    public float _currentLength => Sum(StatKind.CurrentLength);

    protected override void OnEnable()
    {
        WeaponManager.Instance.LoadData();
        Refresh();
    }

    /// <summary>Sets the bars and stretches the loadout model with the health fraction.</summary>
    public void Refresh()
    {
        float healthFraction = _currentHealth / _maxHealth;
        if (_filledDamage != null) _filledDamage.Value = _currentDamage / _maxDamage;
        if (_filledHealth != null) _filledHealth.Value = healthFraction;
        if (_filledLength != null) _filledLength.Value = _currentLength / _maxLength;
        var model = WeaponManager.Instance.UIWeapon;
        if (model == null) return;
        var scale = model.Transform.LocalScale;
        float t = float.IsNaN(healthFraction) ? 0f : Math.Clamp(healthFraction, 0f, 1f);
        model.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1.5f + (2.3f - 1.5f) * t);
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
