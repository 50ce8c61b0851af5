/*
 * Selects how Spawner.Update triggers spawns; Custom returns early, leaving spawning to explicit
 * calls.
 */
namespace TrellanEngine.Scripts.Spawner;

public enum SpawnerType { Timed = 0, Distance = 1, Custom = 2 }

public enum PoolingMethod { OriginalOrder = 0, OriginalOrderSequential = 1, RandomBetweenObjects = 2, RandomPoolSizeBased = 3 }
