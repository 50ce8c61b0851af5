using System.Collections;
using Trellan.Platform;

/// <summary>
/// A cell of the merge grid: a plain cell, or a slot cell that feeds one of the weapon's slots. Its <see cref="ID"/>
/// keys the cell's save record and the weapon parts bound to it.
/// </summary>
public class GridPart : Component
{
    public Chest? Chest;
    public string ID = "";
    internal Collider? _collider;
    internal SceneObject? _mergeParticle;
    internal Slot? _slot;

    public bool IsEmpty => Chest == null;
    public bool HasSlot => _slot != null;
    public int MinLevel => _slot != null ? _slot.MinLevel : 1;
    public int MaxLevel => _slot != null ? _slot.MaxLevel : int.MaxValue;
    public int UpgradeIndex => _slot != null ? _slot.UpgradeIndex : -1;

    /// <summary>Whether an empty cell accepts a chest of this level.</summary>
    public bool IsValid(int chestLevel) => chestLevel >= MinLevel;

    /// <summary>Turns the cell's pick volume on or off.</summary>
    public void SetSelectable(bool status)
    {
        if (_collider != null) _collider.Enabled = status;
    }

    /// <summary>Restarts the merge effect of this cell.</summary>
    public void Merge()
    {
        if (_mergeParticle == null) return;
        _mergeParticle.SetActive(false);
        if (SceneObject.ActiveInHierarchy) StartSequence(PlayMergeParticle());
    }

    private IEnumerator PlayMergeParticle()
    {
        yield return WaitForEndOfFrame.Instance;
        _mergeParticle?.SetActive(true);
    }

    protected override void Awake()
    {
        if (_slot == null) _slot = GetComponent<Slot>();
    }

    protected override void OnDisable() => _mergeParticle?.SetActive(false);
}
