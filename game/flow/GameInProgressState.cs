using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>The run: puts the weapon in the runner's hand, starts the level and reports it to the publisher.</summary>
public class GameInProgressState : StatePanel
{
    internal ProgressBar? _progressBar;

    public override string GetName() => GameStateName.GameInProgress;

    public override void Enter(GameManager.GameState? from)
    {
        // The win screen's next level skips the loadout screen and with it the clean-up of the last run.
        if (from is WinState) manager?.PrepareNextRun();
        manager?.Player?.SetWeapons(1);
        base.Enter(from);
        _progressBar?.Refresh();
        manager?.StartGame();
        World.Services.Publisher.LevelStarted(DataManager.Instance.Level);
    }

    /// <summary>Bound to a button: shows the win screen, which plays the win sound.</summary>
    public void Win() => manager?.SwitchState(GameStateName.Win);

    public void GameOver() => manager?.SwitchState(GameStateName.GameOver);
}
