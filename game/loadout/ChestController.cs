using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// The merge grid: its cells, buying chests, merging two chests of one level into one of the next, moving the old
/// weapon's slot chests back onto the grid, and rebuilding the grid from the save records.
/// </summary>
public class ChestController : Component
{
    internal List<GridPart> _gridsThatCanBeCombined = new();
    internal List<GridPart> _allGridParts = new();
    internal Button? _buyButton;
    internal Text? _priceText;
    internal Text? _moneyText;
    internal List<Chest> _chests = new();
    internal int _unitChestPrice = 10;
    internal WeaponStats? _weaponStats;
    internal int _totalPurchasedChest;
    internal Text? _chestLevelTotalText;
    internal Text? _chestLevelText;

    /// <summary>Says why the buy button is grey; empty while a purchase is possible.</summary>
    internal Text? _buyHintText;
    internal string _notEnoughCoinsHint = "Not enough coins";
    internal string _gridFullHint = "No free cell";
    internal AudioClip? _mergeSound;
    internal AudioClip? _buySound;

    public int _totalMoney => DataManager.Instance.Coins;
    public int _chestLevel => ChestLevelTable.LevelFor(_totalPurchasedChest);
    public int _currentChestPrice => ChestLevelTable.PriceFor(_totalPurchasedChest, _unitChestPrice);
    public int TotalPurchasedChest => _totalPurchasedChest;

    /// <summary>The first empty plain cell, or null.</summary>
    public GridPart? _emptyGrid
    {
        get
        {
            for (int i = 0; i < _gridsThatCanBeCombined.Count; i++)
                if (_gridsThatCanBeCombined[i].IsEmpty) return _gridsThatCanBeCombined[i];
            return null;
        }
    }

    public bool _canPurchaseChest => _emptyGrid != null && _totalMoney >= _currentChestPrice;

    protected override void Awake()
    {
        var data = DataManager.Instance;
        data.LoadData();
        _totalPurchasedChest = data.TotalPurchasedChest;
        RefreshChestLevelText();
        LoadGridData();
        SetButton();
    }

    protected override void OnEnable()
    {
        SetButton();
        WeaponManager.Instance.ActivateCurrentSlot();
    }

    /// <summary>Bound to the buy button: a chest of the current level into the first free plain cell.</summary>
    public void BuyChest()
    {
        if (!_canPurchaseChest) return;
        var target = _emptyGrid!;
        var data = DataManager.Instance;
        int price = _currentChestPrice;
        var chest = GetChest(_chestLevel);
        chest.SetGridPosition(target);
        target.Chest = chest;
        data.SaveGridPart(target);
        data.Coins -= price;
        data.SaveData();
        _totalPurchasedChest++;
        data.TotalPurchasedChest = _totalPurchasedChest;
        data.SaveData();
        RefreshChestLevelText();
        SetButton();
        PlaySound(_buySound);
    }

    /// <summary>A chest of the given level from its look's pool, not yet in a cell.</summary>
    public Chest GetChest(int level)
    {
        int n = _chests.Count;
        var template = _chests[((level - 1) % n + n) % n];
        var obj = LevelManager.Instance.GetOrAddPool(template.SceneObject).Get();
        var chest = obj.GetComponent<Chest>()!;
        chest.SetLevel(level);
        return chest;
    }

    /// <summary>
    /// Drops the chest of <paramref name="firstGrid"/> on the chest of <paramref name="secondGrid"/>: equal levels
    /// become one chest of the next level in the second cell; otherwise the dragged chest goes back.
    /// </summary>
    public void MergeChest(GridPart firstGrid, GridPart secondGrid)
    {
        firstGrid.SetSelectable(true);
        secondGrid.SetSelectable(true);
        var dragged = firstGrid.Chest;
        var lying = secondGrid.Chest;
        if (dragged == null || lying == null) return;
        if (dragged.Level != lying.Level)
        {
            dragged.SetGridPosition(firstGrid);
            return;
        }
        var merged = GetChest(dragged.Level + 1);
        dragged.SendPool();
        lying.SendPool();
        firstGrid.Chest = null;
        secondGrid.Chest = merged;
        merged.SetGridPosition(secondGrid);
        secondGrid.Merge();
        SetButton();
        var data = DataManager.Instance;
        data.RemoveGridPart(firstGrid);
        data.SaveGridPart(secondGrid);
        PlaySound(_mergeSound);
    }

