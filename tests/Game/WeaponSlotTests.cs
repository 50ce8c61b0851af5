/*
 * Checks how a weapon slot turns the chest in its cell into damage, health, length and an upgrade
 * index, and which chests a cell accepts. SlotWith wires a GridPart and a Slot to each other by
 * hand, without a scene, and a null level leaves the cell empty.
 */
using Trellan.Platform;

namespace Trellan.Tests.Game;

public sealed class WeaponSlotTests
{
    private static Slot SlotWith(int? chestLevel, int min = 1, int max = 4)
    {
        var cellObject = new SceneObject("Cell");
        var cell = cellObject.AddComponent<GridPart>();
        var slot = cellObject.AddComponent<Slot>();
        slot._gridPart = cell;
        cell._slot = slot;
        slot._baseDamage = 10f;
        slot._baseHealth = 3f;
        slot._baseLength = 0.5f;
        slot.MinLevel = min;
        slot.MaxLevel = max;
        if (chestLevel is { } level)
        {
            cell.Chest = new SceneObject("Chest").AddComponent<Chest>();
            cell.Chest._level = level;
        }
        return slot;
    }

    /// <summary>
    /// The level is capped at 4 before use: the multiplier is the capped level plus 1 and the
    /// upgrade index is the capped level minus 1. Level 6 thus gives 5 and 3, like level 4. An
    /// empty slot keeps multiplier 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 10f, -1)]
    [InlineData(1, 2, 20f, 0)]
    [InlineData(3, 4, 40f, 2)]
    [InlineData(4, 5, 50f, 3)]
    [InlineData(6, 5, 50f, 3)]
    public void A_slot_gives_its_base_times_its_capped_level_plus_one(int? chest, int multiplier, float damage, int upgrade)
    {
        var slot = SlotWith(chest);
        Assert.Equal(multiplier, slot._currentLevelMultiplier);
        Assert.Equal(damage, slot.CurrentDamage);
        Assert.Equal(3f * multiplier, slot.CurrentHealth);
        Assert.Equal(0.5f * multiplier, slot.CurrentLength);
        Assert.Equal(upgrade, slot.UpgradeIndex);
        Assert.Equal(upgrade, slot._gridPart!.UpgradeIndex);
        // The maximum does not depend on the chest present: 10 × (4 + 1) = 50.
        Assert.Equal(50f, slot.MaxDamage);
    }

    [Fact]
    public void An_empty_slot_cell_rejects_chests_below_its_minimum_and_a_plain_cell_takes_any()
    {
        var cell = SlotWith(null, min: 2, max: 5)._gridPart!;
        Assert.False(cell.IsValid(1));
        Assert.True(cell.IsValid(2));
        // An empty slot cell reports its minimum negated: -2 here, and -1 in the test above, where
        // the minimum is 1.
        Assert.Equal(-2, cell.UpgradeIndex);

        var plain = new SceneObject("Plain").AddComponent<GridPart>();
        Assert.True(plain.IsValid(1));
        Assert.Equal((1, int.MaxValue, -1), (plain.MinLevel, plain.MaxLevel, plain.UpgradeIndex));
    }
}
