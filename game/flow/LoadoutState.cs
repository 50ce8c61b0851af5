using TrellanEngine.Scripts.Variables;

/// <summary>The home screen: stops any run and shows the loadout panel.</summary>
public class LoadoutState : StatePanel
{
    public override string GetName() => GameStateName.Loadout;

    public override void Enter(TrellanEngine.Scripts.Managers.GameManager.GameState? from)
    {
        manager?.StopGame();
        base.Enter(from);
    }

    /// <summary>Bound to the start button.</summary>
    public void StartGame() => manager?.SwitchState(GameStateName.GameInProgress);
}
