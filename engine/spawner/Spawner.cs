using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;

namespace TrellanEngine.Scripts.Spawner;

/// <summary>
/// Puts pooled objects into the world: on a timer, one gap after the last object as the spawner moves, or only
/// when asked. Objects come from the level manager or from the spawner's own pool settings.
/// </summary>
public class Spawner : Component
{
    // Made once with the component: a delegate made where it is handed out would be a new object each time.
    public Spawner()
    {
        _moveSpawner = MoveSpawner;
    }

    public SpawnerType Type = SpawnerType.Timed;
    public bool UseLevelManager;
    public LevelManagerObjectType ObjectType;
    public bool OnlySpawnWhileGameInProgress = true;
    public float InitialDelay;
    public List<PoolSettings> Pools = new();
    public PoolingMethod PoolingMethod = PoolingMethod.RandomPoolSizeBased;
    public bool CanPoolSameObjectTwice = true;
    public Vector3 MinimumSize = Vector3.One;
    public Vector3 MaximumSize = Vector3.One;
    public bool PreserveRatio = true;
    public Vector3 MinimumRotation;
    public Vector3 MaximumRotation;
    public float MinSpawnTime = 0.5f;
    public float MaxSpawnTime = 2f;
    protected float _timeUntilNextSpawn;
    protected float _timeSinceLastSpawn;
    public Vector3 MinimumGap = Vector3.One;
    public Vector3 MaximumGap = Vector3.One;
    public bool CalculateObjectSize;
    public int SpawnCountAtStart;
    protected Transform? _lastSpawnedTransform;
    protected Vector3 _lastSpawnedSize;
    protected float _nextSpawnDistance;
    protected float _startTime;
    protected Vector3 _startLocalPos;
    protected int _spawnCountAtStart;

    protected bool _poolCountBiggerThan1 => Pools.Count > 1;

    protected override void Awake()
    {
        foreach (var p in Pools) p.Init();
        _startTime = Time.TimeSinceStart;
        _startLocalPos = Transform.LocalPosition;
    }

    protected override void OnEnable()
    {
        if (UseLevelManager && ObjectType == LevelManagerObjectType.Obstacles)
            ApplyLevelGaps(LevelSource());
    }

    /// <summary>The saved level number the obstacle gaps depend on.</summary>
    protected virtual int LevelSource() => DataManager.Instance.Level;

    /// <summary>Sets the z gaps of an obstacle spawner by level; a negative level leaves them as they are.</summary>
    public void ApplyLevelGaps(int level)
    {
        if (level < 0) return;
        var (min, max) = level <= 5 ? (15f, 20f) : level <= 10 ? (15f, 15f) : level <= 20 ? (10f, 15f) : (10f, 10f);
        MinimumGap = MinimumGap with { Z = min };
        MaximumGap = MaximumGap with { Z = max };
    }

    protected override void Start()
    {
        if (Type == SpawnerType.Timed) _timeUntilNextSpawn = Rng.Range(MinSpawnTime, MaxSpawnTime);
    }

    protected override void Update()
    {
        if (OnlySpawnWhileGameInProgress && !GameManager.Instance.IsGameInProgress()) return;
        if (Type == SpawnerType.Custom || !Enabled) return;
        if (InitialDelay > 0f && Time.TimeSinceStart - _startTime < InitialDelay) return;
        if (Type == SpawnerType.Distance) CheckDistanceSpawn();
        if (Type == SpawnerType.Timed)
        {
            if (_timeSinceLastSpawn > _timeUntilNextSpawn) TimeSpawn();
            _timeSinceLastSpawn += Time.DeltaTime;
        }
    }

    /// <summary>The last placed object, unless it has gone back to its pool.</summary>
    private Transform? LiveLastSpawned =>
        _lastSpawnedTransform != null && _lastSpawnedTransform.SceneObject.ActiveInHierarchy ? _lastSpawnedTransform : null;

    /// <summary>Where along z the next distance spawn puts its object (before adding the new object's own half length).</summary>
    public float NextDistanceSpawnZ
    {
        get
        {
            var last = LiveLastSpawned;
            if (last == null) return Transform.Position.Z;
            float h = CalculateObjectSize ? _lastSpawnedSize.Z * 0.5f : 0f;
            return last.Position.Z + h + _nextSpawnDistance;
        }
    }

    /// <summary>
    /// Distance-spawns ahead of this spawner until the track it has laid reaches <paramref name="z"/> (its last object's
    /// far end, or where the next one would go), while it is enabled and gets objects.
    /// </summary>
    public void FillTo(float z)
    {
        for (int guard = 0; guard < 64 && Enabled; guard++)
        {
            var last = LiveLastSpawned;
            if (last == null) return;
            float end = last.Position.Z + (CalculateObjectSize ? _lastSpawnedSize.Z * 0.5f : 0f);
            if (end >= z) return;
            DistanceSpawn(Transform.Position);
            if (LiveLastSpawned == last) return;
        }
    }

