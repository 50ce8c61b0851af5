/// <summary>
/// Every number of the loadout's economy in one place: starting coins, the chest price and the slots of each sword.
/// A new player can buy three chests and merge two of them into a level-2 chest, enough to fill the first sword's
/// slots and feel it grow on the first screen; the price keeps each chest a step the player notices.
/// </summary>
public static class LoadoutTuning
{
    /// <summary>Coins of a new save (and what a coin reset restores).</summary>
    public const int InitialCoins = 200;

    /// <summary>Price of a level-1 chest; a chest costs this times its level.</summary>
    public const int UnitChestPrice = 65;

    /// <summary>One slot: which sword part it feeds, the chest levels it takes and gives for, and its value per level step.</summary>
    public readonly record struct SlotTuning(SwordPartKind Part, int MinLevel, int MaxLevel, float Damage, float Health, float Length);

    /// <summary>One catalogue entry: its name and its slots in order (at most four fit the slot panel).</summary>
    public readonly record struct SwordTuning(string Name, SwordStyle Style, SlotTuning[] Slots);

    // Each sword takes higher chests than the one before, and its slots go further up: the finish's last tank asks
    // 91, 182 and 273 damage of the first three swords before their pickup can be reached (FinishTuning), which
    // each reaches only with its slots near the top; the fourth keeps growing to level 13 chests. Damage is counted
    // in steps of 2 per level, so a gate's few points of damage help without skipping a sword.
    public static readonly SwordTuning[] Swords =
    {
        new("Short Sword", SwordStyle.Straight, new SlotTuning[]
        {
            new(SwordPartKind.Blade, 1, 5, 12f, 2f, 3f),
            new(SwordPartKind.Guard, 1, 5, 4f, 4f, 1f),
            new(SwordPartKind.Hilt, 1, 5, 4f, 2f, 2f),
        }),
        new("Broadsword", SwordStyle.Broad, new SlotTuning[]
        {
            new(SwordPartKind.Blade, 3, 7, 14f, 2f, 4f),
            new(SwordPartKind.Guard, 2, 7, 6f, 4f, 1f),
            new(SwordPartKind.Hilt, 3, 7, 6f, 2f, 3f),
        }),
        new("Katana", SwordStyle.Curved, new SlotTuning[]
        {
            new(SwordPartKind.Blade, 4, 9, 16f, 2f, 6f),
            new(SwordPartKind.Guard, 3, 9, 6f, 3f, 2f),
            new(SwordPartKind.Hilt, 3, 9, 6f, 1f, 4f),
            new(SwordPartKind.Gem, 5, 9, 4f, 1f, 2f),
        }),
        new("Cleaver", SwordStyle.Cleaver, new SlotTuning[]
        {
            new(SwordPartKind.Blade, 5, 13, 18f, 2f, 7f),
            new(SwordPartKind.Guard, 4, 13, 8f, 3f, 2f),
            new(SwordPartKind.Hilt, 4, 13, 8f, 1f, 5f),
            new(SwordPartKind.Gem, 6, 13, 6f, 1f, 3f),
        }),
        new("Crystal Blade", SwordStyle.Crystal, new SlotTuning[]
        {
            new(SwordPartKind.Blade, 6, 14, 22f, 2f, 9f),
            new(SwordPartKind.Guard, 5, 14, 10f, 3f, 3f),
            new(SwordPartKind.Hilt, 5, 14, 10f, 1f, 7f),
            new(SwordPartKind.Gem, 7, 14, 8f, 1f, 4f),
        }),
    };
}
