/*
 * Covers what happens around a win: the clean start of the next level, the progress bar's
 * visibility and the win sound. The tests win a run, or switch to the win state directly, and then
 * either click on to the next level by script or look at the sound. They compare the track, the
 * runner, the bar and the themes with what the new level should have, so state left over from the
 * last run shows up as a failure.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class NextLevelTests
{
    [Fact]
    public void Next_level_from_the_win_screen_starts_a_clean_run_at_the_start_that_lays_the_new_levels_roads_and_finish()
    {
        using var place = new RunScenePlace(seed: 11);
        // Strong enough for some tanks, not for the finish weapon: a sword won would lead to the loadout instead.
        var finish = FinishTests.RunToTheEnd(place, 20f);
        Assert.Equal(GameStateName.Win, place.State);
        // Copied, because the level manager's own list will hold the new run's roads by the time
        // it is compared.
        var oldRoads = new List<SceneObject>(place.Levels.CurrentRoads);
        var cut = finish.MoneyTanks.Where(t => !t.SceneObject.ActiveSelf).ToList();
        // Without a cut tank the later check that all tanks are back would prove nothing.
        Assert.NotEmpty(cut);
        Assert.False(((WinState)place.Game.CurrentState!).ShowsNewSword, "won at a tank");

        // The wait lets the count-up run out by itself, so the button is there to be clicked.
        place.Script.Enqueue("wait 200\nclick NextLevelButton");
        place.Host.Run(null);
        Assert.Null(place.Script.Failure);
        Assert.Equal(GameStateName.GameInProgress, place.State);
        Assert.Equal(2, place.Levels.CurrentLevel);

        // At the start, with an empty progress bar and the rig back with the runner.
        Assert.InRange(place.Runner.Transform.Position.Z, 0f, 0.5f);
        var bar = place.Scene.FindFirstActive<ProgressBar>()!;
        Assert.InRange(bar._progressImage!.FillAmount, 0f, 0.01f);
        float lead = place.Game.RoadSpawner!.Transform.Position.Z - place.Runner.Transform.Position.Z;
        // The spawner starts its lead ahead of the runner and may have moved on by 20 units for
        // each road laid at the start; 0.5 is slack for the first frames of running.
        Assert.InRange(lead, RunTuning.RoadSpawnerLead - 0.5f, RunTuning.RoadSpawnerLead + 20f * RunTuning.RoadSpawnCountAtStart + 0.5f);
        // Nothing of the last run is left on the track but what the new run laid again.
        foreach (var road in oldRoads)
            Assert.True(!road.ActiveSelf || place.Levels.CurrentRoads.Contains(road), $"{road.Name} of the last run is still out");
        Assert.All(place.Game.Player!.Weapons, w => Assert.True(w.SceneObject.ActiveInHierarchy));
        // Needed beside the check above, which would also pass on an empty list.
        Assert.Single(place.Game.Player!.Weapons);

        Assert.True(place.Host.StepUntil(() => place.Levels.Finished, 4000), "the new level reaches its finish");
        place.Host.Step(3);
        var laid = place.Levels.CurrentRoads;
        var planned = place.Levels.CurrentLevelData!.Roads;
        Assert.Equal(2, place.Levels.CurrentLevelData.Level);
        // The planned roads plus one for the finish, which is laid last.
        Assert.Equal(planned.Count + 1, laid.Count);
        // Laid roads are instances of the planned ones and carry the engine's "(Clone)" suffix, so
        // names match in order only with it added.
        for (int i = 0; i < planned.Count; i++) Assert.Equal(planned[i]!.Name + "(Clone)", laid[i].Name);
        Assert.Equal("Finish(Clone)", laid[^1].Name);
        Assert.True(laid[0].Transform.Position.Z < RunTuning.RoadSpawnerLead + RunTuning.RoadLength, $"the first road at {laid[0].Transform.Position.Z}");
        // The finish is set up afresh: every tank back, stronger ones further on.
        var newFinish = place.Levels.CurrentFinish!;
        Assert.All(newFinish.MoneyTanks, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Empty(place.Errors);
    }
}

/// <summary>
/// Reads the bar from the run state, which can be looked up by name even when another state is
/// current.
/// </summary>
[Collection("Scene")]
public sealed class ProgressBarShownTests
{
    /// <summary>
    /// Level 4 hides the bar only when made infinite by hand; level 5 hides it even after the flag
    /// was set to false.
    /// </summary>
    [Theory]
    [InlineData(4, false, true)]
    [InlineData(5, false, false)]
    [InlineData(4, true, false)]
    public void Every_run_start_shows_the_progress_bar_except_on_infinite_levels(int level, bool infinite, bool shown)
    {
        using var place = new RunScenePlace(level);
        place.Host.Step();
        place.Levels.SetInfinite(infinite);
        place.StartRun();
        var run = (GameInProgressState)place.Game.FindState(GameStateName.GameInProgress)!;
        Assert.Equal(shown, run._progressBar!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_bar_hidden_on_an_infinite_level_is_back_for_the_next_level()
    {
        using var place = new RunScenePlace(level: 5);
        place.StartRun();
        var run = (GameInProgressState)place.Game.FindState(GameStateName.GameInProgress)!;
        // The bar's own switch is off here, so the next run has to turn it on again.
        Assert.False(run._progressBar!.SceneObject.ActiveSelf);
        place.Game.SwitchState(GameStateName.Win);
        // The last wait gives the new run two frames to start before the bar is read.
        place.Script.Enqueue("wait 200\nclick NextLevelButton\nwait 2");
        place.Host.Run(null);
        Assert.Equal(6, place.Levels.CurrentLevel);
        Assert.True(run._progressBar.SceneObject.ActiveInHierarchy);
        // Level 6 opens the second theme, also without the loadout screen in between.
        var themes = place.Game.ThemeDataList;
        Assert.False(themes[0].Environment!.ActiveSelf);
        Assert.True(themes[1].Environment!.ActiveSelf);
        Assert.Equal("6", run._progressBar._levelText!.Value);
    }
}

/// <summary>
/// Wins by three routes, through the player, the run state and the game manager, which must all end
/// in a single sound.
/// </summary>
[Collection("Scene")]
public sealed class WinSoundTests
{
    [Theory]
    [InlineData("stuck")]
    [InlineData("button")]
    [InlineData("switch")]
    public void Every_way_of_winning_plays_the_win_sound_once(string how)
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var win = SoundManager.Instance.Win!;
        // The count must start at zero for the 1 below to mean this win.
        Assert.Equal(0, win.SimultaneousPlayCount);
        var gm = place.Game;
        if (how == "stuck") gm.Player!.Stuck(true);
        else if (how == "button") ((GameInProgressState)gm.CurrentState!).Win();
        else gm.SwitchState(GameStateName.Win);
        place.Host.Step();
        Assert.Equal(GameStateName.Win, place.State);
        // Exactly 1: a route that played the sound itself as well as through the win state would
        // give 2.
        Assert.Equal(1, win.SimultaneousPlayCount);
    }
}
