namespace Trellan.Bot;

/// <summary>What happened on one level the bot played.</summary>
public sealed class LevelRecord
{
    public int Level;
    public bool Won;
    /// <summary>Why the run ended: finish, finish-weapon, gap, block, health, timeout.</summary>
    public string Reason = "";
    /// <summary>What lost the run, as the screen showed it: block, hole, enemies, timeout; empty for a won run.</summary>
    public string LossCause = "";
    public int CoinsEarned;
    public int CoinBalanceAfter;
    public int ChestsBought;
    public int HighestChestLevel;
    /// <summary>The catalogue index of the sword the run was played with.</summary>
    public int WeaponIndex;
    /// <summary>The catalogue index after the level (one more when the run won the finish weapon).</summary>
    public int SwordIndex;
    public float Damage;
    public float Health;
    public float Length;
    public int EnemiesCut;
    public int EnemiesImpaled;
    public int EnemiesKnockedBack;
    public int TanksCut;
    public int SuperPowersUsed;
    /// <summary>Enemies that came into sight on the runner's road, and how many of them showed more power than the sword's damage.</summary>
    public int EnemiesMet;
    public int EnemiesStronger;
    public float RunSeconds;
    /// <summary>Whether the bot could afford a chest when it came back to the loadout after this level.</summary>
    public bool CouldAffordChest;
    /// <summary>The level's theme (its scenery) and the obstacle kinds that came into sight, sorted, joined by '|'.</summary>
    public string Theme = "";
    public string ObstacleKinds = "";
}
