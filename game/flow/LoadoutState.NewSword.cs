public partial class LoadoutState
{
    /// <summary>Points at the new sword's empty slots and the chests for them; set in the scene, may be empty.</summary>
    internal NewSwordGuide? _newSwordGuide;

    /// <summary>The loadout is opened for a sword just won: show what to drop where.</summary>
    public void GuideNewSword() => _newSwordGuide?.Begin();

    public NewSwordGuide? NewSwordGuide => _newSwordGuide;

    /// <summary>The first-run explanations; set in the scene, may be empty.</summary>
    internal LoadoutHints? _loadoutHints;

    public LoadoutHints? LoadoutHints => _loadoutHints;
}