    public virtual void CheckDistanceSpawn()
    {
        var position = Transform.Position;
        var last = LiveLastSpawned;
        if (last == null)
        {
            DistanceSpawn(position);
            return;
        }
        float h = CalculateObjectSize ? _lastSpawnedSize.Z * 0.5f : 0f;
        if (position.Z > last.Position.Z + h + _nextSpawnDistance) DistanceSpawn(position);
    }

    public virtual void DistanceSpawn(Vector3 spawnPosition)
    {
        // A last object that went back to its pool no longer marks the track: the new one stays where it spawned.
        // Asked before spawning, because the pool may hand out that very object again.
        var last = LiveLastSpawned;
        var go = Spawn(spawnPosition);
        if (go == null)
        {
            _nextSpawnDistance += Rng.Range(MinimumGap.Z, MaximumGap.Z);
            return;
        }
        if (last != null)
        {
            float s = CalculateObjectSize ? _lastSpawnedSize.Z * 0.5f + GetSize(go).Z * 0.5f : 0f;
            go.Transform.Position = new Vector3(spawnPosition.X, spawnPosition.Y, last.Position.Z + _nextSpawnDistance + s);
        }
        _lastSpawnedSize = GetSize(go);
        _nextSpawnDistance = Rng.Range(MinimumGap.Z, MaximumGap.Z);
        _lastSpawnedTransform = go.Transform;
    }

    public virtual void TimeSpawn()
    {
        Spawn();
        _timeUntilNextSpawn = Rng.Range(MinSpawnTime, MaxSpawnTime);
        _timeSinceLastSpawn = 0f;
    }

    public SceneObject? Spawn() => Spawn(Transform.Position);

    public SceneObject? Spawn(Vector3 spawnPosition)
    {
        var go = GetGameObject();
        if (go == null) return null;
        if (PreserveRatio)
        {
            go.Transform.LocalScale = Vector3.One * Rng.Range(MinimumSize.X, MaximumSize.X);
        }
        else
        {
            float x = Rng.Range(MinimumSize.X, MaximumSize.X);
            float y = Rng.Range(MinimumSize.Y, MaximumSize.Y);
            float z = Rng.Range(MinimumSize.Z, MaximumSize.Z);
            go.Transform.LocalScale = new Vector3(x, y, z);
        }
        go.Transform.Position = spawnPosition;
        float rx = Rng.Range(MinimumRotation.X, MaximumRotation.X);
        float ry = Rng.Range(MinimumRotation.Y, MaximumRotation.Y);
        float rz = Rng.Range(MinimumRotation.Z, MaximumRotation.Z);
        go.Transform.EulerAngles = new Vector3(rx, ry, rz);
        go.SetActive(true);
        if (UseLevelManager && ObjectType == LevelManagerObjectType.Roads) LevelManager.Instance.AddRoadToList(go);
        return go;
    }

    /// <summary>The object's length: its pool size, else its collider's or renderer's bounds, else zero.</summary>
    public Vector3 GetSize(SceneObject gameObject)
    {
        var poolable = gameObject.GetComponent<PoolableObject>();
        if (poolable != null) return poolable.Size;
        return BoundsProbe.TryGetWorldBounds(gameObject, out var b) ? b.Size : Vector3.Zero;
    }

    public SceneObject? GetGameObject()
    {
        if (UseLevelManager) return LevelManager.Instance.GetFromPool(ObjectType);
        return Pools.Count == 1 ? Pools[0].GetFromPool() : null;
    }

    /// <summary>Forgets the last spawned object and goes back to the start position (then pre-fills the track).</summary>
    public virtual void ResetSpawner()
    {
        _lastSpawnedTransform = null;
        _spawnCountAtStart = 0;
        Transform.LocalPosition = _startLocalPos;
        CancelInvoke(_moveSpawner);
        if (SpawnCountAtStart < 1) return;
        _frameEndsToMove = FrameEndsPerMove;
        InvokeAtEndOfFrame(_moveSpawner);
    }

    /// <summary>The pre-fill moves the spawner one step at every second frame end, so it spawns at each step.</summary>
    private const int FrameEndsPerMove = 2;
    private int _frameEndsToMove;
    private readonly Action _moveSpawner;

    private void MoveSpawner()
    {
        if (--_frameEndsToMove > 0)
        {
            InvokeAtEndOfFrame(_moveSpawner);
            return;
        }
        float step = UseLevelManager && ObjectType == LevelManagerObjectType.Roads ? 20f : MathF.Max(MinimumGap.Z, MaximumGap.Z);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Z = p.Z + step };
        _spawnCountAtStart++;
        if (_spawnCountAtStart >= SpawnCountAtStart) return;
        _frameEndsToMove = FrameEndsPerMove;
        InvokeAtEndOfFrame(_moveSpawner);
    }

    private GameRandom Rng => World.Random;
}
