/*
 * Places gates on the runner's lane, lets the run pass through them and checks the player's
 * numbers, the stats shown on screen and what the sword can then beat. PlaceGate takes a gate from
 * the level's pool and PassGate steps until it counts as passed; tests of the bare arithmetic call
 * HitGate or StepMultiplier instead. What a gate changes lasts for the run, so two tests start a
 * second run and look for anything left over.
 */
using System.Numerics;
using Trellan.Platform;
using Trellan.Tests.Combat;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>Gates passed on the real track change the run's damage, blade length and meter rate, and show it.</summary>
[Collection("Scene")]
public sealed class GateEffectTests
{
    /// <summary>A gate of <paramref name="type"/> and <paramref name="count"/> on the runner's lane, <paramref name="ahead"/> units on.</summary>
    internal static NewGate PlaceGate(RunScenePlace place, GateTypes type, int count, float ahead)
    {
        var runner = place.Runner.Transform.Position;
        var o = place.Levels.Pools["Gate"].Get(new Vector3(runner.X, RunTuning.RoadTop, runner.Z + ahead));
        var gate = o.GetComponent<NewGate>()!;
        // Type and count are set after the gate leaves the pool, so they replace whatever its last
        // use left.
        gate.SetGateType(type);
        gate.SetCount(count);
        return gate;
    }

    /// <summary>
    /// A gate that is not passed within 120 steps fails the test here, before its effect is
    /// checked.
    /// </summary>
    private static void PassGate(RunScenePlace place, NewGate gate) =>
        Assert.True(place.Host.StepUntil(() => gate.Passed, 120), "the runner passes the gate");

    [Fact]
    public void A_damage_plus_5_gate_raises_the_runs_damage_by_5_and_the_tank_that_stopped_the_sword_is_then_cut()
    {
        using var place = new RunScenePlace(save: new GameData { WeaponIndex = 0 });
        FinishTests.PlainLevels(place);
        place.StartRun();
        var player = place.Game.Player!;
        FinishTests.SetDamage(player, 20f);
        // At 20 the tank of 150 is too strong (150 > 7.15 x 20 = 143); at 25 it is not (178.75).
        Assert.True(150f > Weapon.TankStrengthFactor * 20f && 150f <= Weapon.TankStrengthFactor * 25f);
        var gate = PlaceGate(place, GateTypes.Damage, 5, 10f);

        PassGate(place, gate);
        Assert.Equal(25f, player.Damage);
        // The gate's 5 go to the run's damage and leave the sword's own damage at 20.
        Assert.Equal(20f, player.SwordDamage);
        var stats = place.Game.RunStats!;
        Assert.Equal("25", stats.DamageValue);
        Assert.Equal("+5 DAMAGE", stats.ChangeValue);
        Assert.Same(stats._damageText, stats.Popped);
        Assert.True(stats._damageText!.Transform.LocalScale.X > 1.2f, "the damage number pops");

        Assert.True(place.Host.StepUntil(() => place.State != GameStateName.GameInProgress, 4000), "the run ends at the finish");
        var finish = place.Levels.CurrentFinish!;
        var tank150 = finish.MoneyTanks.Single(t => t.Power == 150f);
        Assert.False(tank150.SceneObject.ActiveSelf, "the tank of 150 is cut at damage 25");
        // The tanks of 50 and 150.
        Assert.Equal(2, finish.MoneyTanks.Count(t => !t.SceneObject.ActiveSelf));
        Assert.Empty(place.Errors);
    }

    [Fact]
    public void A_negative_damage_gate_lowers_the_runs_damage_and_an_enemy_the_sword_beat_before_is_knocked_back()
    {
        using var place = new EnemyPlace();
        var player = place.Player;
        float sword = player.Damage;
        var gate = PlaceGate(place.Run, GateTypes.Damage, -3, 6f);
        PassGate(place.Run, gate);
        Assert.Equal(sword - 3f, player.Damage);
        Assert.Equal(RunStats.Number(sword - 3f), place.Run.Game.RunStats!.DamageValue);
        Assert.Equal("-3 DAMAGE", place.Run.Game.RunStats!.ChangeValue);
        // The alpha is set to 1 before comparing, so the check is about the colour and not how far
        // the text has faded.
        Assert.Equal(RunStats.Loss, place.Run.Game.RunStats!._changeText!.Color with { A = 1f });

        var enemy = place.Take(ahead: 12f);
        // One below the sword's damage but above what the gate left: with a sword of 10 the enemy
        // has 9 and the run 7.
        enemy.Power = enemy.MaxPower = sword - 1f;
        // The drop in power shows that the blade landed; the enemy then has to be still in the
        // level and not stuck on the sword.
        Assert.True(place.Run.Host.StepUntil(() => enemy.Power < sword - 1f, 120), "the blade reaches the enemy");
        Assert.Contains(enemy, place.Run.Levels.Enemies);
        Assert.DoesNotContain(enemy, place.Sword.EnemiesOnSword);
    }

