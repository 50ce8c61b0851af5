using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// After a sword is won, the loadout points at what to do: a hint says the new sword's slots are empty, and the green
/// rims of the cells light its empty slots and the grid's chests that fit them. The rims step aside while a chest is
/// dragged (the drag shows its own verdict) and the guide ends once no slot is empty or the screen is left.
/// </summary>
public class NewSwordGuide : Component
{
    internal SceneObject? _hint;
    internal ChestController? _controller;
    /// <summary>Where the hint may lie, the first free place taken; none set, it stays where it was built.</summary>
    internal HintPlace[] _places = Array.Empty<HintPlace>();

    private bool _guiding;
    private readonly List<CellHighlight> _lit = new();
    private readonly List<Slot> _empty = new();
    private readonly List<CellHighlight> _want = new();

    public bool IsGuiding => _guiding;
    /// <summary>The cells lit now: the empty slots and the chests that fit them.</summary>
    public IReadOnlyList<CellHighlight> Lit => _lit;

    public void Begin()
    {
        _guiding = true;
        _hint?.SetActive(true);
        Refresh();
    }

    public void End()
    {
        _guiding = false;
        _hint?.SetActive(false);
        Clear();
    }

    protected override void OnDisable() => End();

    protected override void Update()
    {
        if (_guiding) Refresh();
    }

    private void Refresh()
    {
        _want.Clear();
        if (!WeaponManager.HasInstance) return;
        _empty.Clear();
        int lowest = int.MaxValue;
        foreach (var slot in WeaponManager.Instance.CurrentSlots)
        {
            if (!slot.IsEmpty) continue;
            _empty.Add(slot);
            lowest = Math.Min(lowest, slot.MinLevel);
        }
        if (_empty.Count == 0)
        {
            End();
            return;
        }
        if (_hint != null && _places.Length > 0) HintPlace.Show(_hint, _places, _controller?._allGridParts);
        if (!Input.PointerHeld)
        {
            foreach (var slot in _empty) Want(slot.GetComponent<CellHighlight>());
            if (_controller != null)
                foreach (var cell in _controller._allGridParts)
                    if (!cell.HasSlot && cell.Chest is { } chest && chest.Level >= lowest) Want(cell.GetComponent<CellHighlight>());
        }
        // Only the changes are shown, so a lit cell is not switched off and on again every frame.
        for (int i = _lit.Count - 1; i >= 0; i--)
        {
            if (_want.Contains(_lit[i])) continue;
            _lit[i].Show(CellHighlightState.None);
            _lit.RemoveAt(i);
        }
        foreach (var highlight in _want)
        {
            highlight.Show(CellHighlightState.Accepted);
            if (!_lit.Contains(highlight)) _lit.Add(highlight);
        }
    }

    private void Want(CellHighlight? highlight)
    {
        if (highlight != null) _want.Add(highlight);
    }

    private void Clear()
    {
        for (int i = 0; i < _lit.Count; i++) _lit[i].Show(CellHighlightState.None);
        _lit.Clear();
    }
}
