namespace TrellanEngine.Scripts.Managers;

public partial class GameManager
{
    /// <summary>The run's HUD numbers; set in the scene, may be empty.</summary>
    public RunStats? RunStats;
}
