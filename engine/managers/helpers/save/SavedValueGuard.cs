using Trellan.Platform;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// Brings values loaded from a save file into the ranges the rest of the game indexes and divides with, so an
/// old or hand-edited file cannot crash a later screen. Each correction is logged as a warning.
/// </summary>
internal static class SavedValueGuard
{
    public static void Apply(DataManager data)
    {
        if (data.Level < 0)
        {
            Warn($"level {data.Level} is below 1; using 1");
            data.Level = 1;
        }
        if (float.IsInfinity(data.Income))
        {
            Warn("income is infinite; using 1");
            data.Income = 1f;
        }
        if (data.TotalPurchasedChest < 0)
        {
            Warn($"chest purchase count {data.TotalPurchasedChest} is negative; using 0");
            data.TotalPurchasedChest = 0;
        }
        int lastWeapon = DataManager.WeaponCatalogueSize - 1;
        if (data.WeaponIndex < 0 || data.WeaponIndex > lastWeapon)
        {
            int clamped = Math.Clamp(data.WeaponIndex, 0, lastWeapon);
            Warn($"weapon index {data.WeaponIndex} is outside the catalogue (0..{lastWeapon}); using {clamped}");
            data.WeaponIndex = clamped;
        }
        int nullNames = data.UnlockedPlayers.RemoveAll(p => p == null);
        if (nullNames > 0) Warn($"dropped {nullNames} empty unlocked-character entries");
        CheckGrid(data.GridData);
    }

    private static void CheckGrid(List<GridData> grid)
    {
        int empty = grid.RemoveAll(g => g == null);
        if (empty > 0) Warn($"dropped {empty} empty grid entries");

        // Chest levels start at 1: the chest templates are indexed by level - 1.
        int lowLevels = 0;
        foreach (var g in grid)
        {
            if (g.Level >= 1) continue;
            g.Level = 1;
            lowLevels++;
        }
        if (lowLevels > 0) Warn($"{lowLevels} grid entries had a chest level below 1; using 1");

        // Two entries for one cell would put two chests in it; updates go to the first, so the first stays.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int duplicates = grid.RemoveAll(g => g.ID != null && !seen.Add(g.ID));
        if (duplicates > 0) Warn($"dropped {duplicates} grid entries for cells listed twice");
    }

    private static void Warn(string message) => Log.Warning("Save file: " + message + ".");
}
