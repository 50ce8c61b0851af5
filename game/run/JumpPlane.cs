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
        var enemyObject = LevelManager.Instance.GetOrAddPool(template).Get();
        var enemy = enemyObject.GetComponent<Enemy>();
        enemy?.SetEnemyType(EnemyType.Jump);
        enemyObject.Transform.SetParent(Transform, worldPositionStays: true);
        enemyObject.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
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
