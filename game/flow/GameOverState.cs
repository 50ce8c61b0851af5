using TrellanEngine.Scripts.Variables;

/// <summary>The lost-run screen.</summary>
public class GameOverState : StatePanel
{
    public override string GetName() => GameStateName.GameOver;

    public override void Enter(TrellanEngine.Scripts.Managers.GameManager.GameState? from)
    {
        manager?.PauseGame();
        base.Enter(from);
    }

    public void Restart() => manager?.SwitchState(GameStateName.Loadout);
}
