using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>The level-complete screen: pauses the run, shows the level, reports it; both buttons raise the level.</summary>
public class WinState : StatePanel
{
    public Button? NextLevelButton;
    public Button? GoLoadoutButton;
    public Text? LevelComplate;
    public Text? CoinText;
    public Text? MultiplyText;

    public override string GetName() => GameStateName.Win;

    public override void Enter(GameManager.GameState? from)
    {
        manager?.PauseGame();
        base.Enter(from);
        int level = DataManager.Instance.Level;
        if (LevelComplate != null) LevelComplate.Value = "LEVEL " + level + "\nCOMPLETED!";
        World.Services.Publisher.LevelCompleted(level);
    }

    public void NextLevel()
    {
        if (LevelManager.HasInstance) LevelManager.Instance.NextLevel();
        manager?.SwitchState(GameStateName.GameInProgress);
    }

    public void GoLoadout()
    {
        if (LevelManager.HasInstance) LevelManager.Instance.NextLevel();
        manager?.SwitchState(GameStateName.Loadout);
    }
}
