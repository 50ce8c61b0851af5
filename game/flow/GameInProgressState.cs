using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>The run: puts the weapon in the runner's hand, starts the level and reports it to the publisher.</summary>
public class GameInProgressState : StatePanel
{
    internal Trellan.Platform.SceneObject? _progressBar;

    public override string GetName() => GameStateName.GameInProgress;

    public override void Enter(GameManager.GameState? from)
    {
        manager?.Player?.SetWeapons(1);
        base.Enter(from);
        manager?.StartGame();
        World.Services.Publisher.LevelStarted(DataManager.Instance.Level);
    }

    /// <summary>Bound to a button: plays the win sound and shows the win screen.</summary>
    public void Win()
    {
        var sound = SoundManager.Instance;
        if (sound.Win != null) sound.PlaySound(sound.Win, false, true, 1f);
        manager?.SwitchState(GameStateName.Win);
    }

    public void GameOver() => manager?.SwitchState(GameStateName.GameOver);
}
