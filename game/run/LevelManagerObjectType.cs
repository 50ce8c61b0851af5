/// <summary>What a spawner asks the level manager for.</summary>
public enum LevelManagerObjectType { Roads = 1, Obstacles = 2 }
