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
        Assert.True(win._skipHint!.ActiveSelf);
        Assert.Equal("COINS EARNED", SceneProbes.FindActive(place.Scene, "CoinCaption")?.GetComponent<Text>()?.Value);

        place.Script.Enqueue("press 540 300\nrelease");
        place.Host.Step(1);
        Assert.False(win.IsCounting);
        Assert.Equal("600", win.CoinText!.Value);
        Assert.True(win.NextLevelButton.SceneObject.ActiveSelf);
        Assert.False(win.MultiplyText!.SceneObject.ActiveSelf);
        Assert.False(win._skipHint.ActiveSelf);

        // Nothing left running changes the amount, and the tap's release did not press the button that appeared.
        place.Host.Step(240);
        Assert.Equal("600", win.CoinText.Value);
        Assert.Equal(600, ScoreManager.Instance.GetCurrentCoin());
        Assert.Equal(GameStateName.Win, place.State);
    }

    // The count-up's pace: about sixty frames whatever the amount, one coin a frame below sixty, ending exactly on the target.
    [Theory]
    [InlineData(0, 30, 1)]
    [InlineData(0, 59, 1)]
    [InlineData(0, 61, 1)]
    [InlineData(0, 600, 10)]
    [InlineData(0, 119, 1)] // a sixtieth of 119 is 1, a fifty-ninth 2
    [InlineData(0, 120, 2)] // a sixtieth of 120 is 2, a sixty-first 1
    [InlineData(300, 600, 5)] // the pace is set by what is left to count, not by the whole amount
    [InlineData(50, 20, 0)]
    public void The_count_up_shows_each_step_once_a_frame_and_ends_on_the_target(int from, int to, int step)
    {
        var (place, win) = Won();
        using var _ = place;
        place.Host.Step(200);
        win.CoinText!.Value = from.ToString();
        win.StartSequence(win.IncrementNumber(to));
        var shown = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            place.Host.Step(1);
            int v = int.Parse(win.CoinText.Value);
            if (shown.Count == 0 || shown[^1] != v) shown.Add(v);
        }
        Assert.Equal(to, shown[^1]);
        if (step == 0) Assert.Equal(new[] { to }, shown);
        else
        {
            for (int i = 1; i + 1 < shown.Count; i++) Assert.Equal(step, shown[i] - shown[i - 1]);
            Assert.Equal(from, shown[0]);
            // The last step may be short but never skips a frame's value: each amount before the target is seen.
            Assert.InRange(shown[^1] - shown[^2], 1, step);
        }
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

    [Theory]
    [InlineData(1f, "x1.0")]
    [InlineData(1.5f, "x1.5")]
    public void The_multiplier_label_shows_the_income_with_one_decimal(float income, string label)
    {
        using var place = new RunScenePlace();
        place.StartRun();
        DataManager.Instance.Income = income;
        place.Game.SwitchState(GameStateName.Win);
        var win = (WinState)place.Game.FindState(GameStateName.Win)!;
        place.Host.Step(5);
        Assert.True(win.MultiplyText!.SceneObject.ActiveSelf);
        Assert.Equal(label, win.MultiplyText.Value);
    }

    [Fact]
    public void Leaving_the_win_screen_mid_count_stops_the_count()
    {
        var (place, win) = Won();
        using var _ = place;
        Assert.True(place.Host.StepUntil(() => win.CoinText!.Value != "300" && win.CoinText.Value != "600", 200), "the count-up runs");
        place.Game.SwitchState(GameStateName.Loadout);
        string left = win.CoinText!.Value;
        place.Host.Step(120);
        Assert.Equal(left, win.CoinText.Value);
        Assert.False(win.NextLevelButton!.SceneObject.ActiveSelf);
    }
}
