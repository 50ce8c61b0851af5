/*
 * Checks the money and progress side of a run: the player's balance in DataManager, the level's
 * own count in ScoreManager, their labels, the multipliers, the progress bar and the win screen's
 * count-up. Most tests build a RunScenePlace, set values on the singletons after that, then call
 * the manager or step frames and read labels or fills. The values belong to the live scene, so
 * they must be set after the place is built.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>
/// Sharing the "Scene" collection keeps xUnit from running these beside other tests that use the
/// same singletons.
/// </summary>
[Collection("Scene")]
public sealed class ScoreTests
{
    [Fact]
    public void Earned_coins_go_to_the_balance_and_the_level_count_and_both_labels_show_them()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var data = DataManager.Instance;
        var score = ScoreManager.Instance;
        data.Coins = 100;
        foreach (int earned in new[] { 12, 30 })
        {
            // What the weapon does when it cuts something worth coins.
            data.AddCoins(earned, true);
            // The label is refreshed after the balance has grown but before the level count does.
            // The last round therefore writes 100 + 12 + 30 = 142.
            score.SetCoinText();
            score.AddCoins(earned);
        }
        Assert.Equal(142, data.Coins);
        Assert.Equal(42, score.GetCurrentCoin());
        // The run's label shows the balance the player has, not the level's coins counted a second time.
        Assert.Equal("142", score._currentLevelCoinText!.Value);
        Assert.Equal("142", score._moneyText!.Value);
        // GetCoins adds the level's count to the balance, 142 + 42, although these coins are
        // already in the balance; it is not the figure the labels show.
        Assert.Equal(184, score.GetCoins());
    }

    [Fact]
    public void Leaving_the_loadout_screen_shows_the_balance_on_both_labels()
    {
        using var place = new RunScenePlace();
        place.Host.Step();
        // Set straight on the data, which leaves the labels alone, so 77 can reach them only
        // through the start of the run.
        DataManager.Instance.Coins = 77;
        place.StartRun();
        Assert.Equal("77", ScoreManager.Instance._moneyText!.Value);
        Assert.Equal("77", ScoreManager.Instance._currentLevelCoinText!.Value);
    }

    /// <summary>
    /// 5 x 1.5 = 7.5 goes up to 8, while 7 x 1.5 = 10.5 goes down to 10.
    /// </summary>
    [Theory]
    [InlineData(5, 1.5f, 8)]
    [InlineData(7, 1.5f, 10)]
    [InlineData(3, 1f, 3)]
    public void Multiplying_rounds_halves_to_the_even_neighbour(int coins, float income, int expected)
    {
        using var place = new RunScenePlace(level: 2);
        place.StartRun();
        DataManager.Instance.Income = income;
        ScoreManager.Instance.AddCoins(coins);
        ScoreManager.Instance.MultiplyCoins();
        Assert.Equal(expected, ScoreManager.Instance.GetCurrentCoin());
    }

    /// <summary>
    /// Level 5 is an infinite one, so its 3 is dropped and the income of 1.2 stands alone; on level
    /// 2 the same numbers give 3 x 1.2 = 3.6.
    /// </summary>
    [Theory]
    [InlineData(5, 3f, 1.2f, 1.2f)]
    [InlineData(2, 3f, 1.2f, 3.6f)] // a plain level's own multiplier times the income
    [InlineData(2, 0f, 1.2f, 1.2f)] // a level without a multiplier counts as 1
    public void On_an_infinite_level_the_level_multiplier_is_ignored(int level, float levelMultiplier, float income, float multiplier)
    {
        using var place = new RunScenePlace(level: level);
        ScoreManager.Instance.SetCurrentLevelMultiplier(levelMultiplier);
        DataManager.Instance.Income = income;
        Assert.Equal(multiplier, ScoreManager.Instance.Multiplier, 5);
    }

    /// <summary>
    /// Level 1 gives 180 and each level up to 6 in these cases fits 20 more: 180 + 4 x 20 = 260.
    /// Level 0 does not continue downwards to 160 but gives 280.
    /// </summary>
    [Theory]
    [InlineData(1, 180f)]
    [InlineData(5, 260f)]
    [InlineData(6, 280f)]
    [InlineData(0, 280f)]
    public void The_finish_distance_grows_with_the_level(int level, float distance) =>
        Assert.Equal(distance, ProgressBar.FinishDistance(level));

    [Fact]
    public void The_progress_bar_fills_only_during_a_run_and_empties_when_shown_again()
    {
        using var place = new RunScenePlace();
        var bar = place.Scene.FindFirstActive<ProgressBar>();
        Assert.Null(bar);
        place.StartRun();
        bar = place.Scene.FindFirstActive<ProgressBar>()!;
        place.Seconds(2f);
        float fill = bar._progressImage!.FillAmount;
        Assert.InRange(fill, 0.05f, 0.2f);
        // The bar reads the runner in its own frame step, so it may be up to one frame of running behind.
        float z = place.Runner.Transform.Position.Z;
        Assert.InRange(fill * 180f, z - RunTuning.ForwardSpeed * HeadlessHost.FrameTime - 1e-3f, z + 1e-3f);
        place.Game.SwitchState(GameStateName.GameOver);
        place.Seconds(1f);
        Assert.Equal(0f, bar._progressImage.FillAmount);

        // Shown again outside a run, with the runner still far down the road: it stays empty.
        for (var t = bar.Transform; t != null; t = t.Parent) t.SceneObject.SetActive(true);
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        place.Seconds(0.5f);
        Assert.True(place.Runner.Transform.Position.Z > 10f);
        Assert.Equal(0f, bar._progressImage.FillAmount);
    }

    [Fact]
    public void A_progress_bar_hidden_and_shown_again_starts_empty()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var bar = place.Scene.FindFirstActive<ProgressBar>()!;
        place.Seconds(2f);
        Assert.True(bar._progressImage!.FillAmount > 0.05f);
        place.Game.SwitchState(GameStateName.GameOver);
        bar.SceneObject.SetActive(false);
        bar.SceneObject.SetActive(true);
        Assert.Equal(0f, bar._progressImage.FillAmount);
    }

    /// <summary>
    /// The step is about a sixtieth of the target, 600 / 60 = 10, and at least 1, so a target of 30
    /// still moves.
    /// </summary>
    [Theory]
    [InlineData(30, 1)]
    [InlineData(59, 1)]
    [InlineData(61, 1)]
    [InlineData(600, 10)]
    public void The_win_count_up_steps_so_it_takes_about_sixty_frames_and_ends_on_the_target(int target, int step)
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var win = (WinState)place.Game.FindState(GameStateName.Win)!;
        win.SceneObject.SetActive(true);
        win.CoinText!.Value = "0";
        var shown = new List<string>();
        win.StartSequence(win.IncrementNumber(target));
        for (int i = 0; i < 80; i++)
        {
            place.Host.Step();
            // Equal readings in a row are stored once, so shown[1] is the first step. Eighty
            // frames leave room for the 61 steps of the longest case.
            if (shown.Count == 0 || shown[^1] != win.CoinText.Value) shown.Add(win.CoinText.Value);
        }
        Assert.Equal("0", shown[0]);
        Assert.Equal(step.ToString(), shown[1]);
        Assert.Equal(target.ToString(), shown[^1]);
    }

    [Fact]
    public void The_count_up_to_a_target_below_the_shown_value_goes_straight_to_the_target()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var win = (WinState)place.Game.FindState(GameStateName.Win)!;
        win.SceneObject.SetActive(true);
        // Counting up from 500 could never meet 120, so the sequence must end at once; three
        // frames are enough to see it.
        win.CoinText!.Value = "500";
        win.StartSequence(win.IncrementNumber(120));
        place.Host.Step(3);
        Assert.Equal("120", win.CoinText.Value);
    }
}
