using Trellan.Platform;

/// <summary>
/// The loadout's first-run explanations: what the slots' level captions mean, what the chest counter on the buy
/// button counts, and what ENDLESS does. They show on the loadout until the player first leaves it for a run, once
/// per player (a preference remembers it).
/// </summary>
public class LoadoutHints : Component
{
    public const string PpkLoadoutHints = "Tutorial_Loadout";

    internal List<SceneObject> _hints = new();

    public bool IsShowing => _hints.Count > 0 && _hints[0].ActiveSelf;

    private PreferencesStore Prefs => World.Services.Prefs;

    protected override void OnEnable()
    {
        bool show = Prefs.GetInt(PpkLoadoutHints, 0) == 0;
        for (int i = 0; i < _hints.Count; i++) _hints[i].SetActive(show);
    }

    /// <summary>The player leaves the loadout for a run: the explanations have been seen.</summary>
    public void Seen()
    {
        if (!IsShowing) return;
        Prefs.SetInt(PpkLoadoutHints, 1);
        Prefs.Save();
        for (int i = 0; i < _hints.Count; i++) _hints[i].SetActive(false);
    }
}
