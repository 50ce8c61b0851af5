/*
 * Wins three times in a row on one scene, so that anything left over from an earlier win screen
 * would show in the next round. Between wins the run restarts either straight from the win screen
 * or by way of the loadout.
 */
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>Every win screen, not only the first, holds NEXT LEVEL back until its coins have counted up.</summary>
[Collection("Scene")]
public sealed class WinAgainTests
{
    [Theory]
    [InlineData(GameStateName.GameInProgress)]
    [InlineData(GameStateName.Loadout)]
    public void Next_level_stays_hidden_during_the_count_up_of_every_win(string between)
    {
        using var place = new RunScenePlace();
        var win = (WinState)place.Game.FindState(GameStateName.Win)!;
        place.StartRun();
        for (int round = 1; round <= 3; round++)
        {
            // Gives the win screen something to count; half a second later the count must still be
            // running.
            ScoreManager.Instance.AddCoins(300, null);
            place.Game.SwitchState(GameStateName.Win);
            place.Host.Step(30);
            Assert.True(win.IsCounting);
            // The round number doubles as the level, so this also shows that each pass moved on by
            // exactly one level.
            Assert.Equal($"LEVEL {round}\nCOMPLETED!", win.LevelComplate!.Value);
            Assert.True(win._skipHint!.ActiveSelf, $"win {round}: the skip hint shows during the count-up");
            Assert.False(win.NextLevelButton!.SceneObject.ActiveSelf, $"win {round}: NEXT LEVEL shows during the count-up");
            // A click where the button stands does not skip to the next level.
            place.Script.Enqueue("click NextLevelButton");
            place.Host.Step(3);
            Assert.Equal(GameStateName.Win, place.State);
            Assert.True(place.Host.StepUntil(() => win.NextLevelButton.SceneObject.ActiveSelf, 600), $"win {round}: NEXT LEVEL comes");
            // NextLevel leads into the next run by itself, while the loadout needs a fresh start.
            if (between == GameStateName.GameInProgress) win.NextLevel();
            else
            {
                win.GoLoadout();
                place.Host.Step(2);
                place.StartRun();
            }
            place.Host.Step(5);
            Assert.Equal(GameStateName.GameInProgress, place.State);
        }
    }
}
