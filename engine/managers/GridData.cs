/// <summary>The saved state of one merge-grid cell or weapon slot: which cell, the level of its chest, its upgrade index.</summary>
[Serializable]
public class GridData
{
    public string? ID;
    public int Level;
    public int UpgradeIndex;

    public GridData() { }

    public GridData(string? id, int level, int upgradeIndex)
    {
        ID = id;
        Level = level;
        UpgradeIndex = upgradeIndex;
    }
}
