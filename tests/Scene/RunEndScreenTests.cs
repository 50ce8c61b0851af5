/*
 * Drives a run to its end, by switching the state directly or by the R key, and checks what
 * follows: screen text, publisher events, haptics and the level number. Button presses go through
 * the script queue: a test enqueues the lines, Host.Run plays them, and only then does
 * Script.Failure tell whether a click or an expected state failed.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class RunEndScreenTests
{
    private static PublisherSdkStandIn Publisher(RunScenePlace place) => (PublisherSdkStandIn)place.Scene.Services.Publisher;

    [Fact]
    public void Losing_shows_the_game_over_screen_fires_one_haptic_and_restart_goes_home_on_the_same_level()
    {
        using var place = new RunScenePlace(level: 3);
        place.StartRun();
        Assert.Contains(("started", 3), Publisher(place).Events);
        // The state is switched directly, so the one haptic counted next comes from losing itself
        // and not from a collision on the way.
        place.Game.SwitchState(GameStateName.GameOver);
        Assert.Equal(1, place.Scene.Services.Haptics.ImpactCount);
        Assert.Contains(("failed", 3), Publisher(place).Events);
        Assert.False(place.Runner.Enabled);

        place.Script.Enqueue("click RestartButton\nwait 2\nexpect-state Loadout");
        place.Host.Run(null);
        Assert.Null(place.Script.Failure);
        Assert.Equal(3, DataManager.Instance.Level);
        Assert.Empty(place.Errors);
    }

    /// <summary>
    /// Both buttons must raise the level from 3 to 4; they differ only in the state they lead to.
    /// </summary>
    [Theory]
    [InlineData("NextLevelButton", GameStateName.GameInProgress)]
    [InlineData("GoLoadoutButton", GameStateName.Loadout)]
    public void Winning_shows_the_level_completed_and_either_button_raises_and_saves_the_level(string button, string next)
    {
        using var place = new RunScenePlace(level: 3);
        place.StartRun();
        place.Game.SwitchState(GameStateName.Win);
        var win = (WinState)place.Game.FindState(GameStateName.Win)!;
        Assert.Equal("LEVEL 3\nCOMPLETED!", win.LevelComplate!.Value);
        Assert.Contains(("completed", 3), Publisher(place).Events);

        // The next-level button shows once the coin count-up is done (about three seconds).
        place.Script.Enqueue($"wait 200\nclick {button}\nwait 2\nexpect-state {next}");
        place.Host.Run(null);
        Assert.Null(place.Script.Failure);
        Assert.Equal(4, DataManager.Instance.Level);
        // A second DataManager reads the save from the run's folder, so this 4 has to come from
        // disk and not from the instance in memory.
        var saved = new DataManager();
        Assert.Equal(TrellanEngine.Scripts.Managers.Helpers.SaveReadStatus.Loaded, saved.LoadDataReadOnly(place.Dir).Result.Status);
        Assert.Equal(4, saved.Level);
    }
}

[Collection("Scene")]
public sealed class WinShortcutTests
{
    [Fact]
    public void The_R_key_ends_the_run_as_won()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        place.Script.Enqueue("key R\nwait 1\nexpect-state Win");
        place.Host.Run(null);
        Assert.Null(place.Script.Failure);
    }
}
