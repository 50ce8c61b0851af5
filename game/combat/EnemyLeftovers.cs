using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// Clears what killed enemies left lying about once a run is over (won, lost or left): the pieces the slicers cut
/// from them, which otherwise wait out their own timers on the next screen.
/// </summary>
public class EnemyLeftovers : Component
{
    [NonSerialized] private readonly List<SliceablePart> _parts = new();
    [NonSerialized] private bool _wasInProgress;

    protected override void Update()
    {
        bool inProgress = GameManager.HasInstance && GameManager.Instance.IsGameInProgress();
        if (_wasInProgress && !inProgress) Clear();
        _wasInProgress = inProgress;
    }

    /// <summary>
    /// Removes every enemy piece in the scene: the mesh cutter's go back to it, others are destroyed (the enemies
    /// themselves belong to their pool).
    /// </summary>
    public void Clear()
    {
        var cutter = GameManager.HasInstance ? GameManager.Instance.Cutter : null;
        World.FindAllActive(_parts);
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (part.SliceableType == SliceableType.Enemy && part.SlicedCount > 0 && part.GetComponent<Enemy>() == null)
                if (cutter == null || !cutter.Release(part.SceneObject)) part.SceneObject.Destroy();
        }
        _parts.Clear();
    }
}
