using TrellanEngine.Scripts.Tools;

/// <summary>
/// One switch, set in the scene: CPI mode makes level generation, jump planes and enemies behave in a fixed,
/// repeatable way instead of at random.
/// </summary>
public class CpiManager : PersistentSingleton<CpiManager>
{
    public bool CpiModeActive;
}
