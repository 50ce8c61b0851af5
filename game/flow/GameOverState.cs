using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

/// <summary>
/// The lost-run screen: pauses the run, fires a haptic, plays the game-over sound, reports the failed level and names
/// what ended the run; restart goes home.
/// </summary>
public class GameOverState : StatePanel
{
    public Text? GameOverText;
    public Button? RestartButton;
    /// <summary>The cause in a few words ("YOUR HEALTH RAN OUT"); may be empty.</summary>
    public Text? CauseText;
    /// <summary>What to know about the cause: how the block rule works, or what took the health; may be empty.</summary>
    public Text? DetailText;

    /// <summary>The cause of the loss shown now (None before the first loss, or for a loss the game does not name).</summary>
    public LossCause Cause { get; private set; }

    public override string GetName() => GameStateName.GameOver;

    public override void Enter(GameManager.GameState? from)
    {
        manager?.PauseGame();
        base.Enter(from);
        ShowCause();
        World.Services.Haptics.MediumImpact();
        var sound = SoundManager.Instance;
        if (sound.GameOver?.Clip != null) sound.PlaySound(sound.GameOver, false, true, 1f);
        World.Services.Publisher.LevelFailed(DataManager.Instance.Level);
    }

    public void Restart() => manager?.SwitchState(GameStateName.Loadout);

    private void ShowCause()
    {
        var gm = GameManager.Instance;
        var player = gm.Player;
        Cause = player?.LossCause ?? LossCause.None;
        string detail = Cause == LossCause.Health && player != null
            ? HealthDetail(player.EnemyHits, gm.HealthBar?.MaxHealth ?? player.Health, player.LastHitPower, player.Damage)
            : DetailOf(Cause);
        if (CauseText != null) CauseText.Value = TitleOf(Cause);
        if (DetailText != null) DetailText.Value = detail;
    }

    public static string TitleOf(LossCause cause) => cause switch
    {
        LossCause.PowerBlock => "YOU HIT A POWER BLOCK TWICE",
        LossCause.Hole => "YOU FELL INTO A HOLE",
        LossCause.Health => "YOUR HEALTH RAN OUT",
        _ => "",
    };

    public static string DetailOf(LossCause cause) => cause switch
    {
        LossCause.PowerBlock => "The first touch bounces you back;\nthe second ends the run.\nSteer around blocks.",
        LossCause.Hole => "Steer to where the road goes on.",
        _ => "",
    };

    /// <summary>
    /// What took the health: "3 enemy hits took your 10 health.\nThe last: an enemy of power 12,\ntoo strong for your
    /// damage 10." (the power as the enemy's label shows it).
    /// </summary>
    public static string HealthDetail(int hits, float maxHealth, float lastPower, float damage)
    {
        string took = (hits == 1 ? "1 enemy hit" : hits + " enemy hits") + " took your " + RunStats.Number(maxHealth) + " health.";
        if (float.IsNaN(lastPower)) return took;
        float shown = MathF.Max(0f, MathF.Ceiling(lastPower));
        return took + "\nThe last: an enemy of power " + RunStats.Number(shown) + ",\n" +
            (lastPower > damage ? "too strong for your damage " : "weaker than your damage ") + RunStats.Number(damage) + ".";
    }
}