    /// <summary>
    /// 10 - 10 would be 0 and is held at 1, while 10 - 4 gives a plain 6. Damage that is already 0
    /// stays 0, so the floor does not raise it.
    /// </summary>
    [Theory]
    [InlineData(10f, -10, 1f)]
    [InlineData(10f, -9, 1f)]
    [InlineData(10f, -4, 6f)]
    [InlineData(10f, 9, 19f)]
    [InlineData(0f, -5, 0f)]
    public void A_damage_gate_adds_its_count_but_never_takes_the_damage_below_1(float sword, int count, float damage)
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var player = place.Game.Player!;
        FinishTests.SetDamage(player, sword);
        player.HitGate(GateTypes.Damage, count);
        Assert.Equal(damage, player.Damage);
    }

    /// <summary>
    /// Each point is worth 0.1: 1 + 0.5 = 1.5 and 1 - 0.3 = 0.7. Outside the bounds the result is
    /// held: 1 - 0.9 becomes 0.5, 1.8 + 0.5 becomes 2 and 2.5 + 0.9 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 5, 2f, 1.5f)]
    [InlineData(1f, -3, 2f, 0.7f)]
    [InlineData(1f, -9, 2f, 0.5f)]
    [InlineData(1.8f, 5, 2f, 2f)]
    [InlineData(2.5f, 9, 3f, 3f)]
    public void Range_and_fire_rate_move_by_a_tenth_a_point_within_their_bounds(float current, int count, float max, float next) =>
        Assert.Equal(next, Player.StepMultiplier(current, count, 0.5f, max), 3);

    [Fact]
    public void A_range_gate_stretches_the_carried_blade_and_shows_the_new_range()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        place.NoObstacles();
        var player = place.Game.Player!;
        var sword = player.CurrentSword.Transform;
        float z = sword.LocalScale.Z;
        var gate = PlaceGate(place, GateTypes.Range, 5, 8f);
        PassGate(place, gate);
        // The blade stretches over several frames, so its length is read half a second later.
        place.Seconds(0.5f);
        Assert.Equal(1.5f, player.RangeMultiplier, 3);
        Assert.Equal(z * 1.5f, sword.LocalScale.Z, 3);
        Assert.Equal("150%", place.Game.RunStats!.RangeValue);
        Assert.Equal("+50% RANGE", place.Game.RunStats!.ChangeValue);
    }

    [Fact]
    public void A_fire_rate_gate_makes_each_kill_count_more_on_the_super_power_meter()
    {
        using var place = new RunScenePlace(level: 3);
        place.StartRun();
        place.NoObstacles();
        var player = place.Game.Player!;
        var power = place.Game.SuperPower!;
        var gate = PlaceGate(place, GateTypes.FireRate, 5, 8f);
        PassGate(place, gate);
        Assert.Equal("150%", place.Game.RunStats!.FireRateValue);
        power.Increase();
        power.Increase();
        // Two kills at a rate of 1.5 count as 3.
        Assert.Equal(3f, power._currentKillCount, 3);
        Assert.Equal(1.5f, player.FireRateMultiplier, 3);
    }

    [Fact]
    public void A_passed_gate_lights_up_and_bumps_for_a_moment_before_it_leaves_and_the_next_run_starts_from_the_sword()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        place.NoObstacles();
        var player = place.Game.Player!;
        float sword = player.Damage;
        var gate = PlaceGate(place, GateTypes.Damage, 4, 8f);
        var glass = gate.Transform.Find("Glass")!.SceneObject.GetComponent<MeshRenderer>()!;
        PassGate(place, gate);
        // Read a few frames after the pass, while the bump is under way and before the gate goes
        // back to its pool.
        place.Host.Step(3);
        Assert.True(gate.SceneObject.ActiveSelf, "the passed gate stays a moment");
        Assert.Equal("GlassPassedPositive", glass.SharedMaterial!.Name);
        Assert.True(gate.Transform.LocalScale.X > 1.05f, "it bumps");
        Assert.True(place.Host.StepUntil(() => !gate.SceneObject.ActiveSelf, 40), "then it goes back to its pool");

        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step();
        place.StartRun();
        // The 4 points of damage from the gate are gone: the second run starts from the sword's
        // damage, with both multipliers at 1.
        Assert.Equal(sword, player.Damage);
        Assert.Equal(1f, player.RangeMultiplier);
        Assert.Equal(1f, player.FireRateMultiplier);
        Assert.Equal(RunStats.Number(sword), place.Game.RunStats!.DamageValue);
    }

    [Fact]
    public void A_blade_still_stretching_when_the_run_ends_starts_the_next_run_at_its_own_length()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var player = place.Game.Player!;
        float z = player.CurrentSword.Transform.LocalScale.Z;
        player.HitGate(GateTypes.Range, 9);
        // Two frames are too few for the stretch to finish, so the run is stopped in the middle of
        // it.
        place.Host.Step(2);
        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step();
        place.StartRun();
        // Half a second is long enough for a stretch left from the first run to show in the
        // length.
        place.Seconds(0.5f);
        Assert.Equal(z, player.CurrentSword.Transform.LocalScale.Z, 4);
    }
}
