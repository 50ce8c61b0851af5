using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Bench;

/// <summary>Where a benchmark's run stands.</summary>
internal static class RunProgress
{
    /// <summary>Objects the level manager's pools own, counted on the loadout screen, where all of them are free.</summary>
    public static int PooledCount()
    {
        int n = 0;
        foreach (var pool in LevelManager.Instance.Pools.Values) n += pool.FreeInstances.Count;
        return n;
    }

    /// <summary>
    /// Takes the runner's health trigger out (or puts it back), so enemy strikes pass through it: the weapon still
    /// meets every enemy (knock-backs, kills, ragdolls, cut pieces) and the pilot still dodges blocks, but no strike
    /// ends the run before the level's end.
    /// </summary>
    public static void Unhurt(bool on = true) =>
        GameManager.Instance.Player!.GetComponentInChildren<HealthTrigger>()!.GetComponent<BoxCollider>()!.Enabled = !on;

    /// <summary>True once the runner is on the level's finish piece.</summary>
    public static bool AtFinish(Transform runner)
    {
        var levels = LevelManager.Instance;
        if (!levels.Finished || levels.CurrentRoads.Count == 0) return false;
        var finish = levels.CurrentRoads[^1].Transform.Position;
        return runner.Position.Z > finish.Z - RunTuning.FinishLength * 0.5f;
    }

    /// <summary>True once the runner has left the level's finish piece behind (the end of the level's road).</summary>
    public static bool PastFinish(Transform runner)
    {
        var levels = LevelManager.Instance;
        if (!levels.Finished || levels.CurrentRoads.Count == 0) return false;
        var finish = levels.CurrentRoads[^1].Transform.Position;
        return runner.Position.Z > finish.Z + RunTuning.FinishLength * 0.5f;
    }
}
