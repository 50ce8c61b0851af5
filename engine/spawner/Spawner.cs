using Trellan.Platform;

namespace TrellanEngine.Scripts.Spawner;

/// <summary>Puts pooled objects into the world ahead of the runner. The placement rules arrive with level generation.</summary>
public class Spawner : Component
{
    /// <summary>Forgets the last spawned object and goes back to the start position.</summary>
    public virtual void ResetSpawner() { }
}
