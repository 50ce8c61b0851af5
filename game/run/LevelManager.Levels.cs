using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;
using TrellanEngine.Scripts.Variables;

public partial class LevelManager
{
    public SceneObject? DefaultFinishLine;
    public SceneObject? DefaultFinishPart;
    public List<LevelData> Levels = new();
    public List<ObstacleForEditor> Obstacles = new();
    public List<TrackForEditor> Tracks = new();
    public SceneObject? Enemy;
    public int CurrentEnemyCount;
    private LevelData? _currentLevelData;
    private int _currentLevel;
    private int _roadIndex;
    private int _obstacleIndex;
    internal int _finishCounter = 1;
    private bool _finished;
    private bool _infiniteMode;
    private FireGunFinish? _currentFinish;
    private readonly List<Enemy> _enemies = new();
    private List<SceneObject> _currentRoads = new();
    private List<ObstacleForEditor> _currentLevelObstaclePool = new();
    private bool _obstaclePoolBuilt;

    /// <summary>Plays <paramref name="level"/> from the next run on: tools and tests choose a level without winning up to it.</summary>
    internal void SetCurrentLevel(int level) => _currentLevel = level;

    public bool IsInfinite => _infiniteMode;
    public void SetInfinite(bool status) => _infiniteMode = status;
    public bool IsInfiniteLevel => _infiniteMode || _currentLevel % 5 == 0;
    public List<Enemy> Enemies => _enemies;
    public int CurrentLevel => _currentLevel;
    public LevelData? CurrentLevelData => _currentLevelData;
    public IReadOnlyList<SceneObject> CurrentRoads => _currentRoads;
    public IReadOnlyList<ObstacleForEditor> CurrentLevelObstaclePool => _currentLevelObstaclePool;
    public bool Finished => _finished;
    public FireGunFinish? CurrentFinish => _currentFinish;

    /// <summary>Prepares a run: counters back to zero, the level chosen (or generated once) and the run's coins reset.</summary>
    public virtual void Reset()
    {
        CurrentEnemyCount = 0;
        _roadIndex = 0;
        _obstacleIndex = 0;
        // Room for the level's roads and the finish, so laying them allocates nothing during the run.
        _currentRoads = new List<SceneObject>(RoadCountFor(_currentLevel) + 2);
        _finished = false;
        _finishCounter = 1;
        _currentLevelData = null;
        foreach (var level in Levels)
        {
            if (level.Level == _currentLevel) { _currentLevelData = level; break; }
        }
        // A level generated under another seed is laid again: the same seed always gives the same roads.
        if (_currentLevelData != null && _generatedUnder.TryGetValue(_currentLevelData, out int seed) && seed != Rng.Seed)
        {
            Levels.Remove(_currentLevelData);
            _generatedUnder.Remove(_currentLevelData);
            _currentLevelData = null;
        }
        if (_currentLevelData == null) _currentLevelData = GenerateLevelData(_currentLevel);
        // Each run draws from the pool of its own level, whatever level was generated last.
        else BuildObstaclePool(_currentLevel);
        ScoreManager.Instance.ResetCoins();
    }

