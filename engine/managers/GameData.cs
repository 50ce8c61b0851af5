namespace TrellanEngine.Scripts.Managers;

/// <summary>
/// The save record. The declaration order of the fields is the order of the members in the save file;
/// do not reorder, rename or retype them. Lists read from a file may hold null entries.
/// </summary>
[Serializable]
public class GameData
{
    public int Version = 1;
    public int Level = 1;
    public int Coins;
    public int HighScore;
    public float Money;
    public int MaxStackCount = 3;
    public int FirstCubeValue = 2;
    public float Income = 1f;
    public List<string>? UnlockedPlayers;
    public List<GridData>? GridData;
    public int TotalPurchasedChest;
    public int WeaponIndex;
}
