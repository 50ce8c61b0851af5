using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>A springboard carrying a jumping enemy, shifted a little along the track once it is placed.</summary>
public class JumpPlane : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public JumpPlane() => _randomPosition = RandomPosition;

    private readonly Action _randomPosition;

    protected override void OnEnable()
    {
        if (!(CpiManager.HasInstance && CpiManager.Instance.CpiModeActive)) InvokeAtEndOfFrame(_randomPosition);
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

    // At the end of the frame, after the pool and the spawner have placed the plane.
    private void RandomPosition()
    {
        var p = Transform.Position;
        Transform.Position = p with { Z = p.Z + World.Random.Range(-3, 3) };
    }
}
