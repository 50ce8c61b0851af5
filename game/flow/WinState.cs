using TrellanEngine.Scripts.Variables;

/// <summary>The level-complete screen.</summary>
public class WinState : StatePanel
{
    public override string GetName() => GameStateName.Win;

    public override void Enter(TrellanEngine.Scripts.Managers.GameManager.GameState? from)
    {
        manager?.PauseGame();
        base.Enter(from);
    }

    public void NextLevel() => manager?.SwitchState(GameStateName.GameInProgress);
    public void GoLoadout() => manager?.SwitchState(GameStateName.Loadout);
}
