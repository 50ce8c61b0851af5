namespace TrellanEngine.Scripts.Variables;

/// <summary>Names of the game manager's states.</summary>
public static class GameStateName
{
    public const string GameInProgress = "GameInProgress";
    public const string GameOver = "GameOver";
    public const string Loadout = "Loadout";
    public const string Win = "Win";
}
