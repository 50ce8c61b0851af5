using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Bench;

/// <summary>
/// A fight at its heaviest, laid in front of the runner of a level-50 run: live enemies standing ahead, limp
/// ragdolls dropped onto the road and enemies cut in two by the mesh cutter, their pieces thrown off the runner.
/// </summary>
internal sealed class CombatLoad
{
    public const int LiveEnemies = 20, Ragdolls = 10, CutEnemies = 10;
    private static readonly float[] Lanes = { -1.3f, 0f, 1.3f };

    private readonly List<Enemy> _live = new(), _limp = new();

    /// <summary>
    /// Lays the load: the live enemies 40 to 70 units ahead (beyond reach), the ragdolls and the cuts near. Returns
    /// what the dearest of the cuts allocated (all threads).
    /// </summary>
    public long Lay(Action step)
    {
        float z = GameManager.Instance.Player!.Transform.Position.Z;
        for (int i = 0; i < LiveEnemies; i++) _live.Add(Take(Lanes[i % 3], z + 40f + 1.5f * i));
        for (int i = 0; i < Ragdolls; i++) _limp.Add(Take(Lanes[i % 3], z + 10f + 1.2f * i));
        var cut = new List<Enemy>();
        for (int i = 0; i < CutEnemies; i++) cut.Add(Take(Lanes[i % 3], z + 5f + 0.6f * i));
        // The set-up shifts each enemy along the road at the end of the frame; they are placed after that.
        step();
        Place(_live, z + 40f, 1.5f, 0f);
        Place(_limp, z + 10f, 1.2f, 1.5f);
        Place(cut, z + 5f, 0.6f, 0f);
        foreach (var e in _limp) GoLimp(e);
        // No swipe: a kill without a weapon goes to the mesh cutter, two pieces an enemy.
        InputManager.Instance.TouchX = InputManager.Instance.TouchY = 0f;
        long worst = 0;
        foreach (var e in cut)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            e.Cut(null);
            worst = Math.Max(worst, GC.GetTotalAllocatedBytes(precise: true) - before);
        }
        return worst;
    }

    /// <summary>
    /// Makes, before anything is measured, the enemies the load lays on top of the level's own, as the game makes
    /// its pools when a level loads: a fight this large outgrows the level's pool, which a run never does.
    /// </summary>
    public static void Reserve(Scene scene)
    {
        var levels = LevelManager.Instance;
        var pool = levels.GetOrAddPool(levels.Enemy!);
        scene.Random.Aside(() =>
        {
            pool.Reserve(pool.FreeInstances.Count + LiveEnemies + Ragdolls + CutEnemies);
            pool.Warm();
        });
    }

    /// <summary>What of the load is there now: live enemies, falling ragdoll bones, cut enemy pieces.</summary>
    public (int live, int limpBones, int pieces) Count(Scene scene)
    {
        int live = 0, bones = 0;
        foreach (var e in _live) if (e.SceneObject.ActiveInHierarchy && LevelManager.Instance.Enemies.Contains(e)) live++;
        foreach (var e in _limp)
            foreach (var rb in e.RigidBodies) if (rb.IsSimulated && !rb.IsSleeping) bones++;
        var parts = new List<SliceablePart>();
        scene.FindAllActive(parts);
        int pieces = parts.Count(p => p.SlicedCount >= 1 && p.SliceableType == SliceableType.Enemy);
        return (live, bones, pieces);
    }

    /// <summary>Sends the enemies back to their pool and the pieces back to the cutter, as the end of a run does.</summary>
    public void Clear(Scene scene)
    {
        var cutter = GameManager.Instance.Cutter;
        foreach (var e in _live.Concat(_limp)) if (e.SceneObject.ActiveInHierarchy) e.PoolableObject?.Destroy();
        _live.Clear();
        _limp.Clear();
        var parts = new List<SliceablePart>();
        scene.FindAllActive(parts);
        foreach (var p in parts)
            if (p.SlicedCount >= 1 && p.SliceableType == SliceableType.Enemy && (cutter == null || !cutter.Release(p.SceneObject))) p.SceneObject.Destroy();
    }

    private static Enemy Take(float x, float z)
    {
        var levels = LevelManager.Instance;
        var o = levels.GetOrAddPool(levels.Enemy!).Get(new Vector3(x, RunTuning.RoadTop, z), Quaternion.Identity);
        var enemy = o.GetComponent<Enemy>()!;
        enemy.SetEnemyType(EnemyType.Stand);
        return enemy;
    }

    private static void Place(List<Enemy> enemies, float z, float step, float lift)
    {
        for (int i = 0; i < enemies.Count; i++)
            enemies[i].Transform.Position = new Vector3(Lanes[i % 3], RunTuning.RoadTop + lift, z + step * i);
    }

    // As an impaled enemy goes limp, but free of any blade: every bone falls.
    private static void GoLimp(Enemy enemy)
    {
        LevelManager.Instance.RemoveEnemy(enemy);
        enemy._powerBar?.SetActive(false);
        if (enemy._enemyAnimator != null) enemy._enemyAnimator.Enabled = false;
        if (enemy._collider != null) enemy._collider.Enabled = false;
        foreach (var rb in enemy.RigidBodies) rb.IsKinematic = false;
    }
}
