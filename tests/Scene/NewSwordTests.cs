/*
 * Follows a won sword from the win screen into the loadout, where a guide lights slots and chests
 * until the slots are filled. The long test plays this through scripted clicks and drags, in the
 * order a player would, and ends with a second win that must show nothing of the first. The short
 * test wins at a tank instead and expects the ordinary buttons. Both begin from the same save, and
 * the damage given to the player decides how far the run gets.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>A won sword is presented on the win screen and leads to a loadout that shows where its chests go.</summary>
[Collection("Scene")]
public sealed class NewSwordTests
{
    /// <summary>
    /// Three filled slots on weapon 0; these are the three chests the loadout has to place again
    /// once the new sword comes with empty slots. A new object is built at each call, so tests do
    /// not share a save.
    /// </summary>
    private static GameData FullShortSword() => new()
    {
        WeaponIndex = 0,
        GridData = new List<GridData> { new("Slot_0_0", 3, 2), new("Slot_0_1", 3, 2), new("Slot_0_2", 3, 2) },
    };

    [Fact]
    public void A_won_sword_is_presented_with_empty_slots_and_its_button_leads_to_a_loadout_that_lights_slots_and_chests_until_they_are_filled()
    {
        using var place = new RunScenePlace(save: FullShortSword());
        // Started as a player starts it, from the loadout's button: the merge area goes away and comes back.
        FinishTests.PlainLevels(place);
        place.Host.Step(2);
        place.Script.Enqueue("click StartButton");
        Assert.True(place.Host.StepUntil(() => place.State == GameStateName.GameInProgress, 30));
        // Enough damage to get through the tanks to the finish weapon; the tank test below uses 20
        // and stops short of it.
        FinishTests.SetDamage(place.Game.Player!, 100_000f);
        Assert.True(place.Host.StepUntil(() => place.State == GameStateName.Win, 4000), "the run reaches the finish weapon");
        var win = (WinState)place.Game.CurrentState!;
        Assert.True(win.ShowsNewSword);
        Assert.Equal("Broadsword", win.NewSwordName);
        Assert.True(win._newSwordPanel!.ActiveInHierarchy);
        Assert.True(win._newSwordStage!.ActiveSelf);
        // Of the five models only index 1 is out, the weapon after index 0 of the save.
        Assert.Equal(new[] { false, true, false, false, false }, win._newSwordModels.Select(m => m.SceneObject.ActiveSelf));
        Assert.False(win.NewSwordButton!.SceneObject.ActiveInHierarchy, "the new sword's button waits for the count-up");
        // No way on to the next run while the new sword's slots are unseen: the next-level button never shows.
        win.SkipCountUp();
        // ActiveSelf is read here because the button itself must be off, not merely hidden by a
        // parent.
        Assert.False(win.NextLevelButton!.SceneObject.ActiveSelf);
        Assert.False(win.GoLoadoutButton!.SceneObject.ActiveSelf);
        Assert.True(win.NewSwordButton!.SceneObject.ActiveInHierarchy);

        place.Script.Enqueue("click NewSwordButton");
        Assert.True(place.Host.StepUntil(() => place.State == GameStateName.Loadout, 30), "the button leads to the loadout");
        // The win has already moved the level on, although the player went to the loadout and not
        // to the next run.
        Assert.Equal(2, DataManager.Instance.Level);
        Assert.False(win._newSwordStage.ActiveSelf);
        var loadout = (LoadoutState)place.Game.CurrentState!;
        var guide = loadout.NewSwordGuide!;
        place.Host.Step(40);
        Assert.True(guide.IsGuiding);
        Assert.True(guide._hint!.ActiveInHierarchy);
        var controller = place.Game.ChestController!;
        var slots = WeaponManager.Instance.CurrentSlots;
        // Picks the parts that hold a chest outside the weapon's slots. The list is fixed here,
        // and its indices and IDs are used for the drags further down.
        var chests = controller._allGridParts.Where(c => !c.HasSlot && c.Chest != null).ToList();
        Assert.Equal(3, chests.Count);
        // The hint lies over the lowest grid row, clear of the chests it asks to be moved.
        int bottom = MergeAreaBuilder.Rows - 1;
        Assert.Equal(MergeAreaBuilder.GridRowY(bottom), RectTransform.GetCanvasRect(guide._hint).Center.Y, 0.5f);
        // The number after "Grid_" divided by the column count gives the row: with 5 columns, 7 /
        // 5 would be row 1. The prefix test comes first because parsing would throw on an ID of
        // another form.
        Assert.DoesNotContain(chests, c => c.ID.StartsWith("Grid_") && int.Parse(c.ID[5..]) / MergeAreaBuilder.Columns == bottom);
        // A chest put in that row moves it one row up; taken back, the hint comes back down.
        foreach (var (from, to, row) in new[] { (chests[0].ID, MergeAreaBuilder.GridCellId(bottom, 0), bottom - 1), (MergeAreaBuilder.GridCellId(bottom, 0), chests[0].ID, bottom) })
        {
            place.Script.Enqueue($"drag-object {from} {to} 12");
            Assert.True(place.Host.StepUntil(() => place.Script.Finished, 120));
            place.Host.Step(10);
            Assert.Equal(MergeAreaBuilder.GridRowY(row), RectTransform.GetCanvasRect(guide._hint).Center.Y, 0.5f);
        }
        // Both lists are sorted, so the order of lighting does not matter, but a missing or
        // surplus cell fails.
        var lit = guide.Lit.Select(h => h.GetComponent<GridPart>()!.ID).OrderBy(id => id).ToList();
        Assert.Equal(slots.Select(s => s.GetComponent<GridPart>()!.ID).Concat(chests.Select(c => c.ID)).OrderBy(id => id), lit);
        Assert.All(guide.Lit, h => Assert.Equal(CellHighlightState.Accepted, h.State));

        // Chest i goes to slot i, so the sword may not have more slots than there are chests. The
        // earlier drag put its chest back, so the IDs still name the cells the chests lie in.
        for (int i = 0; i < slots.Count; i++)
        {
            place.Script.Enqueue($"drag-object {chests[i].ID} {slots[i].GetComponent<GridPart>()!.ID} 12");
            Assert.True(place.Host.StepUntil(() => place.Script.Finished, 120));
            place.Host.Step(10);
            Assert.Null(place.Script.Failure);
            Assert.False(slots[i].IsEmpty, $"slot {i} takes the chest from {chests[i].ID}: {chests[i].Chest?.Level}");
        }
        // The guide ends only now, with the last slot filled.
        Assert.False(guide.IsGuiding);
        Assert.False(guide._hint.ActiveInHierarchy);
        Assert.Empty(guide.Lit);

        // The next win, without a sword, shows none of the last one's.
        place.StartRun();
        // Switching straight to the win passes no finish weapon, so no sword is won. The same
        // state object is used again, which is why leftovers could show.
        place.Game.SwitchState(GameStateName.Win);
        place.Host.Step(2);
        Assert.False(win.ShowsNewSword);
        Assert.False(win._newSwordPanel.ActiveInHierarchy);
        win.SkipCountUp();
        Assert.False(win.NewSwordButton.SceneObject.ActiveInHierarchy);
        Assert.True(win.NextLevelButton.SceneObject.ActiveSelf);
        Assert.Empty(place.Errors);
    }

    [Fact]
    public void A_win_at_a_tank_presents_no_sword_and_offers_the_next_level()
    {
        using var place = new RunScenePlace(save: FullShortSword());
        // With a damage of 20 the run ends at a tank, before the finish weapon.
        FinishTests.RunToTheEnd(place, 20f);
        var win = (WinState)place.Game.CurrentState!;
        Assert.False(win.ShowsNewSword);
        Assert.False(win._newSwordPanel!.ActiveInHierarchy);
        Assert.False(win._newSwordStage!.ActiveSelf);
        // The buttons are compared after the count-up, since they wait for it.
        win.SkipCountUp();
        Assert.True(win.NextLevelButton!.SceneObject.ActiveSelf);
        Assert.True(win.GoLoadoutButton!.SceneObject.ActiveSelf);
        Assert.False(win.NewSwordButton!.SceneObject.ActiveSelf);
    }
}
