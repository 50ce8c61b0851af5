using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class WinCountUpTests
{
    /// <summary>A won level with 300 coins at a multiplier of 2: the count-up goes from 300 to 600.</summary>
    private static (RunScenePlace place, WinState win) Won()
    {
        var place = new RunScenePlace();
        place.StartRun();
        DataManager.Instance.Income = 2f;
        ScoreManager.Instance.AddCoins(300, null);
        place.Game.SwitchState(GameStateName.Win);
        return (place, (WinState)place.Game.FindState(GameStateName.Win)!);
    }

    // Frames after the win: before the multiplier has popped in, while the coins count, near the end.
    [Theory]
    [InlineData(5)]
    [InlineData(75)]
    [InlineData(110)]
    public void A_tap_anywhere_during_the_count_up_ends_it_at_once_on_the_final_amount(int tapFrame)
    {
        var (place, win) = Won();
        using var _ = place;
        place.Host.Step(tapFrame);
        Assert.True(win.IsCounting);
        Assert.False(win.NextLevelButton!.SceneObject.ActiveSelf);

        place.Script.Enqueue("press 540 300\nrelease");
        place.Host.Step(1);
        Assert.False(win.IsCounting);
        Assert.Equal("600", win.CoinText!.Value);
        Assert.True(win.NextLevelButton.SceneObject.ActiveSelf);
        Assert.False(win.MultiplyText!.SceneObject.ActiveSelf);

        // Nothing left running changes the amount, and the tap's release did not press the button that appeared.
        place.Host.Step(240);
        Assert.Equal("600", win.CoinText.Value);
        Assert.Equal(600, ScoreManager.Instance.GetCurrentCoin());
        Assert.Equal(GameStateName.Win, place.State);
    }

    [Fact]
    public void Left_alone_the_count_up_ends_on_the_same_amount_and_shows_the_next_level_button()
    {
        var (place, win) = Won();
        using var _ = place;
        Assert.True(place.Host.StepUntil(() => !win.IsCounting, 400));
        Assert.Equal("600", win.CoinText!.Value);
        Assert.True(win.NextLevelButton!.SceneObject.ActiveSelf);
        place.Script.Enqueue("press 540 300\nrelease");
        place.Host.Step(3);
        Assert.Equal("600", win.CoinText.Value);
        Assert.Equal(600, ScoreManager.Instance.GetCurrentCoin());
    }
}
