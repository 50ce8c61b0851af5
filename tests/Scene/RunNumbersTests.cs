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
        string damage = RunStats.Number(player.Damage);
        string full = RunStats.Number(player.Health);
        Assert.Equal(damage, stats.DamageValue);
        Assert.Equal(damage, stats.OverHeadValue);
        Assert.Equal(full + " / " + full, stats.HealthValue);
        Assert.True(stats._overHeadText!.SceneObject.ActiveInHierarchy);

        player.HitEnemy();
        place.Host.Step();
        Assert.Equal(RunStats.Number(player.Health - 5f) + " / " + full, stats.HealthValue);

        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step();
        Assert.False(stats._overHeadText.SceneObject.ActiveInHierarchy, "no damage badge over the runner off the run");
    }

    [Fact]
    public void An_enemys_number_is_green_while_the_sword_beats_it_and_red_once_it_is_stronger_and_follows_a_gate()
    {
        using var place = new EnemyPlace();
        float damage = place.Player.Damage;
        var weak = place.Take(ahead: 40f, x: -1.3f);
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
        Assert.True(place.Host.StepUntil(() => place.Levels.CurrentFinish is { } f && f.MoneyTanks.All(t => t.Power > 0f), 4000),
            "the finish is laid");
        place.Host.Step();
        var tanks = place.Levels.CurrentFinish!.MoneyTanks;
        Assert.Contains(tanks, t => t.Power <= 7.15f * damage);
        Assert.Contains(tanks, t => t.Power > 7.15f * damage);
        foreach (var tank in tanks)
            Assert.Equal(StrengthColors.For(tank.Power <= 7.15f * damage), tank._powerText!.Color);
    }
}
