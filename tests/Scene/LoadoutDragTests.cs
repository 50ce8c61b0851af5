/*
 * Drives chest drags on the loadout with scripted pointer input and checks what they leave in the
 * cells, the grid records, the highlights, the stat bars and the sword model. Each test launches
 * its game with 100 coins at a unit price of 10, buys chests, which fill the grid from Grid_0 on,
 * then either makes a whole drag with one call or queues pointer commands and steps the host
 * itself. Queued commands only act as frames are stepped, so state is read after the steps.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Flows;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the tests
/// read the static WeaponManager.Instance and GameManager.Instance.
/// </summary>
[Collection("Scene")]
public sealed class LoadoutDragTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees chests or records
    /// left by another.
    /// </summary>
    private readonly LoadoutGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A name the probe finds no point for throws here, so a wrong name fails at the lookup instead
    /// of pressing at a wrong spot.
    /// </summary>
    private Vector2 ScreenPoint(string name) => SceneProbes.ObjectScreenPoint(_game.Scene, name)!.Value;

    [Fact]
    public void A_drop_on_a_slot_that_needs_a_higher_level_springs_back_and_changes_no_record()
    {
        _game.Launch(g =>
        {
            g.SetEconomy(coins: 100, unitPrice: 10);
            // A bought chest is level 1, one below this minimum, so the slot must refuse it even
            // though it is empty.
            g.Cell("Slot_0_0")._slot!.MinLevel = 2;
        });
        _game.Buy(1);
        _game.Drag("Grid_0", "Slot_0_0");

        Assert.Equal(1, _game.LevelIn("Grid_0"));
        Assert.Null(_game.LevelIn("Slot_0_0"));
        // The whole list is compared, so a record added for the slot fails the test as surely as
        // one lost from Grid_0.
        Assert.Equal(new[] { "Grid_0" }, _game.Data.GridData.Select(r => r.ID));
        Assert.Equal(Vector3.Zero, _game.Cell("Grid_0").Chest!.Transform.LocalPosition);
        Assert.True(_game.Cell("Grid_0")._collider!.Enabled);
    }

    [Fact]
    public void The_cell_under_a_dragged_chest_is_green_where_the_drop_is_taken_red_where_it_is_not_and_its_chest_label_hides()
    {
        _game.Launch(g =>
        {
            g.SetEconomy(coins: 100, unitPrice: 10);
            g.Cell("Slot_0_0")._slot!.MinLevel = 2;
        });
        _game.Buy(3);
        // Merges two level 1 chests into a level 2 chest in Grid_1. The level 1 chest left in
        // Grid_2 is the one dragged, and the unequal levels are why Grid_1 rejects it.
        _game.Drag("Grid_0", "Grid_1");
        var from = ScreenPoint("Grid_2");
        (string cell, CellHighlightState state)[] stops =
        {
            ("Grid_5", CellHighlightState.Accepted),   // empty plain cell
            ("Slot_0_0", CellHighlightState.Rejected), // empty, but needs level 2
            ("Grid_1", CellHighlightState.Rejected),   // a level-2 chest
        };
        _game.Player.Enqueue($"press {from.X} {from.Y}");
        _game.Host.Step(1);
        foreach (var (cell, state) in stops)
        {
            var to = ScreenPoint(cell);
            _game.Player.Enqueue($"move {to.X} {to.Y}\nwait 1");
            _game.Host.Step(2);
            Assert.Equal(state, _game.Cell(cell).GetComponent<CellHighlight>()!.State);
        }
        // Labels are drawn over the 3D view: the covered chest's number must not show through the dragged chest.
        var covered = _game.Cell("Grid_1").Chest!;
        Assert.False(covered._levelTextContainer!.ActiveSelf);
        // The pointer is still over Grid_1, the last stop, so this is a refused drop: the covered
        // label must come back and no cell may stay lit.
        _game.Player.Enqueue("release");
        _game.Host.Step(2);
        Assert.True(covered._levelTextContainer.ActiveSelf);
        Assert.All(_game.Controller._allGridParts, c => Assert.Equal(CellHighlightState.None, c.GetComponent<CellHighlight>()!.State));
    }

    [Fact]
    public void A_dragged_chest_sits_under_the_pointer_every_frame_and_in_front_of_the_grid()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(2);
        var chest = _game.Cell("Grid_0").Chest!;
        var camera = _game.Controller.SceneObject.GetComponent<Selector>()!.MergeCamera!;
        _game.Player.Enqueue("drag-object Grid_0 Grid_7 10");
        _game.Host.Step(2);
        // Samples frames in the middle of the drag; a chest that trailed the pointer and caught up
        // only at the end would fail here.
        for (int i = 0; i < 8; i++)
        {
            _game.Host.Step(1);
            var pointer = _game.Scene.Input.PointerPosition;
            var drawn = camera.WorldToScreenPoint(chest.Transform.Position);
            Assert.Equal(pointer.X, drawn.X, 0.5f);
            Assert.Equal(pointer.Y, drawn.Y, 0.5f);
            // Z from WorldToScreenPoint is the depth from the camera, so the smaller value is
            // nearer than the chest resting in Grid_1.
            Assert.True(drawn.Z < camera.WorldToScreenPoint(_game.Cell("Grid_1").Chest!.Transform.Position).Z);
        }
        _game.Host.Step(30);
        Assert.Equal(1, _game.LevelIn("Grid_7"));
        // Sorted first, so the test does not depend on the order in which the records are kept.
        Assert.Equal(new[] { "Grid_1", "Grid_7" }, _game.Data.GridData.Select(r => r.ID!).Order());
    }

    [Fact]
    public void Releasing_over_no_cell_springs_the_chest_back_and_a_press_on_an_empty_cell_moves_nothing()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(1);
        var from = ScreenPoint("Grid_0");
        _game.Play($"drag {from.X} {from.Y} 540 1520 15");
        Assert.Equal(1, _game.LevelIn("Grid_0"));
        Assert.Equal(Vector3.Zero, _game.Cell("Grid_0").Chest!.Transform.LocalPosition);

        // Starts on an empty cell and ends on the chest: the chest must not be picked up on the
        // way or pulled back to Grid_5. The next drag has no chest at either end.
        _game.Drag("Grid_5", "Grid_0");
        _game.Drag("Grid_6", "Grid_7");
        Assert.Equal(1, _game.LevelIn("Grid_0"));
        Assert.Null(_game.LevelIn("Grid_7"));
        Assert.Equal(new[] { "Grid_0" }, _game.Data.GridData.Select(r => r.ID));
    }

    [Fact]
    public void Dragging_a_chest_out_of_a_slot_lowers_the_bars_and_shrinks_the_sword_again()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        var stats = _game.Controller._weaponStats!;
        var slots = WeaponManager.Instance.CurrentSlots;
        // The fraction a bar shows with no chest in any slot: the sum of the slots' base values
        // over the sum of their maxima. Two slots with 2 of 10 and 4 of 20 would give 6 / 30 =
        // 0.2, not an average taken slot by slot.
        float Base(Func<Slot, float> current, Func<Slot, float> max) => slots.Sum(current) / slots.Sum(max);
        var sword = WeaponManager.Instance.UIWeapon!.Transform;
        float emptyDamage = Base(s => s._baseDamage, s => s.MaxDamage);
        Assert.Equal(emptyDamage, stats._filledDamage!.Value, 4);
        float emptyLength = sword.LocalScale.Z;
        Assert.Equal(1.5f + 0.8f * stats._filledHealth!.Value, emptyLength, 4);

        _game.Buy(2);
        _game.Drag("Grid_0", "Grid_1");
        _game.Drag("Grid_1", "Slot_0_0");
        Assert.Equal(2, _game.LevelIn("Slot_0_0"));
        Assert.True(stats._filledDamage.Value > emptyDamage);
        Assert.True(stats._filledHealth!.Value > Base(s => s._baseHealth, s => s.MaxHealth));
        Assert.True(stats._filledLength!.Value > Base(s => s._baseLength, s => s.MaxLength));
        Assert.True(sword.LocalScale.Z > emptyLength);
        // The model's length runs from 1.5 (no health) to 2.3 (full health) with the health bar's fraction.
        Assert.Equal(1.5f + 0.8f * stats._filledHealth.Value, sword.LocalScale.Z, 4);
        // The record counts from zero: the level 2 chest is stored as index 1.
        Assert.Equal(1, _game.Data.GridData.Single(r => r.ID == "Slot_0_0").UpgradeIndex);

        _game.Drag("Slot_0_0", "Grid_5");
        Assert.Equal(2, _game.LevelIn("Grid_5"));
        // Back to the starting values, so taking a chest out leaves none of its bonus behind.
        Assert.Equal(emptyDamage, stats._filledDamage.Value, 4);
        Assert.Equal(Base(s => s._baseHealth, s => s.MaxHealth), stats._filledHealth.Value, 4);
        Assert.Equal(Base(s => s._baseLength, s => s.MaxLength), stats._filledLength.Value, 4);
        Assert.Equal(emptyLength, sword.LocalScale.Z, 4);
    }

    [Fact]
    public void The_sword_shows_the_piece_of_each_slot_in_its_chests_colour()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        var part = WeaponManager.Instance.UIWeapon!.WeaponParts[0];
        Assert.Same(part.Upgrades[0], part.CurrentUpgrade);

        _game.Buy(1);
        _game.Drag("Grid_0", "Slot_0_0");
        // Index 0 is the piece of an empty slot, so a level 1 chest shows index 1.
        var piece = part.Upgrades[1]!;
        Assert.Same(piece, part.CurrentUpgrade);
        Assert.True(piece.ActiveSelf);
        Assert.Equal(part.UpgradeScales[piece], piece.Transform.LocalScale);
        // The replaced piece is hidden by its scale, which has reached zero by the end of the
        // drag.
        Assert.Equal(Vector3.Zero, part.Upgrades[0]!.Transform.LocalScale);
        Assert.Equal(_game.Controller.GetChestColor(1), piece.GetComponent<MeshRenderer>()!.Materials[0].Color);

        // Asking again for the same look starts nothing.
        WeaponManager.Instance.UIWeapon.ResetColors();
        // One frame only: if the call had restarted the change of pieces, the scale would be
        // caught away from its full value.
        _game.Host.Step(1);
        Assert.Equal(part.UpgradeScales[piece], piece.Transform.LocalScale);
    }

    [Fact]
    public void A_tap_on_a_chest_shorter_than_a_frame_leaves_it_pickable()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(1);
        var at = ScreenPoint("Grid_0");
        // Replaces the scene's input source. After its single tap it passes every frame on to the
        // game's script player, so the later Drag still works.
        _game.Scene.InputSource = new TapOnce(at, _game.Player);
        _game.Host.Step(2);
        Assert.True(_game.Cell("Grid_0")._collider!.Enabled);

        // A full drag proves the chest can be picked up, beyond the collider flag checked above.
        _game.Drag("Grid_0", "Grid_3");
        Assert.Equal(1, _game.LevelIn("Grid_3"));
    }

    [Fact]
    public void A_drag_in_progress_when_the_merge_area_closes_puts_the_chest_back()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(1);
        var from = ScreenPoint("Grid_0");
        var to = ScreenPoint("Grid_5");
        _game.Player.Enqueue($"press {from.X} {from.Y}\nmove {to.X} {to.Y}\nwait 2");
        _game.Host.Step(4);
        var chest = _game.Cell("Grid_0").Chest!;
        Assert.True(chest.IsLifted);

        var area = ((LoadoutState)GameManager.Instance.FindState(GameStateName.Loadout)!)._mergeArea!;
        // Closing the area in mid-drag has to cancel the drag itself, since the release comes only
        // after it is open again. That release is over Grid_5 and must not drop the chest there.
        area.SetActive(false);
        area.SetActive(true);
        _game.Player.Enqueue("release");
        _game.Host.Step(30);
        Assert.Same(chest, _game.Cell("Grid_0").Chest);
        Assert.Same(_game.Cell("Grid_0").Transform, chest.Transform.Parent);
        Assert.False(chest.IsLifted);
        Assert.Equal(Vector3.Zero, chest.Transform.LocalPosition);
        Assert.Null(_game.LevelIn("Grid_5"));
        Assert.True(_game.Cell("Grid_0")._collider!.Enabled);
        Assert.Equal(new[] { "Grid_0" }, _game.Data.GridData.Select(r => r.ID));
    }

    [Fact]
    public void A_press_over_the_ui_starts_no_drag()
    {
        _game.Launch(g => g.SetEconomy(coins: 100, unitPrice: 10));
        _game.Buy(1);
        var from = ScreenPoint("Grid_0");
        var to = ScreenPoint("Grid_5");
        // A panel of the screen UI lying over the chest takes the press.
        var cover = _game.Scene.CreateObject("Cover", _game.Controller._buyButton!.Transform.Parent);
        // A 120 by 120 square centred on the press point: for a press at (300, 900) it spans 240
        // to 360 across and 840 to 960 down.
        cover.AddComponent<RectTransform>().Fixed(Vector2.Zero, new Vector2(from.X - 60, from.Y - 60), new Vector2(120, 120));
        // Fully transparent, yet it still takes the press: what counts is that the image lies
        // there, not that it can be seen.
        cover.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        _game.Player.Enqueue($"press {from.X} {from.Y}\nwait 1\nmove {to.X} {to.Y}\nwait 2");
        // One frame each for the press and the move plus three of waiting, so the chest is checked
        // while the pointer is still down.
        _game.Host.Step(5);
        Assert.True(_game.Scene.Input.PointerOverUi);
        Assert.False(_game.Cell("Grid_0").Chest!.IsLifted);
        _game.Player.Enqueue("release");
        _game.Host.Step(30);
        Assert.Equal(1, _game.LevelIn("Grid_0"));
        Assert.Null(_game.LevelIn("Grid_5"));
    }

    /// <summary>A press and its release within one frame (a quick tap on a touch screen), then the script again.</summary>
    private sealed class TapOnce(Vector2 at, ScriptPlayer then) : IInputSource
    {
        private bool _done;

        public void Fill(InputState input, Scene scene)
        {
            // The tap's own frame never reaches the script player, so no queued command is used up
            // by it.
            if (_done) { then.Fill(input, scene); return; }
            input.SetTap(at);
            _done = true;
        }
    }
}