    /// <summary>Moves the chests of the previous weapon's slots onto the plain cells, after the weapon changed.</summary>
    public void TransferChests()
    {
        var data = DataManager.Instance;
        var slots = WeaponManager.Instance.PrevSlots;
        for (int i = 0; i < slots.Count; i++)
        {
            var chest = slots[i].Chest;
            if (chest == null) continue;
            var target = _emptyGrid ?? LowestBelow(chest.Level);
            if (target == null) continue;
            chest.SetGridPosition(target);
            target.Chest?.SendPool();
            target.Chest = chest;
            data.SaveGridPart(target);
            data.SaveData();
        }
    }

    // The plain cell with the lowest chest below this level; the first in list order among equals.
    private GridPart? LowestBelow(int level)
    {
        GridPart? best = null;
        for (int i = 0; i < _gridsThatCanBeCombined.Count; i++)
        {
            var cell = _gridsThatCanBeCombined[i];
            if (cell.Chest == null || cell.Chest.Level >= level) continue;
            if (best == null || cell.Chest.Level < best.Chest!.Level) best = cell;
        }
        return best;
    }

    /// <summary>The colour of the first chest look of this level, or null when no look carries it.</summary>
    public Color? GetChestColor(int chestLevel)
    {
        for (int i = 0; i < _chests.Count; i++)
            if (_chests[i]._level == chestLevel) return _chests[i].Color;
        return null;
    }

    public void RefreshChestLevelText()
    {
        if (_chestLevelTotalText != null) _chestLevelTotalText.Value = ChestLevelTable.ProgressText(_totalPurchasedChest);
        if (_chestLevelText != null) _chestLevelText.Value = "Lvl. " + _chestLevel;
    }

    /// <summary>Brings the buy button, the price and the coin label up to date.</summary>
    public void SetButton()
    {
        bool can = _canPurchaseChest;
        if (_buyButton != null)
        {
            _buyButton.Interactable = can;
            var image = _buyButton.GetComponent<Image>();
            if (image != null) image.Color = can ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f);
        }
        if (_priceText != null) _priceText.Value = _currentChestPrice.ToString();
        if (_moneyText != null) _moneyText.Value = DataManager.Instance.Coins.ToString();
        if (_buyHintText != null) _buyHintText.Value = can ? "" : _emptyGrid == null ? _gridFullHint : _notEnoughCoinsHint;
    }

    /// <summary>Rebuilds the grid's chests from the save records; a record naming no cell is skipped.</summary>
    public void LoadGridData()
    {
        var data = DataManager.Instance;
        data.LoadData();
        var records = data.GridData;
        if (records != null)
        {
            for (int i = 0; i < records.Count; i++)
            {
                var cell = FindCell(records[i].ID);
                if (cell == null) continue;
                var chest = GetChest(records[i].Level);
                cell.Chest = chest;
                chest.SetGridPosition(cell);
            }
        }
        _weaponStats?.Refresh();
    }

    private GridPart? FindCell(string? id)
    {
        for (int i = 0; i < _allGridParts.Count; i++)
            if (string.Equals(_allGridParts[i].ID, id, StringComparison.Ordinal)) return _allGridParts[i];
        return null;
    }

    private static void PlaySound(AudioClip? clip)
    {
        if (clip != null && SoundManager.HasInstance) SoundManager.Instance.PlaySound(clip);
    }
}
