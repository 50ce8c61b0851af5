using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Tools;

/// <summary>Decides what the runner meets and owns the registry of pools by name.</summary>
public partial class LevelManager : PersistentSingleton<LevelManager>
{
    public int InitialObjectCount = 1;
    private readonly Dictionary<string, ObjectPool> _pools = new();
    internal List<PoolObjectSettings> _poolObjectsAtStart = new();
    /// <summary>
    /// Pools to fill further when the level manager is created, up to the most a run has out at once, so that no run
    /// (the first included) makes a copy; made after <see cref="_poolObjectsAtStart"/>, their draws on a side stream.
    /// </summary>
    internal List<PoolObjectSettings> _poolReservesAtStart = new();
    /// <summary>Obstacle groups to make, kept switched off, when the level manager is created (see <see cref="ReserveGroups"/>).</summary>
    internal int _groupReserveAtStart;

    /// <summary>A pool to create, pre-filled, when the level manager is created.</summary>
    [Serializable]
    public class PoolObjectSettings
    {
        public SceneObject? PoolObject;
        public int InitialCount;
    }

    protected override void Awake()
    {
        base.Awake();
        DataManager.Instance.LoadData();
        _currentLevel = DataManager.Instance.Level;
        foreach (var entry in _poolObjectsAtStart)
        {
            if (entry.PoolObject != null) GetOrAddPool(entry.PoolObject, null, entry.InitialCount);
        }
        World.Random.Aside(() =>
        {
            foreach (var entry in _poolReservesAtStart)
                if (entry.PoolObject != null) GetOrAddPool(entry.PoolObject).Reserve(entry.InitialCount);
        });
        ReserveGroups(_groupReserveAtStart);
    }

    protected override void Start()
    {
        base.Start();
        WarmPools();
    }

    /// <summary>
    /// Brings every pool's spare copies up once and away again (see <see cref="ObjectPool.Warm"/>), before the first
    /// frame; their draws are taken aside, so the game's random stream is as if they had not come up.
    /// </summary>
    public void WarmPools()
    {
        World.Random.Aside(() =>
        {
            foreach (var pool in _pools.Values) pool.Warm();
        });
        ReserveCutPieces();
        PreparePhysics();
    }

    /// <summary>
    /// Has the physics make the bodies and shapes of every pooled copy now (a ragdoll's bones, armour shards): a copy
    /// that goes limp or sheds its armour for the first time in a fight then makes none.
    /// </summary>
    private void PreparePhysics()
    {
        var physics = World.Physics;
        foreach (var pool in _pools.Values)
        {
            foreach (var copy in pool.FreeInstances) physics.Prepare(copy);
            for (int i = 0; i < pool.Instances.Count; i++) physics.Prepare(pool.Instances[i]);
        }
    }

    /// <summary>
    /// Has the cutter make, before the first frame, the pieces the pooled copies can leave at once: two for every
    /// cuttable part of every copy (an enemy's pieces outlive its next life by far, a tank's stay until the run ends).
    /// </summary>
    private void ReserveCutPieces()
    {
        var cutter = GameManager.HasInstance ? GameManager.Instance.Cutter : null;
        if (cutter == null) return;
        foreach (var pool in _pools.Values)
        {
            int copies = pool.FreeInstances.Count + pool.Instances.Count;
            var targets = pool.GameObjectToPool.GetComponentsInChildren<MeshTarget>(includeInactive: true);
            for (int i = 0; i < targets.Count; i++) cutter.Reserve(targets[i], 2 * copies);
        }
    }

    /// <summary>
    /// The pool for an object, found by its normalised name (the given name, else its pool name, else its own
    /// name, without "(Clone)", spaces and "(1)"); created from this object when it does not exist yet.
    /// </summary>
    public ObjectPool GetOrAddPool(SceneObject gameObject, string? poolName = null, int? objectCount = null)
    {
        var key = KeyOf(gameObject, poolName);
        if (!_pools.TryGetValue(key, out var pool))
        {
            pool = new ObjectPool(gameObject, objectCount ?? InitialObjectCount);
            _pools[key] = pool;
        }
        return pool;
    }

    /// <summary>The pool of an object when there is one (none is made).</summary>
    public ObjectPool? FindPool(SceneObject gameObject) => _pools.GetValueOrDefault(KeyOf(gameObject, null));

    private static string KeyOf(SceneObject gameObject, string? poolName)
    {
        if (string.IsNullOrEmpty(poolName))
        {
            var poolable = gameObject.GetComponent<PoolableObject>();
            poolName = poolable != null && !string.IsNullOrEmpty(poolable.PoolName) ? poolable.PoolName : gameObject.Name;
        }
        return PoolKey(poolName);
    }

    public static string PoolKey(string name) =>
        name.Replace("(Clone)", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).Replace("(1)", "", StringComparison.Ordinal);

    /// <summary>The pools by key (read-only, for tools and tests).</summary>
    public IReadOnlyDictionary<string, ObjectPool> Pools => _pools;

    /// <summary>Takes back every handed-out pooled object except the chests'.</summary>
    public virtual void FreePools()
    {
        foreach (var kv in _pools)
        {
            if (!kv.Key.Contains("Chest", StringComparison.Ordinal)) kv.Value.FreeAll();
        }
        // The armour the run knocked off lies where it fell, outside every pool: back onto its figures.
        // (Looked up, not made: the game stops a run while it loads, before the pools are made at their sizes.)
        if (Enemy != null && FindPool(Enemy) is { } enemies)
        {
            foreach (var enemy in enemies.FreeInstances) enemy.GetComponent<Enemy>()?.PutArmorBack();
        }
    }
}

