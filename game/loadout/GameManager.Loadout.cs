namespace TrellanEngine.Scripts.Managers;

public partial class GameManager
{
    /// <summary>The merge grid of the loadout screen.</summary>
    public ChestController? ChestController;
}
