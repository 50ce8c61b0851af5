using Trellan.Platform;

/// <summary>
/// The loadout's first-run explanations, once per player (a preference remembers it) until the player first leaves
/// the loadout for a run. What ENDLESS does stays in its free strip the whole time; the other two come one at a time,
/// each while its step is ahead: what the chest counter on the buy button counts until the first chest is bought,
/// then what the slots' level captions mean until a chest lies in a slot. The screen has no free room for them, so
/// the one shown lies over an empty row of the grid (the lowest one it may use) and steps aside while no such row is
/// empty.
/// </summary>
public class LoadoutHints : Component
{
    public const string PpkLoadoutHints = "Tutorial_Loadout";

    /// <summary>An explanation of one step and the places it may take, the first free one taken.</summary>
    internal sealed record Step(SceneObject Bubble, HintPlace[] Places);

    internal SceneObject? _endless;
    internal Step? _counter;
    internal Step? _slot;
    internal ChestController? _controller;

    private bool _showing;
    private int _boughtBefore;

    public bool IsShowing => _showing;

    /// <summary>The step explanation on screen now, if any.</summary>
    public SceneObject? Current =>
        _counter != null && _counter.Bubble.ActiveSelf ? _counter.Bubble
        : _slot != null && _slot.Bubble.ActiveSelf ? _slot.Bubble
        : null;

    private PreferencesStore Prefs => World.Services.Prefs;

    protected override void OnEnable()
    {
        _showing = Prefs.GetInt(PpkLoadoutHints, 0) == 0;
        _boughtBefore = _controller?.TotalPurchasedChest ?? 0;
        _endless?.SetActive(_showing);
        Refresh();
    }

    protected override void Update()
    {
        if (_showing) Refresh();
    }

    /// <summary>The player leaves the loadout for a run: the explanations have been seen.</summary>
    public void Seen()
    {
        if (!_showing) return;
        Prefs.SetInt(PpkLoadoutHints, 1);
        Prefs.Save();
        _showing = false;
        _endless?.SetActive(false);
        Refresh();
    }

    private void Refresh()
    {
        var current = !_showing ? null
            : _counter != null && !Bought ? _counter
            : _slot != null && !Slotted ? _slot
            : null;
        Show(_counter, current);
        Show(_slot, current);
    }

    private void Show(Step? step, Step? current)
    {
        if (step != null) HintPlace.Show(step.Bubble, step.Places, _controller?._allGridParts, step == current);
    }

    private bool Bought => _controller == null || _controller.TotalPurchasedChest > _boughtBefore;

    private bool Slotted
    {
        get
        {
            if (_controller == null) return true;
            foreach (var cell in _controller._allGridParts)
                if (cell.HasSlot && cell.Chest != null) return true;
            return false;
        }
    }
}
