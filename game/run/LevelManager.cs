using TrellanEngine.Scripts.Tools;

/// <summary>Decides what the runner meets and owns the pool registry. Level generation arrives with the run.</summary>
public class LevelManager : PersistentSingleton<LevelManager>
{
    /// <summary>Resets the level's counters and data for a new run.</summary>
    public virtual void Reset() { }

    /// <summary>Takes back every handed-out pooled object except the chests'.</summary>
    public virtual void FreePools() { }
}
