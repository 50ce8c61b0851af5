namespace Trellan.Bot;

/// <summary>What happened on one level the bot played.</summary>
public sealed class LevelRecord
{
    public int Level;
    public bool Won;
    /// <summary>Why the run ended: finish, finish-weapon, gap, block, health, timeout.</summary>
    public string Reason = "";
    public int CoinsEarned;
    public int CoinBalanceAfter;
    public int ChestsBought;
    public int HighestChestLevel;
    public int SwordIndex;
    public float Damage;
    public float Health;
    public float Length;
    public int EnemiesCut;
    public int EnemiesImpaled;
    public int EnemiesKnockedBack;
    public int TanksCut;
    public int SuperPowersUsed;
    public float RunSeconds;
    /// <summary>Whether the bot could afford a chest when it came back to the loadout after this level.</summary>
    public bool CouldAffordChest;
}
