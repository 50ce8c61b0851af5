using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>The lost-run screen: pauses the run, fires a haptic, plays the game-over sound, reports the failed level; restart goes home.</summary>
public class GameOverState : StatePanel
{
    public Text? GameOverText;
    public Button? RestartButton;

    public override string GetName() => GameStateName.GameOver;

    public override void Enter(GameManager.GameState? from)
    {
        manager?.PauseGame();
        base.Enter(from);
        World.Services.Haptics.MediumImpact();
        var sound = SoundManager.Instance;
        if (sound.GameOver?.Clip != null) sound.PlaySound(sound.GameOver, false, true, 1f);
        World.Services.Publisher.LevelFailed(DataManager.Instance.Level);
    }

    public void Restart() => manager?.SwitchState(GameStateName.Loadout);
}
