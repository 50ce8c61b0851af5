/*
 * Checks buying, merging, moving and saving chests on the twelve-cell grid, the transfer of slot
 * chests to the grid when the weapon changes, and the weapon figures that follow from the slots.
 * Tests that need a certain save launch twice: the first launch writes records with SaveGridPart
 * and SaveData, the second reads them into a new scene. Results are read from the cells, from Data
 * in memory and from the file on disk. These can differ, because a buy is saved at once while a
 * merge reaches the file only with a later save.
 */
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests.Flows;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because the managers are
/// reached through static instances, which two scenes at once would share.
/// </summary>
[Collection("Scene")]
public sealed class LoadoutGridTests : IDisposable
{
    private readonly LoadoutGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Ten_buys_fill_ten_cells_in_order_spend_the_coins_and_save_ten_records()
    {
        // Prices are set before the first frame. Ten buys at 10 spend the 100 coins exactly.
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(10);

        // The loop runs two cells past the last buy, to show that nothing landed beyond Grid_9.
        for (int i = 0; i < 12; i++) Assert.Equal(i < 10 ? 1 : null, _game.LevelIn("Grid_" + i));
        Assert.Equal(0, _game.Data.Coins);
        // No save is asked for here: the buys save themselves, and SavedFile waits for pending
        // writes before it reads.
        var file = _game.SavedFile()!;
        Assert.Equal(0, file.Coins);
        Assert.Equal(10, file.TotalPurchasedChest);
        Assert.Equal(10, file.GridData!.Count);
        // An upgrade index of -1 goes with a chest in a plain grid cell, which upgrades no weapon
        // part.
        Assert.All(file.GridData, r => Assert.Equal((1, -1), (r.Level, r.UpgradeIndex)));

        // Out of coins: the button is grey, says why, and a further press changes nothing.
        var button = _game.Controller._buyButton!;
        Assert.False(button.Interactable);
        Assert.Equal(new Trellan.Platform.Color(0.5f, 0.5f, 0.5f, 1f), button.GetComponent<Trellan.Platform.Image>()!.Color);
        Assert.Equal("Not enough coins", _game.Controller._buyHintText!.Value);
        Assert.Equal("0", _game.Controller._moneyText!.Value);
        // The point has to lie over the buy button, so it must follow the button if the layout
        // moves, or the press tests nothing.
        _game.Player.Enqueue("press 295 1750\nrelease");
        _game.Host.Step(4);
        Assert.Null(_game.LevelIn("Grid_10"));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_full_grid_greys_the_buy_button_and_says_there_is_no_free_cell()
    {
        _game.Launch(g => g.SetEconomy(coins: 1000, unitPrice: 10));
        // Twelve buys fill the grid and leave 1000 - 12 x 10 = 880 coins, so the button is grey
        // for want of room alone. The empty weapon slots do not count as free cells for a buy.
        _game.Buy(12);
        Assert.False(_game.Controller._buyButton!.Interactable);
        Assert.Equal("No free cell", _game.Controller._buyHintText!.Value);
        Assert.Equal(880, _game.Data.Coins);

        // Moving a chest from the grid into a slot frees a plain cell, and the button comes back.
        _game.Drag("Grid_0", "Slot_0_0");
        Assert.Equal(1, _game.LevelIn("Slot_0_0"));
        Assert.True(_game.Controller._buyButton.Interactable);
        Assert.Equal("", _game.Controller._buyHintText.Value);
    }

    [Fact]
    public void Dropping_a_chest_on_an_equal_one_merges_them_into_the_next_level_and_frees_the_source()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(2);
        _game.Drag("Grid_0", "Grid_1");

        Assert.Null(_game.LevelIn("Grid_0"));
        Assert.Equal(2, _game.LevelIn("Grid_1"));
        var records = _game.Data.GridData;
        // One record is left: the source's is gone and the target's now holds level 2.
        Assert.Equal(new[] { ("Grid_1", 2) }, records.Select(r => (r.ID!, r.Level)));
        // The merge is in memory only until the next save.
        Assert.Equal(2, _game.SavedFile()!.GridData!.Count);
        // The two merged chests went back to their pool; the new one looks like a level-2 chest.
        var pool = LevelManager.Instance.Pools["Chest_L1"];
        // A merge does not raise either chest. Both return to the level-1 pool and a separate
        // level-2 chest takes the cell.
        Assert.Equal(2, pool.FreeInstances.Count);
        Assert.All(pool.FreeInstances, o => Assert.False(o.ActiveSelf));
        Assert.Equal(_game.Controller.GetChestColor(2), _game.Cell("Grid_1").Chest!.Color);
        // The new chest sits in the target cell, not where its pool left it.
        Assert.Same(_game.Cell("Grid_1").Transform, _game.Cell("Grid_1").Chest!.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, _game.Cell("Grid_1").Chest!.Transform.LocalPosition);
        // The emptied source cell takes a drop again.
        _game.Drag("Grid_1", "Grid_0");
        // Value throws if Grid_0 is empty, so a lost chest fails here as well as a wrong level.
        Assert.Equal((2, (int?)null), (_game.LevelIn("Grid_0")!.Value, _game.LevelIn("Grid_1")));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_merge_plays_the_cells_merge_effect_and_the_merge_sound()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(2);
        _game.Player.Enqueue("drag-object Grid_0 Grid_1 20");
        // Stops on the frame where the merge lands. Drag would step 30 frames more, by which time
        // the effect could be over.
        Assert.True(_game.Host.StepUntil(() => _game.LevelIn("Grid_1") == 2, 60));
        _game.Host.Step(1);
        var effect = _game.Cell("Grid_1")._mergeParticle!;
        Assert.True(effect.ActiveSelf);
        Assert.True(effect.GetComponent<Trellan.Platform.ParticleEffect>()!.IsPlaying);
        var audio = (Trellan.Platform.SilentAudioDevice)_game.Scene.Services.Audio;
        // One chime for the one merge, and exactly two buy sounds for the two purchases, so the
        // merge plays no buy sound of its own.
        Assert.Single(audio.Plays, p => p.Clip == "MergeChime");
        Assert.Equal(2, audio.Plays.Count(p => p.Clip == "Buy"));
    }

