// Interim shells: the smallest forms of components whose full behaviour arrives with later work.
// Each is replaced by its own file when that work lands.
using Trellan.Platform;

public enum EnemyType { Stand = 0, Run = 1, Jump = 2 }

public class Enemy : Component
{
    public EnemyType EnemyType;

    public void SetEnemyType(EnemyType enemyType)
    {
        EnemyType = enemyType;
        LevelManager.Instance.CurrentEnemyCount++;
        LevelManager.Instance.AddEnemy(this);
    }

    public void SetLightStatus(bool status) { _ = status; }
    public void Freeze() { }
}
