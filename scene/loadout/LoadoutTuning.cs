/// <summary>
/// Every number of the loadout's economy in one place: starting coins, the chest price and the slots of each sword.
/// A new player can buy ten chests and merge them into five level-2 chests, enough to fill the first sword's
/// slots and feel it grow on the first screen.
/// </summary>
public static class LoadoutTuning
{
    /// <summary>Coins of a new save (and what a coin reset restores).</summary>
    public const int InitialCoins = 200;

    /// <summary>Price of a level-1 chest; a chest costs this times its level.</summary>
    public const int UnitChestPrice = 20;

    /// <summary>One slot: which sword part it feeds, the chest levels it takes and gives for, and its value per level step.</summary>
    public readonly record struct SlotTuning(SwordPartKind Part, int MinLevel, int MaxLevel, float Damage, float Health, float Length);

    /// <summary>One catalogue entry: its name and its slots in order (at most four fit the slot panel).</summary>
    public readonly record struct SwordTuning(string Name, SwordStyle Style, SlotTuning[] Slots);

    // Each sword asks for higher chests than the one before and gives more per level step, so unlocking the next
    // sword (which brings the old slots' chests back onto the grid) is a step up once they are merged further.
    public static readonly SwordTuning[] Swords =
    {
        new("Short Sword", SwordStyle.Straight, new SlotTuning[]
        {
            new(SwordPartKind.Blade, 1, 3, 6f, 2f, 3f),
            new(SwordPartKind.Guard, 1, 3, 2f, 6f, 1f),
            new(SwordPartKind.Hilt, 1, 3, 2f, 2f, 2f),
        }),
        new("Broadsword", SwordStyle.Broad, new SlotTuning[]
        {
            new(SwordPartKind.Blade, 2, 4, 9f, 3f, 4f),
            new(SwordPartKind.Guard, 1, 4, 3f, 9f, 1f),
            new(SwordPartKind.Hilt, 2, 4, 3f, 3f, 3f),
        }),
        new("Katana", SwordStyle.Curved, new SlotTuning[]
        {
            new(SwordPartKind.Blade, 2, 5, 13f, 4f, 6f),
            new(SwordPartKind.Guard, 2, 5, 4f, 13f, 2f),
            new(SwordPartKind.Hilt, 1, 4, 4f, 4f, 4f),
            new(SwordPartKind.Gem, 3, 5, 6f, 6f, 2f),
        }),
        new("Cleaver", SwordStyle.Cleaver, new SlotTuning[]
        {
            new(SwordPartKind.Blade, 3, 6, 19f, 6f, 7f),
            new(SwordPartKind.Guard, 2, 5, 6f, 19f, 2f),
            new(SwordPartKind.Hilt, 2, 6, 6f, 6f, 5f),
            new(SwordPartKind.Gem, 3, 6, 9f, 9f, 3f),
        }),
        new("Crystal Blade", SwordStyle.Crystal, new SlotTuning[]
        {
            new(SwordPartKind.Blade, 4, 7, 28f, 9f, 9f),
            new(SwordPartKind.Guard, 3, 6, 9f, 28f, 3f),
            new(SwordPartKind.Hilt, 3, 7, 9f, 9f, 7f),
            new(SwordPartKind.Gem, 4, 7, 13f, 13f, 4f),
        }),
    };
}
