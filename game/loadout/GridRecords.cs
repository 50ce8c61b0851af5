using TrellanEngine.Scripts.Managers;

/// <summary>The save records of merge-grid cells, written from the cells themselves.</summary>
public static class GridRecords
{
    /// <summary>Creates or updates, in memory, the record of a cell that holds a chest.</summary>
    public static void SaveGridPart(this DataManager data, GridPart gridPart)
    {
        if (gridPart.Chest == null) return;
        data.SaveGridPart(gridPart.ID, gridPart.Chest.Level, gridPart.UpgradeIndex);
    }

    /// <summary>Deletes, in memory, the record of a cell if it has one.</summary>
    public static void RemoveGridPart(this DataManager data, GridPart gridPart) => data.RemoveGridPart(gridPart.ID);

    /// <summary>The first record with this cell ID, or null.</summary>
    public static GridData? Find(DataManager data, string? id)
    {
        var list = data.GridData;
        if (list == null || id == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].ID, id, StringComparison.Ordinal)) return list[i];
        return null;
    }
}
