namespace Trellan.Bot;

/// <summary>
/// The greedy loadout: merge equal chests (into a slot first), put the best chests into the sword's slots, buy
/// while a chest is affordable, then start. Each call gives the next script command, or null when it is time to
/// start. Moves the game refused (the grid did not change) are not tried again in this visit.
/// </summary>
public sealed class LoadoutPlanner
{
    private readonly HashSet<string> _refused = new();
    private string? _lastMove;
    private string _lastGrid = "";

    public int ChestsBought { get; private set; }

    /// <summary>Forgets refused moves; called each time the loadout screen opens.</summary>
    public void Visit()
    {
        _refused.Clear();
        _lastMove = null;
        _lastGrid = "";
        ChestsBought = 0;
    }

    public string? Next(ChestController controller)
    {
        var cells = VisibleCells(controller);
        var grid = Fingerprint(cells);
        // The previous drag changed nothing: the game refused it (a full chest level, an invalid slot).
        if (_lastMove != null && grid == _lastGrid) _refused.Add(_lastMove + "@" + grid);
        _lastGrid = grid;

        var move = Merge(cells, grid) ?? FillSlots(cells, grid);
        if (move != null)
        {
            _lastMove = move;
            return "drag-object " + move + " 12";
        }
        _lastMove = null;
        if (controller._canPurchaseChest)
        {
            ChestsBought++;
            return "click BuyButton";
        }
        return null;
    }

    /// <summary>Whether there is anything to do on the loadout: a chest to buy or equal chests to merge.</summary>
    public static bool HasWork(ChestController controller)
    {
        if (controller._canPurchaseChest) return true;
        var cells = VisibleCells(controller);
        for (int i = 0; i < cells.Count; i++)
        for (int j = i + 1; j < cells.Count; j++)
            if (cells[i].Chest != null && cells[j].Chest != null && cells[i].Chest!.Level == cells[j].Chest!.Level) return true;
        return false;
    }

    public static int HighestChest(ChestController controller)
    {
        int best = 0;
        foreach (var cell in VisibleCells(controller))
            if (cell.Chest != null) best = Math.Max(best, cell.Chest.Level);
        return best;
    }

    private string? Merge(List<GridPart> cells, string grid)
    {
        // Lowest pairs first: they free cells for new chests; a slot is always the target when it takes part.
        GridPart? bestFrom = null, bestTo = null;
        int bestLevel = int.MaxValue;
        for (int i = 0; i < cells.Count; i++)
        for (int j = 0; j < cells.Count; j++)
        {
            var from = cells[i];
            var to = cells[j];
            if (i == j || from.Chest == null || to.Chest == null || from.HasSlot) continue;
            int level = from.Chest.Level;
            if (to.Chest.Level != level) continue;
            if (_refused.Contains(from.ID + " " + to.ID + "@" + grid)) continue;
            bool better = level < bestLevel || (level == bestLevel && to.HasSlot && bestTo is { HasSlot: false });
            if (!better) continue;
            bestFrom = from;
            bestTo = to;
            bestLevel = level;
        }
        return bestFrom == null ? null : bestFrom.ID + " " + bestTo!.ID;
    }

    private string? FillSlots(List<GridPart> cells, string grid)
    {
        foreach (var slot in cells)
        {
            if (!slot.HasSlot) continue;
            int current = slot.Chest?.Level ?? 0;
            GridPart? best = null;
            foreach (var cell in cells)
            {
                if (cell.HasSlot || cell.Chest == null || !slot.IsValid(cell.Chest.Level)) continue;
                if (cell.Chest.Level <= current) continue;
                if (best == null || cell.Chest.Level > best.Chest!.Level) best = cell;
            }
            if (best == null) continue;
            string move;
            if (slot.Chest == null) move = best.ID + " " + slot.ID;
            else
            {
                // Make room: the weaker chest goes back to a free plain cell, the better one follows next time.
                var free = cells.FirstOrDefault(c => !c.HasSlot && c.Chest == null);
                if (free == null) continue;
                move = slot.ID + " " + free.ID;
            }
            if (!_refused.Contains(move + "@" + grid)) return move;
        }
        return null;
    }

    internal static List<GridPart> VisibleCells(ChestController controller)
    {
        var list = new List<GridPart>();
        foreach (var cell in controller._allGridParts)
            if (cell.SceneObject.ActiveInHierarchy) list.Add(cell);
        return list;
    }

    private static string Fingerprint(List<GridPart> cells)
    {
        var parts = new string[cells.Count];
        for (int i = 0; i < cells.Count; i++) parts[i] = cells[i].ID + ":" + (cells[i].Chest?.Level ?? 0);
        return string.Join(",", parts);
    }
}
