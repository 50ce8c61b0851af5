using Trellan.Platform;

/// <summary>Lane layout of one obstacle group.</summary>
public enum ObstaclePlacement { Left = 1, Center = 2, Right = 3, LeftAndCenter = 4, CenterAndRight = 5, LeftAndRight = 6, LeftCenterRight = 7 }

/// <summary>One level: its road pieces, authored obstacle groups and finish.</summary>
[Serializable]
public class LevelData
{
    public int Level;
    public List<Obstacle> Obstacles = new();
    public List<SceneObject?> Roads = new();
    public SceneObject? FinishLine;
}

/// <summary>A road piece of the catalogue.</summary>
[Serializable]
public class Track
{
    public SceneObject? GameObject;
    public bool Spawn1stObstacle;
    public bool Spawn2ndObstacle;
}

[Serializable]
public class TrackForEditor : Track
{
    public int Difficulty;
    public List<LevelChance> LevelPoolSettings = new();
}

/// <summary>One obstacle group: a template placed in each occupied lane.</summary>
[Serializable]
public class Obstacle
{
    public int ObjectValueLeft;
    public int ObjectValueCenter;
    public int ObjectValueRight;
    public SceneObject? GameObject;
    public ObstaclePlacement ObstaclePlacement;
    public float Space = 1.3f;
}

[Serializable]
public class ObstacleForEditor : Obstacle
{
    public int Difficulty;
    public List<LevelChance> LevelPoolSettings = new();
}

/// <summary>From <see cref="Level"/> downwards, the obstacle stands this many times in a level's pool.</summary>
[Serializable]
public class LevelChance
{
    public int Level;
    public int CountInRandomPool = 1;
}