    [Theory]
    [InlineData("Grid_2", "Grid_1")] // a 1 dropped on a 2
    [InlineData("Grid_1", "Grid_2")] // a 2 dropped on a 1
    public void Dropping_a_chest_on_a_chest_of_another_level_sends_it_back(string from, string onto)
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(3);
        // Merging Grid_0 into Grid_1 leaves a 2 there and the third chest, a 1, in Grid_2. Both
        // cases start from this and differ only in which of the two is dragged.
        _game.Drag("Grid_0", "Grid_1");
        _game.Drag(from, onto);

        Assert.Equal(1, _game.LevelIn("Grid_2"));
        Assert.Equal(2, _game.LevelIn("Grid_1"));
        Assert.Same(_game.Cell(from).Transform, _game.Cell(from).Chest!.Transform.Parent);
        // Back means both under its old cell and at its centre; a chest left where it was dropped
        // would keep an offset.
        Assert.Equal(System.Numerics.Vector3.Zero, _game.Cell(from).Chest!.Transform.LocalPosition);
        // Sorted by cell, so the order in which records are kept does not matter.
        Assert.Equal(new[] { ("Grid_1", 2), ("Grid_2", 1) }, _game.Data.GridData.Select(r => (r.ID!, r.Level)).OrderBy(r => r.Item1));
    }

    [Fact]
    public void The_33rd_chest_costs_twice_the_unit_price_and_is_level_2()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        // The count is planted in the save and read by the second launch, so the controller starts
        // from it as after a real restart. The unit price is set again there because it sits on
        // the controller, which is new with each scene.
        _game.Data.TotalPurchasedChest = 31;
        _game.Data.SaveData();
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        Assert.Equal("31 / 32", _game.Controller._chestLevelTotalText!.Value);

        _game.Buy(1);
        // This is the 32nd chest: still level 1 and still 10 coins, 100 - 10 = 90. It completes
        // the count of 32, so the label moves on to level 2, a price of 20 and a count of 64.
        Assert.Equal((90, 1), (_game.Data.Coins, _game.LevelIn("Grid_0")));
        Assert.Equal("0 / 64", _game.Controller._chestLevelTotalText.Value);
        Assert.Equal("Lvl. 2", _game.Controller._chestLevelText!.Value);
        Assert.Equal("20", _game.Controller._priceText!.Value);

        _game.Buy(1);
        // The 33rd chest costs 2 x 10, so 90 - 20 = 70, and is the first of the 64.
        Assert.Equal((70, 2), (_game.Data.Coins, _game.LevelIn("Grid_1")));
        Assert.Equal("1 / 64", _game.Controller._chestLevelTotalText.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_restart_the_grid_coins_and_purchases_come_back_with_the_merge_only_when_it_was_saved(bool quitBeforeRestart)
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(3);
        _game.Drag("Grid_0", "Grid_1");
        // Without the quit, the next launch disposes the scene and loads what the third buy saved,
        // which is from before the merge.
        if (quitBeforeRestart) GameScriptHooksQuit();

        _game.Launch();
        // Three buys at 10 leave 70 in both cases, since each buy was saved when it was made.
        Assert.Equal(70, _game.Data.Coins);
        Assert.Equal(3, _game.Controller.TotalPurchasedChest);
        Assert.Equal("3 / 32", _game.Controller._chestLevelTotalText!.Value);
        if (quitBeforeRestart)
            Assert.Equal(new int?[] { null, 2, 1 }, new[] { _game.LevelIn("Grid_0"), _game.LevelIn("Grid_1"), _game.LevelIn("Grid_2") });
        else
            Assert.Equal(new int?[] { 1, 1, 1 }, new[] { _game.LevelIn("Grid_0"), _game.LevelIn("Grid_1"), _game.LevelIn("Grid_2") });
        Assert.Same(_game.Cell("Grid_2").Transform, _game.Cell("Grid_2").Chest!.Transform.Parent);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Runs the application's own quit on the scene, which writes the save; disposing the scene
    /// does not, as the false case shows.
    /// </summary>
    private void GameScriptHooksQuit() => Trellan.Desktop.GameScriptHooks.Quit(_game.Scene);

    [Fact]
    public void A_new_weapon_moves_the_old_slots_chests_onto_a_full_grid_replacing_the_lowest_lower_chests()
    {
        // The position in the array is the cell number. The grid is full, and its lowest chests
        // are the two of level 2 in Grid_1 and Grid_3.
        int[] grid = { 4, 2, 3, 2, 5, 6, 4, 3, 5, 6, 4, 5 };
        _game.Launch(g =>
        {
            for (int i = 0; i < grid.Length; i++) g.Data.SaveGridPart("Grid_" + i, grid[i], -1);
            g.Data.SaveGridPart("Slot_0_0", 3, 2);
            g.Data.SaveGridPart("Slot_0_1", 2, 1);
            g.Data.SaveGridPart("Slot_0_2", 5, 2);
            g.Data.SaveData();
        });
        _game.Launch();
        // Both chests are held before the change, so that the checks can follow the objects
        // themselves and not only their levels.
        var replaced = _game.Cell("Grid_1").Chest!;
        var moved = _game.Cell("Slot_0_0").Chest!;

        WeaponManager.Instance.GetNewWeapon();

        Assert.Equal(1, WeaponManager.Instance.CurrentWeaponIndex);
        Assert.Equal(1, _game.SavedFile()!.WeaponIndex);
        // Slot_0_0 (3) takes the first level-2 cell, Slot_0_2 (5) the next lowest, the level-2 chest of Grid_3;
        // the level-2 chest of Slot_0_1 finds only an equal chest (Grid_3), which it does not replace, and stays.
        Assert.Same(moved, _game.Cell("Grid_1").Chest);
        Assert.Same(_game.Cell("Grid_1").Transform, moved.Transform.Parent);
        Assert.Same(_game.Cell("Grid_3").Transform, _game.Cell("Grid_3").Chest!.Transform.Parent);
        Assert.Equal(5, _game.LevelIn("Grid_3"));
        Assert.Equal(2, _game.LevelIn("Slot_0_1"));
        Assert.False(replaced.SceneObject.ActiveSelf);
        var saved = _game.SavedFile()!.GridData!.ToDictionary(r => r.ID!, r => r.Level);
        // The save has the new levels of both replaced cells. The old slot's record also stays,
        // still with level 3.
        Assert.Equal((3, 5, 3), (saved["Grid_1"], saved["Grid_3"], saved["Slot_0_0"]));
    }

    [Fact]
    public void A_transfer_onto_a_full_grid_of_equal_chests_replaces_none()
    {
        _game.Launch(g =>
        {
            // The grid and the slot all hold level 2. Only a strictly lower chest is replaced, so
            // there is nothing for the slot chest to displace.
            for (int i = 0; i < 12; i++) g.Data.SaveGridPart("Grid_" + i, 2, -1);
            g.Data.SaveGridPart("Slot_0_0", 2, 1);
            g.Data.SaveData();
        });
        _game.Launch();
        var before = Enumerable.Range(0, 12).Select(i => _game.Cell("Grid_" + i).Chest).ToList();
        var slotChest = _game.Cell("Slot_0_0").Chest!;

        WeaponManager.Instance.GetNewWeapon();

        Assert.Equal(before, Enumerable.Range(0, 12).Select(i => _game.Cell("Grid_" + i).Chest));
        // A replaced chest would have been switched off, as in the test above.
        Assert.All(before, c => Assert.True(c!.SceneObject.ActiveSelf));
        Assert.DoesNotContain(slotChest, Enumerable.Range(0, 12).Select(i => _game.Cell("Grid_" + i).Chest));
    }

    [Fact]
    public void The_last_sword_has_no_finish_weapon_and_the_one_before_it_shows_the_last()
    {
        _game.Launch();
        var weapons = WeaponManager.Instance;
        // The index is set directly, because GetNewWeapon would also transfer chests and write the
        // save.
        weapons._currentWeaponIndex = weapons.Weapons.Count - 1;
        Assert.Null(weapons.GetFinishWeapon());
        weapons._currentWeaponIndex = weapons.Weapons.Count - 2;
        var next = weapons.GetFinishWeapon();
        Assert.NotNull(next);
        // Names are compared through PoolKey, so that an instance and its prefab count as the same
        // weapon.
        Assert.Equal(LevelManager.PoolKey(weapons.Weapons[^1].Prefab!.Name), LevelManager.PoolKey(next!.Name));
    }

    [Fact]
    public void A_transfer_with_a_free_cell_fills_it_first_and_the_first_weapon_transfers_nothing()
    {
        _game.Launch(g =>
        {
            g.Data.SaveGridPart("Grid_0", 1, -1);
            g.Data.SaveGridPart("Slot_0_0", 2, 1);
            g.Data.SaveData();
        });
        _game.Launch();
        // The first weapon has no earlier one whose slots could be emptied, so the call leaves
        // Grid_1 free.
        _game.Controller.TransferChests();
        Assert.Null(_game.LevelIn("Grid_1"));

        WeaponManager.Instance.GetNewWeapon();
        // The level-2 chest goes to the free Grid_1, although Grid_0 holds a lower chest that it
        // could replace on a full grid.
        Assert.Equal(2, _game.LevelIn("Grid_1"));
        Assert.Equal(1, _game.LevelIn("Grid_0"));
    }

    [Fact]
    public void Saved_chests_at_or_above_every_slots_maximum_fill_the_bars_and_show_the_last_pieces_after_a_restart()
    {
        _game.Launch(g =>
        {
            var slots = WeaponManager.Instance.CurrentSlots;
            // The first slot gets its maximum level and the following ones 1, 2 and so on above
            // theirs, so the test covers both meeting and passing the maximum. The upgrade index
            // is the distance from minimum to maximum in each case.
            for (int i = 0; i < slots.Count; i++) g.Data.SaveGridPart("Slot_0_" + i, slots[i].MaxLevel + i, slots[i].MaxLevel - slots[i].MinLevel);
            g.Data.SaveData();
        });
        _game.Launch();
        var stats = _game.Controller._weaponStats!;
        // A fill of exactly 1 also shows that levels above the maximum add nothing beyond a full
        // bar.
        Assert.Equal((1f, 1f, 1f), (stats._filledDamage!.Value, stats._filledHealth!.Value, stats._filledLength!.Value));
        var sword = WeaponManager.Instance.UIWeapon!;
        Assert.Equal(2.3f, sword.Transform.LocalScale.Z, 4);
        foreach (var part in sword.WeaponParts) Assert.Same(part.Upgrades[^1], part.CurrentUpgrade);
    }

    [Fact]
    public void Each_bar_writes_its_current_and_maximum_sums_and_a_chest_in_a_slot_raises_the_first()
    {
        _game.Launch();
        var stats = _game.Controller._weaponStats!;
        // The first sword's three empty slots: damage 12+4+4, health 2+4+2, length 3+1+2, each up to 6 times that.
        Assert.Equal(("20 / 120", "8 / 48", "6 / 36"), (stats._damageText!.Value, stats._healthText!.Value, stats._lengthText!.Value));
        Assert.Equal(WeaponStats.Numbers(stats._currentDamage, stats._maxDamage), stats._damageText!.Value);
        Assert.Equal(WeaponStats.Numbers(stats._currentHealth, stats._maxHealth), stats._healthText!.Value);
        Assert.Equal(WeaponStats.Numbers(stats._currentLength, stats._maxLength), stats._lengthText!.Value);
        string before = stats._damageText.Value;
        _game.Launch(g =>
        {
            // Only the first slot is filled, at its top level; the other two stay empty.
            var slot = WeaponManager.Instance.CurrentSlots[0];
            g.Data.SaveGridPart("Slot_0_0", slot.MaxLevel, slot.MaxLevel - slot.MinLevel);
            g.Data.SaveData();
        });
        _game.Launch();
        // The second launch has a new controller, so the stats must be fetched again.
        stats = _game.Controller._weaponStats!;
        Assert.NotEqual(before, stats._damageText!.Value);
        // The other two slots still add 4 each: 72 + 4 + 4 = 80.
        Assert.Equal("80 / 120", stats._damageText.Value); // the blade at its top level counts 12 x 6
        Assert.Equal(WeaponStats.Numbers(stats._currentDamage, stats._maxDamage), stats._damageText.Value);
        Assert.Equal("20 / 50", WeaponStats.Numbers(20f, 50f));
    }

    [Fact]
    public void The_new_sword_guide_lights_the_grid_chests_from_the_lowest_slot_level_up()
    {
        // The second sword's slots start at levels 3, 2 and 3: a level-2 chest fits one, a level-1 chest none.
        _game.Launch(g =>
        {
            // The second launch reads index 1 from the save and so opens with the second sword.
            g.Data.WeaponIndex = 1;
            g.Data.SaveGridPart("Grid_0", 1, -1);
            g.Data.SaveGridPart("Grid_1", 2, -1);
            g.Data.SaveGridPart("Grid_2", 3, -1);
            g.Data.SaveData();
        });
        _game.Launch();
        var guide = ((LoadoutState)GameManager.Instance.CurrentState!).NewSwordGuide!;
        guide.Begin();
        _game.Host.Step(2);
        // Highlights outside the grid are dropped and the rest sorted by cell, so only the choice
        // of grid chests is checked.
        var lit = guide.Lit.Select(h => h.GetComponent<GridPart>()!.ID).Where(id => id.StartsWith("Grid_")).OrderBy(id => id);
        Assert.Equal(new[] { "Grid_1", "Grid_2" }, lit);
    }
}
