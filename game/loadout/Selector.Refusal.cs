using System.Collections;
using Trellan.Platform;

/// <summary>
/// A slot that refuses a chest says why: while the chest hovers over it, and for a moment after a drop, before the
/// chest springs back, a caption names the levels the slot takes.
/// </summary>
public partial class Selector
{
    /// <summary>How long a refused chest stays over the slot, its verdict shown, before it springs back.</summary>
    public const float RefusalHold = 0.5f;
    /// <summary>How long the reason stays after the drop.</summary>
    public const float RefusalShow = 1.6f;

    /// <summary>The reason of a refusal, on a caption of its own; may be empty.</summary>
    internal Text? _refusalText;

    private Sequence? _refusal;
    private GridPart? _refusedFrom;
    private Action? _hideRefusal;

    /// <summary>The reason shown now, or empty.</summary>
    public string RefusalShown => _refusalText != null && _refusalCaption is { ActiveInHierarchy: true } ? _refusalText.Value : "";

    /// <summary>True while a refused chest waits over the slot before it springs back.</summary>
    public bool IsRefusing => _refusal != null;

    private SceneObject? _refusalCaption => _refusalText?.Transform.Parent?.SceneObject;

    /// <summary>"This slot takes level 2 - 4:\na level 1 chest does not fit".</summary>
    public static string RefusalReason(int chestLevel, GridPart slot) =>
        "This slot takes level " + slot.MinLevel + " - " + slot.MaxLevel + ":\na level " + chestLevel + " chest does not fit";

    private static bool Refuses(GridPart? cell, int chestLevel) => cell != null && cell.HasSlot && cell.IsEmpty && !cell.IsValid(chestLevel);

    // While a chest hovers: the reason over a slot that would refuse it, nothing elsewhere.
    private void ShowHoverReason(GridPart? cell, int chestLevel)
    {
        if (_refusal != null) return;
        if (Refuses(cell, chestLevel)) ShowRefusal(RefusalReason(chestLevel, cell!));
        else HideRefusal();
    }

    private void ShowRefusal(string reason)
    {
        if (_refusalText == null) return;
        CancelInvoke(HideRefusalAction);
        _refusalText.Value = reason;
        _refusalCaption?.SetActive(true);
    }

    private Action HideRefusalAction => _hideRefusal ??= HideRefusal;

    private void HideRefusal() => _refusalCaption?.SetActive(false);

    private void StartRefusal(GridPart first, GridPart slot, Chest chest)
    {
        _refusedFrom = first;
        _refusal = StartSequence(Refuse(first, slot, chest));
    }

    private IEnumerator Refuse(GridPart first, GridPart slot, Chest chest)
    {
        ShowRefusal(RefusalReason(chest.Level, slot));
        slot.GetComponent<CellHighlight>()?.Show(CellHighlightState.Rejected);
        yield return new WaitForSecondsRealtime(RefusalHold);
        slot.GetComponent<CellHighlight>()?.Show(CellHighlightState.None);
        _refusal = null;
        _refusedFrom = null;
        SpringBack(first);
        Invoke(HideRefusalAction, RefusalShow - RefusalHold);
    }

    private static void SpringBack(GridPart first)
    {
        first.SetSelectable(true);
        if (!first.IsEmpty) first.Chest!.SetGridPosition(first);
    }

    // Leaving the screen mid-refusal: the chest goes home at once and the caption goes.
    private void EndRefusal()
    {
        HideRefusal();
        CancelInvoke(HideRefusalAction);
        if (_refusal == null) return;
        StopSequence(_refusal);
        _refusal = null;
        var first = _refusedFrom;
        _refusedFrom = null;
        if (first == null) return;
        SpringBack(first);
        first.Chest?.Land();
    }
}
