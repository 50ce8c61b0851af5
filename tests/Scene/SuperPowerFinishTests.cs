using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class SuperPowerFinishTests
{
    /// <summary>
    /// A strike through three enemies carries the runner on with its sword out of hand for about two seconds: started
    /// just before the finish, that is past the whole tank row to the pickup.
    /// </summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(10f)]
    [InlineData(14f)]
    public void A_super_power_started_before_the_tanks_still_stops_at_the_first_tank_too_strong(float before)
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        place.FillMeter();
        var player = place.Place.Game.Player!;
        // 7.15 x 30 = 214.5: the tanks of 50 and 150 are cut, the one of 250 stops the runner.
        FinishTests.SetDamage(player, 30f);
        var runner = place.Place.Runner;
        Assert.True(place.StepUntil(() => place.Place.Levels.CurrentFinish is { MoneyTanks.Count: > 0 }, 3000));
        var finish = place.Place.Levels.CurrentFinish!;
        float first = finish.MoneyTanks[0].Transform.Position.Z;
        Assert.True(place.StepUntil(() => runner.Transform.Position.Z >= first - before, 3000));
        var marked = new[] { place.PlaceEnemy(-1.3f, 9f), place.PlaceEnemy(0f, 10f), place.PlaceEnemy(1.3f, 11f) };
        int coins = DataManager.Instance.Coins;

        place.Click("SuperPowerButton");
        place.DrawThrough(marked);
        Assert.True(place.StepUntil(() => place.Place.State != GameStateName.GameInProgress, 3000));

        Assert.Equal(GameStateName.Win, place.Place.State);
        Assert.Equal(0, WeaponManager.Instance.CurrentWeaponIndex);
        Assert.Equal(0, place.Place.Saved().WeaponIndex);
        var stopper = finish.MoneyTanks[2];
        Assert.Equal(250f, stopper.Power);
        Assert.Equal(new[] { false, false, true }, finish.MoneyTanks.Take(3).Select(t => t.SceneObject.ActiveSelf));
        Assert.True(runner.Transform.Position.Z < stopper.Transform.Position.Z, "the runner stopped short of the tank too strong for it");
        // The tanks of 50 and 150 pay 5 and 15 (the strike's own kills pay nothing).
        Assert.Equal(coins + 20, DataManager.Instance.Coins);
        Assert.Empty(place.Place.Errors);
    }

    [Fact]
    public void With_the_super_power_on_the_blade_in_hand_still_cuts_the_tanks_it_is_strong_enough_for_and_stops_at_the_next()
    {
        using var place = new RunScenePlace(save: new GameData { Coins = 10 });
        FinishTests.PlainLevels(place);
        place.StartRun();
        FinishTests.SetDamage(place.Game.Player!, 30f);
        place.Game.SuperPower!.SuperPowerActivated = true;
        Assert.True(place.Host.StepUntil(() => place.State != GameStateName.GameInProgress, 4000), "the run ends at the finish");

        Assert.Equal(GameStateName.Win, place.State);
        var finish = place.Levels.CurrentFinish!;
        Assert.Equal(new[] { false, false, true }, finish.MoneyTanks.Take(3).Select(t => t.SceneObject.ActiveSelf));
        Assert.Equal(30, place.Saved().Coins);
        Assert.Equal(0, place.Saved().WeaponIndex);
    }
}
