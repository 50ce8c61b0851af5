/*
 * Plays runs to the finish and checks what the row of money tanks does to them: which tanks the
 * sword cuts, which one stops the player, what is paid and which weapon is shown or won.
 * RunToTheEnd is the common path: it strips the level to straight road, starts the run, sets the
 * damage and steps until the run is over. A tank is cut when its power is at most 7.15 times the
 * damage, and its power comes from its place in the row and the weapon index. The second class
 * tests that same hit on a single tank, without the run.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class FinishTests
{
    /// <summary>Plain straight roads and no obstacles: the run goes to the finish whatever the seed.</summary>
    internal static void PlainLevels(RunScenePlace place)
    {
        var lm = place.Levels;
        // Looked up before the list is cleared, as there would be nothing left to find afterwards.
        var straight = lm.Tracks.Find(t => t.GameObject!.Name == "RoadStraight")!;
        lm.Tracks.Clear();
        lm.Tracks.Add(straight);
        lm.Obstacles.Clear();
    }

    /// <summary>Sets the player's damage through its base, whatever the slots add.</summary>
    internal static void SetDamage(Player player, float damage) =>
        player._baseDamage = (int)(damage - (player.Damage - player._baseDamage));

    /// <summary>
    /// Returns the finish the run ended at. It waits for any state other than GameInProgress, so a
    /// caller that needs a win has to check for it.
    /// </summary>
    internal static FireGunFinish RunToTheEnd(RunScenePlace place, float damage)
    {
        // The level is made plain before the run starts, and the damage is set once the run has
        // begun.
        PlainLevels(place);
        place.StartRun();
        // SetDamage changes only the base and leaves what the slots add: with a base of 10 and a
        // damage of 14, asking for 30 sets the base to 26. The base is a whole number, so a
        // fraction is cut off.
        SetDamage(place.Game.Player!, damage);
        Assert.True(place.Host.StepUntil(() => place.State != GameStateName.GameInProgress, 4000), "the run ends at the finish");
        return place.Levels.CurrentFinish!;
    }

    [Fact]
    public void A_cut_tank_falls_in_two_liquid_faced_halves_that_are_gone_once_the_loadout_opens()
    {
        using var place = new RunScenePlace(save: new GameData { WeaponIndex = 0 });
        // 7.15 x 30 = 214.5: the tanks of 50 and 150 are cut.
        RunToTheEnd(place, 30f);
        place.Host.Step(2);
        var pieces = place.Game.CuttedMeshes.Where(p => p != null && !p.IsDestroyed && p.Name.StartsWith("MoneyTank", StringComparison.Ordinal)).ToList();
        // Two tanks are cut in two halves each. The cut face is the last material of a piece,
        // which is why the next check reads the last entry.
        Assert.Equal(4, pieces.Count);
        Assert.All(pieces, p => Assert.Equal("Liquid", p.GetComponent<MeshRenderer>()!.SharedMaterials[^1]!.Name));
        // Each cut tank bursts into coins half a unit above it, and the run's label shows the balance they paid into.
        foreach (var tank in place.Levels.CurrentFinish!.MoneyTanks.Where(t => !t.SceneObject.ActiveSelf))
            Assert.Contains(place.Scene.Roots, r => r.Name == "CoinBurst(Clone)" &&
                System.Numerics.Vector3.Distance(r.Transform.Position, tank.Transform.Position + System.Numerics.Vector3.UnitY * 0.5f) < 1e-3f);
        Assert.Equal(place.Saved().Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), ScoreManager.Instance._moneyText!.Value);

        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step(2);
        // A piece has to be both hidden and given back to the cutter; one that is only hidden
        // would still be missing from the cutter's reserve.
        Assert.All(pieces, p => Assert.False(p.ActiveSelf || place.Game.Cutter!.IsPieceInUse(p), $"{p.Name} is still out"));
        Assert.Empty(place.Errors);
    }

    [Fact]
    public void Entering_the_loadout_puts_the_tanks_back_in_their_row_and_the_shown_weapon_in_its_pool_for_the_next_finish()
    {
        using var place = new RunScenePlace(save: new GameData { WeaponIndex = 0 });
        // 7.15 x 30 = 214.5: two tanks are cut and the third wins the run.
        var finish = RunToTheEnd(place, 30f);
        var shown = finish.DisplayedWeapon!;
        var row = finish._moneyTankContainer!;
        // Nothing in a run takes a tank out of its row; one that has left it goes back all the same.
        var stray = finish.MoneyTanks[^1];
        // Read while the tank is still in its row: once it has no parent, its local position is
        // its world position.
        float strayZ = stray.Transform.LocalPosition.Z;
        stray.Transform.SetParent(null, worldPositionStays: true);

        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step(2);

        Assert.All(finish.MoneyTanks, t => Assert.Same(row, t.Transform.Parent));
        Assert.False(stray.SceneObject.ActiveInHierarchy, "the stray tank is not left on the loadout screen");
        // The save holds weapon 0, so the finish showed weapon 1 and that weapon's pool is the one
        // to look in.
        var pool = place.Levels.FindPool(WeaponManager.Instance.Weapons[1].Prefab!.SceneObject)!;
        Assert.Contains(shown.SceneObject, pool.FreeInstances);
        Assert.False(shown.SceneObject.ActiveSelf);
        // The finish still refers to the weapon after giving it back, so that reference does not
        // mean the finish owns it.
        Assert.Same(shown, finish.DisplayedWeapon);

        // The next finish lays its whole row again, armed for its places, and shows the next weapon.
        var next = RunToTheEnd(place, 0f);
        Assert.Equal(finish.MoneyTanks.Count, next.MoneyTanks.Count);
        Assert.All(next.MoneyTanks, t => Assert.True(t.SceneObject.ActiveInHierarchy && t.Transform.Parent == next._moneyTankContainer));
        Assert.Equal(strayZ, next.MoneyTanks[^1].Transform.LocalPosition.Z, 3);
        Assert.Equal(MoneyTank.PowerAt(strayZ, 0), next.MoneyTanks[^1].Power);
        Assert.True(next.DisplayedWeapon!.SceneObject.ActiveInHierarchy && next.DisplayedWeapon._maxEnabled);
        Assert.Empty(place.Errors);
    }

    /// <summary>
    /// At index 2 the row starts 150, 450, 750 and the limit is 7.15 x 100 = 715, so two are cut
    /// and pay 15 + 45 = 60. At index 0 it starts 50, 150, 250, 350 and the limit is 286, so three
    /// are cut and pay 5 + 15 + 25 = 45.
    /// </summary>
    [Theory]
    [InlineData(2, 100f, 2, 750f, 60)]
    [InlineData(0, 40f, 3, 350f, 45)]
    public void The_weapon_cuts_every_tank_up_to_7_15_times_its_damage_stops_at_the_next_and_each_pays_a_tenth(
        int index, float damage, int cutCount, float stopperPower, int paid)
    {
        using var place = new RunScenePlace(save: new GameData { Coins = 50, WeaponIndex = index });
        var finish = RunToTheEnd(place, damage);
        Assert.Equal(GameStateName.Win, place.State);

        MoneyTank? stopper = null;
        foreach (var tank in finish.MoneyTanks)
        {
            bool weakEnough = tank.Power <= 7.15f * damage;
            Assert.Equal(!weakEnough, tank.SceneObject.ActiveSelf);
            // Keeps the first tank that is too strong, in the order of the list; the stronger ones
            // behind it do not replace it.
            if (!weakEnough) stopper ??= tank;
        }
        Assert.Equal(cutCount, finish.MoneyTanks.Count(t => !t.SceneObject.ActiveSelf));
        Assert.Equal(stopperPower, stopper!.Power);
        // The player stopped at that tank, short of the pickup.
        Assert.True(place.Runner.Transform.Position.Z < stopper.Transform.Position.Z);
        // The save holds the 50 coins from before plus the pay, while the score manager counts
        // this run's pay alone.
        Assert.Equal(50 + paid, place.Saved().Coins);
        Assert.Equal(paid, ScoreManager.Instance.GetCurrentCoin());
        // Stopping at a tank wins the run but not the weapon, so the index stays as it was.
        Assert.Equal(index, place.Saved().WeaponIndex);
        Assert.Empty(place.Errors);
    }

    /// <summary>
    /// The weapon index goes up by one, except that 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void A_player_strong_enough_for_every_tank_touches_the_finish_weapon_wins_and_takes_the_next_weapon(int index, int expected)
    {
        using var place = new RunScenePlace(save: new GameData { WeaponIndex = index });
        // This damage cuts tanks of up to 715,000, so none in the row can stop the player before
        // the pickup.
        var finish = RunToTheEnd(place, 100_000f);
        Assert.Equal(GameStateName.Win, place.State);
        Assert.All(finish.MoneyTanks, t => Assert.False(t.SceneObject.ActiveSelf));
        Assert.Equal(expected, place.Saved().WeaponIndex);
        Assert.Equal(expected, WeaponManager.Instance.CurrentWeaponIndex);
        // Stopped at the pickup, on the road: contacts are found at physics steps, so up to one step's run past its edge.
        var pickup = finish.SceneObject.GetComponentInChildren<FinishWeapon>()!.SceneObject.GetComponent<Collider>()!.Bounds;
        Assert.InRange(place.Runner.Transform.Position.Z, pickup.Min.Z - 1.5f, pickup.Min.Z + RunTuning.ForwardSpeed * 0.02f);
        Assert.Empty(place.Errors);
    }

    /// <summary>
    /// The cases fit (50 x z + 425) x (index + 1). For example z 1.5 gives 500 at index 0 and 1000
    /// at index 1, and z -3.5 gives 250, times 4 at index 3.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0, 500f)]
    [InlineData(1.5f, 1, 1000f)]
    [InlineData(-7.5f, 0, 50f)]
    [InlineData(-3.5f, 3, 1000f)]
    public void A_tanks_power_grows_with_its_place_and_the_weapon_index(float z, int index, float power) =>
        Assert.Equal(power, MoneyTank.PowerAt(z, index));

    /// <summary>
    /// The fraction is dropped and not rounded: 499.9 pays 49 where rounding would give 50, and 715
    /// pays 71.
    /// </summary>
    [Theory]
    [InlineData(499.9f, 49)]
    [InlineData(149.9f, 14)]
    [InlineData(715f, 71)]
    public void A_cut_tank_pays_its_power_truncated_a_tenth_of_it(float power, int coins) =>
        Assert.Equal(coins, Weapon.TankCoins(power));

    [Fact]
    public void The_placed_finish_shows_the_next_sword_at_full_upgrade_and_labels_its_tanks_with_their_powers()
    {
        using var place = new RunScenePlace(save: new GameData { WeaponIndex = 1 });
        var finish = RunToTheEnd(place, 0f);
        // The save has weapon 1, so the finish shows weapon 2. An instance from a pool carries its
        // prefab's name with "(Clone)" added.
        var next = WeaponManager.Instance.Weapons[2].Prefab!.SceneObject.Name + "(Clone)";
        Assert.Equal(next, finish.DisplayedWeapon!.SceneObject.Name);
        Assert.True(finish.DisplayedWeapon._maxEnabled);
        var pickup = finish.SceneObject.GetComponentInChildren<FinishWeapon>()!;
        Assert.Equal(next, pickup.ShownWeapon!.SceneObject.Name);
        Assert.True(pickup.ShownWeapon.SceneObject.ActiveInHierarchy);
        var first = finish.MoneyTanks[0];
        // The first tank stands at 50 for weapon index 0, and index 1 doubles it.
        Assert.Equal(100f, first.Power);
        Assert.Equal("100", first._powerText!.Value);
        // With no damage the first tank stops the player and the run is won there.
        Assert.Equal(GameStateName.Win, place.State);
        Assert.True(first.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_finish_reused_after_the_player_won_its_weapon_leaves_the_players_sword_in_hand()
    {
        using var place = new RunScenePlace();
        RunToTheEnd(place, 100_000f);
        Assert.Equal(1, WeaponManager.Instance.CurrentWeaponIndex);
        // Leaves the win screen through its own button, as a player would, so the next run carries
        // the weapon just won.
        place.Script.Enqueue("wait 200\nclick NewSwordButton\nwait 5");
        place.Host.Run(null);
        Assert.Equal(GameStateName.Loadout, place.State);

        place.StartRun();
        var player = place.Game.Player!;
        var finish = place.Levels.CurrentFinish!;
        // The pool hands the sword the finish showed to the player: the finish still holds it as its shown weapon.
        finish._weapon = player.CurrentSword;
        var sword = player.CurrentSword;
        SetDamage(player, 0f);
        // CurrentFinish was read before this run reached its end, so the test waits until the
        // finish has been laid and is active.
        Assert.True(place.Host.StepUntil(() => place.Levels.Finished && finish.SceneObject.ActiveSelf, 4000));
        place.Host.Step(2);

        Assert.Same(sword, player.CurrentSword);
        Assert.True(sword.SceneObject.ActiveInHierarchy, "the player's sword is still shown");
        Assert.Same(player.WeaponParent, sword.Transform.Parent);
        Assert.NotSame(sword, finish.DisplayedWeapon);
        // The player now carries weapon 1, so the finish moves on to weapon 2.
        Assert.Equal(WeaponManager.Instance.Weapons[2].Prefab!.SceneObject.Name + "(Clone)", finish.DisplayedWeapon!.SceneObject.Name);
        Assert.Empty(place.Errors);
    }
}

/// <summary>
/// Calls HitTank on the carried sword with a tank built by hand, so the limit and the jump can be
/// tested exactly, without a run up to the finish.
/// </summary>
[Collection("Scene")]
public sealed class TankHitTests
{
    /// <summary>
    /// At damage 100 the limit is 715. A tank at z 5.8 has 50 x 5.8 + 425 = 715 and is cut; at 5.82
    /// it has 716 and wins the run.
    /// </summary>
    [Theory]
    [InlineData(5.8f, true)]
    [InlineData(5.82f, false)]
    public void A_tank_of_exactly_7_15_times_the_damage_is_cut_and_a_stronger_one_wins_the_run(float z, bool cut)
    {
        using var place = new RunScenePlace(save: new GameData { Coins = 10 });
        place.StartRun();
        var player = place.Game.Player!;
        FinishTests.SetDamage(player, 100f);
        var holder = place.Scene.CreateObject("Holder");
        var o = place.Scene.CreateObject("Tank");
        o.Transform.SetParent(holder.Transform, false);
        // The place is set before ResetTank, which arms the tank for where it stands in its
        // parent.
        o.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, z);
        var tank = o.AddComponent<MoneyTank>();
        tank.ResetTank();

        player.CurrentSword.HitTank(tank);

        Assert.Equal(!cut, o.ActiveSelf);
        Assert.Equal(cut ? GameStateName.GameInProgress : GameStateName.Win, place.State);
        // A cut tank of 715 pays 71, for 81 coins in all; the tank that wins the run pays nothing.
        Assert.Equal(cut ? 10 + (int)tank.Power / 10 : 10, place.Saved().Coins);
    }

    [Fact]
    public void A_player_up_in_a_jump_passes_a_weak_tank_without_cutting_it()
    {
        using var place = new RunScenePlace(save: new GameData { Coins = 10 });
        place.StartRun();
        var player = place.Game.Player!;
        FinishTests.SetDamage(player, 100f);
        var o = place.Scene.CreateObject("Tank");
        var tank = o.AddComponent<MoneyTank>();
        tank.ResetTank();
        // By height alone the player misses the tank: at z 0 its power is 425, well under the
        // limit of 715. It is neither cut nor does it end the run.
        player.Transform.LocalPosition = player.Transform.LocalPosition with { Y = 1.5f };

        player.CurrentSword.HitTank(tank);

        Assert.True(o.ActiveSelf);
        Assert.Equal(GameStateName.GameInProgress, place.State);
        Assert.Equal(10, DataManager.Instance.Coins);
    }
}
