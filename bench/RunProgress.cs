using Trellan.Platform;

namespace Trellan.Bench;

/// <summary>Where a benchmark's run stands.</summary>
internal static class RunProgress
{
    /// <summary>True once the runner has left the level's finish piece behind (the end of the level's road).</summary>
    public static bool PastFinish(Transform runner)
    {
        var levels = LevelManager.Instance;
        if (!levels.Finished || levels.CurrentRoads.Count == 0) return false;
        var finish = levels.CurrentRoads[^1].Transform.Position;
        return runner.Position.Z > finish.Z + RunTuning.FinishLength * 0.5f;
    }
}
