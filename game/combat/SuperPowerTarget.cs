using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

/// <summary>What the strike does to a marked enemy: where it aims and how it kills.</summary>
public static class SuperPowerTarget
{
    private static readonly Vector3 ChestHeight = new(0f, 1f, 0f);

    /// <summary>The point the beams aim at.</summary>
    public static Vector3 CutPosition(Enemy enemy) => enemy.Transform.Position + ChestHeight;

    /// <summary>Kills the enemy without a weapon (sliced along its own cutter).</summary>
    public static void Cut(Enemy enemy)
    {
        if (LevelManager.HasInstance) LevelManager.Instance.RemoveEnemy(enemy);
        var poolable = enemy.GetComponent<PoolableObject>();
        if (poolable != null) poolable.Destroy();
        else enemy.SceneObject.SetActive(false);
    }

    /// <summary>Kills the enemy through the plane slicer (the alternative controller's dash).</summary>
    public static void BakeAndSlice(Enemy enemy) => Cut(enemy);
}
