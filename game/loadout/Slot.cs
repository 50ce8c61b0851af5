using Trellan.Platform;

/// <summary>
/// One slot of a weapon, bound to a slot cell: the level of the chest in the cell sets the slot's share of the
/// weapon's damage, health and length. Every value is read from the cell on each call.
/// </summary>
public class Slot : Component
{
    internal GridPart? _gridPart;
    internal float _baseDamage;
    internal float _baseHealth;
    internal float _baseLength;
    public int MinLevel = 1;
    public int MaxLevel = 1;
    internal Text? _levelRangeText;

    public Chest? Chest => _gridPart != null ? _gridPart.Chest : null;
    public bool IsEmpty => Chest == null;
    public int _currentLevel => Chest?.Level ?? 0;

    /// <summary>min(level, MaxLevel) + 1, and 1 for an empty slot.</summary>
    public int _currentLevelMultiplier
    {
        get
        {
            int level = _currentLevel;
            if (level < 1) return 1;
            return level < MaxLevel ? level + 1 : MaxLevel + 1;
        }
    }

    public float CurrentDamage => _baseDamage * _currentLevelMultiplier;
    public float CurrentHealth => _baseHealth * _currentLevelMultiplier;
    public float CurrentLength => _baseLength * _currentLevelMultiplier;
    public float MaxDamage => _baseDamage * (MaxLevel + 1);
    public float MaxHealth => _baseHealth * (MaxLevel + 1);
    public float MaxLength => _baseLength * (MaxLevel + 1);

    /// <summary>Which upgrade of the bound weapon part shows: min(level, MaxLevel) - MinLevel; negative when empty.</summary>
    public int UpgradeIndex => Math.Min(_currentLevel, MaxLevel) - MinLevel;

    /// <summary>The colour of the chest in the cell; only asked for while the slot is not empty.</summary>
    public Color Color => Chest?.Color ?? Color.White;

    protected override void OnEnable()
    {
        if (_levelRangeText != null) _levelRangeText.Value = "Level\n" + MinLevel + " - " + MaxLevel;
    }
}
