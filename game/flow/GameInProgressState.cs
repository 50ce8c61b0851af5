using TrellanEngine.Scripts.Variables;

/// <summary>The run.</summary>
public class GameInProgressState : StatePanel
{
    public override string GetName() => GameStateName.GameInProgress;

    public override void Enter(TrellanEngine.Scripts.Managers.GameManager.GameState? from)
    {
        base.Enter(from);
        manager?.StartGame();
    }

    public void Win() => manager?.SwitchState(GameStateName.Win);
    public void GameOver() => manager?.SwitchState(GameStateName.GameOver);
}
