using System.Collections;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>A springboard carrying a jumping enemy, shifted a little along the track once it is placed.</summary>
public class JumpPlane : Component
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    protected override void OnEnable()
    {
        StartSequence(RandomPosition());
        var template = LevelManager.Instance.Enemy;
        if (template == null) return;
        var pool = LevelManager.Instance.GetOrAddPool(template);
        ReturnLeftEnemies(pool);
        var enemyObject = pool.Get();
        var enemy = enemyObject.GetComponent<Enemy>();
        enemy?.SetEnemyType(EnemyType.Jump);
        enemyObject.Transform.SetParent(Transform, worldPositionStays: true);
        enemyObject.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
    }

    /// <summary>
    /// A plane made by its pool took an enemy then, and a plane used before may still carry the one of its last life
    /// (one that jumped stays on it): those go back to their pool, so each life of the plane carries one enemy.
    /// </summary>
    private void ReturnLeftEnemies(TrellanEngine.Scripts.Pooling.ObjectPool pool)
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.GetComponent<Enemy>() != null) pool.Free(child);
        }
    }

    private IEnumerator RandomPosition()
    {
        if (CpiManager.HasInstance && CpiManager.Instance.CpiModeActive) yield break;
        // After the pool and the spawner have placed the plane.
        yield return EndOfFrame;
        var p = Transform.Position;
        Transform.Position = p with { Z = p.Z + World.Random.Range(-3, 3) };
    }
}
