/*
 * Checks the texts and colours that tell the player how strong things are. The formatting tests
 * call RunStats directly with fixed values. The scene tests change a value on the player, an enemy
 * or the save, step the scene, and then read the label or its colour. Colour checks include ties,
 * which count as beaten.
 */
using Trellan.Platform;
using Trellan.Tests.Combat;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>The numbers that decide a run are on screen: damage and health, and the power numbers coloured against the damage.</summary>
[Collection("Scene")]
public sealed class RunNumbersTests
{
    [Fact]
    public void The_hud_shows_damage_over_the_runner_and_health_as_left_over_maximum_and_the_loadout_hides_the_badge()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var player = place.Game.Player!;
        var stats = place.Game.RunStats!;
        // The expected texts come from the same RunStats.Number the formatting test covers, so
        // this test checks which values reach the labels, not how they are rounded.
        string damage = RunStats.Number(player.Damage);
        string full = RunStats.Number(player.Health);
        Assert.Equal(damage, stats.DamageValue);
        Assert.Equal(damage, stats.OverHeadValue);
        Assert.Equal(full + " / " + full, stats.HealthValue);
        Assert.True(stats._overHeadText!.SceneObject.ActiveInHierarchy);

        player.HitEnemy();
        place.Host.Step();
        // Player.Health is read after the hit and still serves as the full value, so a hit must
        // not lower it; only the left-hand number drops, by 5.
        Assert.Equal(RunStats.Number(player.Health - 5f) + " / " + full, stats.HealthValue);

        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step();
        Assert.False(stats._overHeadText.SceneObject.ActiveInHierarchy, "no damage badge over the runner off the run");
    }

    /// <summary>
    /// 24.97 is 0.03 from 25 and becomes whole, while 12.5 is half a unit from a whole number and
    /// keeps its decimal. -0.02 must read "0" without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(25f, "25")]
    [InlineData(12.5f, "12.5")]
    [InlineData(24.97f, "25")]
    [InlineData(-0.02f, "0")]
    public void A_number_on_the_hud_is_whole_when_it_is_within_a_twentieth_of_one_else_it_keeps_one_decimal(float value, string text) =>
        Assert.Equal(text, RunStats.Number(value));

    /// <summary>
    /// Each side is formatted on its own, so one can have a decimal while the other has none.
    /// Health below zero is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(80f, 100f, "80 / 100")]
    [InlineData(12.5f, 100f, "12.5 / 100")]
    [InlineData(80f, 100.5f, "80 / 100.5")]
    [InlineData(-5f, 100f, "0 / 100")]
    public void The_health_label_reads_left_over_maximum_with_a_decimal_where_one_has_it(float health, float max, string text) =>
        Assert.Equal(text, RunStats.HealthText(health, max));

    [Fact]
    public void A_label_text_shown_before_is_handed_out_again_without_a_new_string()
    {
        // Texts no other test shows, so the first call makes them here.
        string percent = RunStats.Percent(7.77f), health = RunStats.HealthText(777f, 778f), change = RunStats.ChangeText(GateTypes.Range, 77);
        Assert.Equal(("777%", "777 / 778", "+770% RANGE"), (percent, health, change));
        (string, string, string) again = default;
        long bytes = 0;
        // The second round is measured: the first may still compile the measuring itself.
        for (int round = 0; round < 2; round++)
        {
            // The counter covers only this thread, so work on other threads cannot disturb it. The
            // tuple is a value type, so storing the three results adds nothing to the count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            again = (RunStats.Percent(7.77f), RunStats.HealthText(777f, 778f), RunStats.ChangeText(GateTypes.Range, 77));
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0L, bytes);
        // Compares references: an equal text in a new string would fail.
        Assert.Same(percent, again.Item1);
        Assert.Same(health, again.Item2);
        Assert.Same(change, again.Item3);
    }

    /// <summary>
    /// Fire rate and range show ten percent per count, so -2 reads "-20%", while damage shows the
    /// count itself. A count of zero takes the plus sign and the gain colour.
    /// </summary>
    [Theory]
    [InlineData(GateTypes.Damage, 5, "+5 DAMAGE", true)]
    [InlineData(GateTypes.Damage, 0, "+0 DAMAGE", true)]
    [InlineData(GateTypes.FireRate, 3, "+30% FIRE RATE", true)]
    [InlineData(GateTypes.Range, -2, "-20% RANGE", false)]
    public void A_gate_shows_its_change_in_the_colour_of_its_sign_and_the_text_goes_once_faded(GateTypes type, int count, string text, bool gain)
    {
        using var place = new RunScenePlace();
        place.StartRun();
        place.NoObstacles();
        var stats = place.Game.RunStats!;
        stats.GatePassed(type, count);
        Assert.Equal(text, stats.ChangeValue);
        // Alpha is set to 1 before comparing because the text fades; only the colour itself
        // matters here.
        Assert.Equal(gain ? RunStats.Gain : RunStats.Loss, stats._changeText!.Color with { A = 1f });
        place.Seconds(RunStats.ChangeSeconds + 0.2f);
        Assert.Equal("", stats.ChangeValue);
    }

    [Fact]
    public void An_enemys_number_is_green_while_the_sword_beats_it_and_red_once_it_is_stronger_and_follows_a_gate()
    {
        using var place = new EnemyPlace();
        float damage = place.Player.Damage;
        var weak = place.Take(ahead: 40f, x: -1.3f);
        // Power equal to the damage is a tie, which must be green. The strong enemy starts 3
        // above, so the +3 gate brings it to a tie as well. The -4 gate then leaves the damage at
        // 1 below its start, under the weak enemy's power, which turns red.
        weak.Power = weak.MaxPower = damage;
        var strong = place.Take(ahead: 40f, x: 1.3f);
        strong.Power = strong.MaxPower = damage + 3f;
        place.Run.Host.Step();
        Assert.Equal(StrengthColors.Beaten, weak._powerText!.Color);
        Assert.Equal(StrengthColors.Stronger, strong._powerText!.Color);

        place.Player.HitGate(GateTypes.Damage, 3);
        place.Run.Host.Step();
        Assert.Equal(StrengthColors.Beaten, strong._powerText.Color);
        place.Run.Host.Step(70);
        place.Player.HitGate(GateTypes.Damage, -4);
        place.Run.Host.Step();
        Assert.Equal(StrengthColors.Stronger, weak._powerText.Color);
    }

    [Theory]
    [InlineData(0, 20f)]
    [InlineData(2, 100f)]
    public void A_money_tanks_number_is_green_up_to_7_15_times_the_damage_and_red_above(int index, float damage)
    {
        using var place = new RunScenePlace(save: new GameData { WeaponIndex = index });
        FinishTests.PlainLevels(place);
        place.StartRun();
        FinishTests.SetDamage(place.Game.Player!, damage);
        // Waiting for the finish alone is not enough: the tanks need a power above zero before
        // their colours can be judged.
        Assert.True(place.Host.StepUntil(() => place.Levels.CurrentFinish is { } f && f.MoneyTanks.All(t => t.Power > 0f), 4000),
            "the finish is laid");
        place.Host.Step();
        var tanks = place.Levels.CurrentFinish!.MoneyTanks;
        // Requires a tank on each side of the limit so that the loop below meets both colours. The
        // limit is 143 for a damage of 20 and 715 for a damage of 100.
        Assert.Contains(tanks, t => t.Power <= 7.15f * damage);
        Assert.Contains(tanks, t => t.Power > 7.15f * damage);
        foreach (var tank in tanks)
            Assert.Equal(StrengthColors.For(tank.Power <= 7.15f * damage), tank._powerText!.Color);
    }
}
