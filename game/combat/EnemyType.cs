/// <summary>How an enemy behaves: it stands and strikes, runs at the player and leaps over them, or leaps from a jump plane.</summary>
public enum EnemyType
{
    Stand = 0,
    Run = 1,
    Jump = 2,
}