    /// <summary>The seed each generated level was laid under.</summary>
    private readonly Dictionary<LevelData, int> _generatedUnder = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The roads of a generated level come from a stream of their own, made from the game's seed and the level
    /// number: a level replayed later in the session, or first laid after other runs, takes no draw from the run's
    /// stream, so the run that follows draws the same obstacles as on any other day with that seed.
    /// </summary>
    internal static int LevelStreamSeed(int seed, int level)
    {
        uint h = unchecked((uint)seed * 0x9E3779B1u ^ (uint)level * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>Road count of a generated level.</summary>
    public static int RoadCountFor(int level) => level switch
    {
        1 or 2 => 5,
        3 or 4 => 6,
        5 or 6 => 7,
        7 or 8 => 8,
        _ => 9,
    };

    public LevelData GenerateLevelData(int level)
    {
        var data = new LevelData { Level = level, FinishLine = DefaultFinishLine };
        BuildObstaclePool(level);
        int roads = RoadCountFor(_currentLevel);
        var stream = new GameRandom(LevelStreamSeed(Rng.Seed, level));
        // An empty road catalogue gives a level of no roads: the finish comes first.
        for (int i = 0; i < roads && Tracks.Count > 0; i++)
        {
            var pick = Tracks[stream.Range(0, Tracks.Count)].GameObject;
            // The hop down from a ramp's raised lane comes down a few units into the next piece: never into a hole
            // or onto another ramp's lane. Drawn again among the pieces that may follow.
            if (i > 0 && IsRampTemplate(data.Roads[i - 1]) && !MayFollowRamp(pick)) pick = DrawFollowingRamp(stream) ?? pick;
            data.Roads.Add(pick);
        }
        Levels.Add(data);
        _generatedUnder[data] = Rng.Seed;
        return data;
    }

    private static bool IsRampTemplate(SceneObject? road) => road != null && (road.GetComponent<RaisedLane>() != null || IsRamp(road));

    private static bool MayFollowRamp(SceneObject? road) => road != null && !IsRampTemplate(road) && !HasHole(road);

    private static bool HasHole(SceneObject road)
    {
        if (road.LayerName == LayerName.Gap) return true;
        // Asked for every obstacle group during a run: an index loop, since a foreach over the list interface allocates.
        var children = road.Transform.Children;
        for (int i = 0; i < children.Count; i++) if (HasHole(children[i].SceneObject)) return true;
        return false;
    }

    private SceneObject? DrawFollowingRamp(GameRandom stream)
    {
        int count = 0;
        foreach (var t in Tracks) if (MayFollowRamp(t.GameObject)) count++;
        if (count == 0) return null;
        int pick = stream.Range(0, count);
        foreach (var t in Tracks)
        {
            if (!MayFollowRamp(t.GameObject)) continue;
            if (pick-- == 0) return t.GameObject;
        }
        return null;
    }

    /// <summary>The weighted obstacle pool of a level: each catalogue entry as many times as its level chance says.</summary>
    private void BuildObstaclePool(int level)
    {
        _currentLevelObstaclePool = new List<ObstacleForEditor>();
        _obstaclePoolBuilt = true;
        foreach (var entry in Obstacles)
        {
            LevelChance? chosen = null;
            foreach (var chance in entry.LevelPoolSettings)
            {
                if (chance.Level >= level && (chosen == null || chance.Level < chosen.Level)) chosen = chance;
            }
            int n = chosen?.CountInRandomPool ?? 1;
            for (int i = 0; i < n; i++)
            {
                _currentLevelObstaclePool.Add(new ObstacleForEditor
                {
                    GameObject = entry.GameObject,
                    ObstaclePlacement = entry.ObstaclePlacement,
                    Difficulty = entry.Difficulty,
                    Space = entry.Space,
                });
            }
        }
    }

    /// <summary>The next road, the finish after the last road, or the next obstacle group; null leaves a gap.</summary>
    public virtual SceneObject? GetFromPool(LevelManagerObjectType objectType)
    {
        if (_currentLevelData == null) return null;
        return objectType == LevelManagerObjectType.Obstacles ? NextObstacleGroup() : NextRoad(objectType);
    }

    private SceneObject? NextRoad(LevelManagerObjectType objectType)
    {
        var data = _currentLevelData!;
        if (_roadIndex < data.Roads.Count)
        {
            var entry = data.Roads[_roadIndex++];
            if (entry != null) return GetOrAddPool(entry).Get();
        }
        if (objectType == LevelManagerObjectType.Roads && !_finished)
        {
            _finished = true;
            var roadSpawner = GameManager.Instance.RoadSpawner;
            if (roadSpawner != null) roadSpawner.Enabled = false;
            if (data.FinishLine == null) return null;
            var finish = GetOrAddPool(data.FinishLine).Get();
            _currentFinish = finish.GetComponent<FireGunFinish>();
            return finish;
        }
        return null;
    }

    private SceneObject? NextObstacleGroup()
    {
        var data = _currentLevelData!;
        if (data.Obstacles != null && _obstacleIndex < data.Obstacles.Count)
        {
            var authored = data.Obstacles[_obstacleIndex++];
            return authored?.GameObject == null ? null : BuildGroup(authored);
        }
        // An authored level run before any level was generated has no pool yet: build the one of its level.
        if (!_obstaclePoolBuilt) BuildObstaclePool(_currentLevel);

        Obstacle? obstacle;
        var road = RoadNearObstacleSpawner();
        // A ramp road takes its jumper where the hop lands on its raised lane; anywhere else beside it, a jumper would
        // throw the runner past the lane (into what comes next), and any other group would stand in the lane: nothing.
        var ramp = RampUnderHop();
        if (ramp != null && IsRightRamp(ramp)) obstacle = GenerateObstacle("Jumper", ObstaclePlacement.Left);
        else if (ramp != null) obstacle = GenerateObstacle("Jumper", ObstaclePlacement.Right);
        else if (road != null && IsRamp(road)) obstacle = null;
        else obstacle = RandomObstacle(besideHole: road != null && HasHole(road));
        return obstacle?.GameObject == null ? null : BuildGroup(obstacle);
    }

    /// <summary>
    /// A random entry of the level's pool other than a jump pad: a pad stands only where a ramp road asks for it, since
    /// anywhere else its hop would land off the road's raised lane, in a hole as likely as not. Beside a hole, whose
    /// piece leaves only the right lane, no power block stands in that lane either: the runner would have to fall or
    /// hit the block twice.
    /// </summary>
    private ObstacleForEditor? RandomObstacle(bool besideHole)
    {
        var pool = _currentLevelObstaclePool;
        if (pool.Count == 0) return null;
        var first = pool[Rng.Range(0, pool.Count)];
        if (!Excluded(first, besideHole)) return first;
        int others = 0;
        foreach (var e in pool) if (!Excluded(e, besideHole)) others++;
        if (others == 0) return null;
        int pick = Rng.Range(0, others);
        foreach (var e in pool)
        {
            if (Excluded(e, besideHole)) continue;
            if (pick-- == 0) return e;
        }
        return null;
    }

    private static bool Excluded(Obstacle e, bool besideHole) => IsJumpPad(e) || (besideHole && BlocksRightLane(e));

    private static bool IsJumpPad(Obstacle e) => e.GameObject != null && e.GameObject.Name.Contains("Jumper", StringComparison.Ordinal);

    private static bool BlocksRightLane(Obstacle e) =>
        e.GameObject != null && e.GameObject.GetComponent<NewObstacle>() != null && e.ObstaclePlacement is
            ObstaclePlacement.Right or ObstaclePlacement.CenterAndRight or ObstaclePlacement.LeftAndRight or ObstaclePlacement.LeftCenterRight;

    /// <summary>How far past a jump pad's middle the runner leaves its volume and its hop begins.</summary>
    public float HopLead = 1.2f;
    /// <summary>A hop lands at least this far inside both ends of a raised lane's top.</summary>
    public float HopLandingMargin = 1f;

    private static bool IsRightRamp(SceneObject road) => road.Name.Contains("Right", StringComparison.Ordinal);
    private static bool IsRamp(SceneObject road) =>
        IsRightRamp(road) || road.Name.Contains("Left", StringComparison.Ordinal);

    /// <summary>Where along the track a hop from a pad at <paramref name="padZ"/> comes down.</summary>
    public float HopLanding(float padZ)
    {
        var controller = GameManager.Instance.Player?.CharacterController;
        float speed = controller != null && controller.AutoMoveForward ? controller.ForwardSpeed : 0f;
        return padZ + HopLead + speed * Player.JumpDuration;
    }

    /// <summary>The ramp road on whose raised lane a hop from the next obstacle group would land, if any.</summary>
    private SceneObject? RampUnderHop()
    {
        var spawner = GameManager.Instance.ObstacleSpawner;
        if (spawner == null) return null;
        float landing = HopLanding(spawner.NextDistanceSpawnZ);
        // The road under the landing may lie beyond what the road spawner has laid so far.
        var roadSpawner = GameManager.Instance.RoadSpawner;
        if (roadSpawner != null && roadSpawner.Enabled && roadSpawner.SceneObject.ActiveInHierarchy) roadSpawner.FillTo(landing);
        foreach (var road in _currentRoads)
        {
            if (!road.ActiveInHierarchy || !IsRamp(road)) continue;
            var lane = road.GetComponent<RaisedLane>();
            if (lane != null && lane.TopHolds(landing, HopLandingMargin)) return road;
        }
        return null;
    }

    private SceneObject? RoadNearObstacleSpawner()
    {
        var spawner = GameManager.Instance.ObstacleSpawner;
        if (spawner == null) return null;
        // Both spawners jump ahead in the same frame while they pre-fill the track: the road spawner may not have had
        // its turn yet, so it lays the road it owes before the obstacle asks which road it stands beside.
        var roadSpawner = GameManager.Instance.RoadSpawner;
        if (roadSpawner != null && roadSpawner.Enabled && roadSpawner.SceneObject.ActiveInHierarchy) roadSpawner.CheckDistanceSpawn();
        float z = spawner.Transform.Position.Z;
        foreach (var road in _currentRoads)
        {
            if (!road.ActiveInHierarchy) continue;
            float rz = road.Transform.Position.Z;
            if (rz >= z - 10f && rz <= z + 10f) return road;
        }
        return null;
    }

    /// <summary>
    /// A random entry of the level's obstacle pool whose template name contains <paramref name="nameFilter"/> and
    /// whose placement matches; null when the pool holds no such entry (the spawner then leaves a gap).
    /// </summary>
    public ObstacleForEditor? GenerateObstacle(string? nameFilter, ObstaclePlacement? placement = null)
    {
        var pool = _currentLevelObstaclePool;
        if (pool.Count == 0) return null;
        var first = pool[Rng.Range(0, pool.Count)];
        if (placement == null && string.IsNullOrEmpty(nameFilter)) return first;
        if (Matches(first, nameFilter, placement)) return first;
        // Drawing again until a match comes up would never end without one, so draw among the matches.
        int matches = 0;
        foreach (var e in pool) if (Matches(e, nameFilter, placement)) matches++;
        if (matches == 0) return null;
        int pick = Rng.Range(0, matches);
        foreach (var e in pool)
        {
            if (!Matches(e, nameFilter, placement)) continue;
            if (pick-- == 0) return e;
        }
        return null;
    }

    private static bool Matches(Obstacle e, string? nameFilter, ObstaclePlacement? placement) =>
        (nameFilter == null || (e.GameObject != null && e.GameObject.Name.Contains(nameFilter, StringComparison.Ordinal))) &&
        (placement == null || e.ObstaclePlacement == placement);

    private static readonly ObstaclePlacement[] NoLanes = Array.Empty<ObstaclePlacement>();
    private static readonly ObstaclePlacement[] LeftLane = { ObstaclePlacement.Left };
    private static readonly ObstaclePlacement[] CenterLane = { ObstaclePlacement.Center };
    private static readonly ObstaclePlacement[] RightLane = { ObstaclePlacement.Right };
    private static readonly ObstaclePlacement[] LeftCenter = { ObstaclePlacement.Left, ObstaclePlacement.Center };
    private static readonly ObstaclePlacement[] CenterRight = { ObstaclePlacement.Center, ObstaclePlacement.Right };
    private static readonly ObstaclePlacement[] LeftRight = { ObstaclePlacement.Left, ObstaclePlacement.Right };
    private static readonly ObstaclePlacement[] AllLanes = { ObstaclePlacement.Left, ObstaclePlacement.Center, ObstaclePlacement.Right };

    public static ObstaclePlacement[] LanesOf(ObstaclePlacement placement) => placement switch
    {
        ObstaclePlacement.Left => LeftLane,
        ObstaclePlacement.Center => CenterLane,
        ObstaclePlacement.Right => RightLane,
        ObstaclePlacement.LeftAndCenter => LeftCenter,
        ObstaclePlacement.CenterAndRight => CenterRight,
        ObstaclePlacement.LeftAndRight => LeftRight,
        ObstaclePlacement.LeftCenterRight => AllLanes,
        _ => NoLanes,
    };

    private SceneObject BuildGroup(Obstacle obstacle)
    {
        var root = TakeGroup(RootName(obstacle.GameObject!));
        foreach (var lane in LanesOf(obstacle.ObstaclePlacement)) AddObstacle(root, obstacle, lane);
        return root;
    }

    // Emptied groups, switched off, for the next groups to be laid out in (a group is a plain object with a Die).
    private readonly Stack<SceneObject> _spareGroups = new();
    private Action<SceneObject>? _keepGroup;

    /// <summary>An empty, active group object at the origin named <paramref name="name"/>: a kept one, or a new one.</summary>
    private SceneObject TakeGroup(string name)
    {
        while (_spareGroups.Count > 0)
        {
            var spare = _spareGroups.Pop();
            if (spare.IsDestroyed || spare.Transform.ChildCount > 0) continue;
            spare.Name = name;
            spare.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            spare.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            spare.Transform.LocalScale = System.Numerics.Vector3.One;
            spare.SetActive(true);
            return spare;
        }
        var root = World.CreateObject(name);
        root.AddComponent<Die>().Keep = _keepGroup ??= KeepGroup;
        return root;
    }

    /// <summary>Makes <paramref name="count"/> groups ahead of need, kept switched off (so a run's first groups make no object either).</summary>
    public void ReserveGroups(int count)
    {
        for (int i = _spareGroups.Count; i < count; i++)
        {
            var root = World.CreateObject(GroupName);
            root.AddComponent<Die>().Keep = _keepGroup ??= KeepGroup;
            KeepGroup(root);
        }
    }

    private const string GroupName = "Root";

    private void KeepGroup(SceneObject group)
    {
        // A group is told it is empty once for each child that leaves it last (one flung away, then the rest).
        if (!group.ActiveSelf || group.IsDestroyed) return;
        group.SetActive(false);
        _spareGroups.Push(group);
    }

    private readonly Dictionary<SceneObject, string> _rootNames = new(ReferenceEqualityComparer.Instance);

    private string RootName(SceneObject template)
    {
        if (!_rootNames.TryGetValue(template, out var name)) _rootNames.Add(template, name = template.Name + "Root");
        return name;
    }

    public void AddObstacle(SceneObject root, Obstacle obstacle, ObstaclePlacement placement)
    {
        var copy = GetOrAddPool(obstacle.GameObject!).Get();
        var enemy = copy.GetComponent<Enemy>();
        if (enemy != null)
        {
            EnemyType type;
            if (CpiManager.Instance.CpiModeActive) type = CurrentEnemyCount == 13 ? EnemyType.Run : EnemyType.Stand;
            else type = Rng.Range(0, 2) == 1 ? EnemyType.Run : EnemyType.Stand;
            enemy.SetEnemyType(type);
        }
        copy.Transform.SetParent(root.Transform, worldPositionStays: true);
        var poolable = copy.GetComponent<PoolableObject>();
        if (poolable != null) poolable.Group = root.Transform;
        var local = copy.Transform.LocalPosition;
        if (placement == ObstaclePlacement.Right) local.X += obstacle.Space;
        else if (placement == ObstaclePlacement.Left) local.X -= obstacle.Space;
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        copy.Transform.LocalPosition = local;
    }

    public void AddRoadToList(SceneObject go) => _currentRoads.Add(go);

    /// <summary>After a win: the next level (the same one in infinite mode), saved.</summary>
    public void NextLevel()
    {
        if (!_infiniteMode && _currentLevel < int.MaxValue) _currentLevel++;
        DataManager.Instance.Level = _currentLevel;
        DataManager.Instance.SaveData();
    }

    public void ResetFinish() => _currentFinish?.WeaponSendToPool();

    public void AddEnemy(Enemy enemy)
    {
        if (!_enemies.Contains(enemy)) _enemies.Add(enemy);
    }

    public void RemoveEnemy(Enemy enemy)
    {
        enemy.SetLightStatus(false);
        _enemies.Remove(enemy);
    }

    /// <summary>Takes an enemy that left play (back in its pool) off the live list, leaving its light alone.</summary>
    internal void ForgetEnemy(Enemy enemy) => _enemies.Remove(enemy);

    public void FreezeAllEnemy()
    {
        foreach (var e in _enemies) e.Freeze();
    }

    public void SetLightForEnemies(bool status)
    {
        foreach (var e in _enemies) e.SetLightStatus(status);
    }

    private GameRandom Rng => World.Random;
}
