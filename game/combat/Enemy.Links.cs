using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

// What a kill hands to the rest of combat: the player's damage, the super-power meter and the two slicers.
public partial class Enemy
{
    /// <summary>The damage of the player's weapon now (0 without a player).</summary>
    internal static float PlayerDamageNow() =>
        GameManager.HasInstance && GameManager.Instance.Player is { } player ? player.Damage : 0f;

    private static float PlayerDamage() => PlayerDamageNow();

    private static void StepMeter() => SlicingLinks.IncreaseSuperPower();

    /// <summary>Whether the cutter can take this enemy apart.</summary>
    public bool CanBeCut => MeshTarget != null;

    // The mesh cutter cuts along the cutter plane and returns the enemy to its pool once the pieces exist. A scene
    // without one still ends the enemy cleanly: it bleeds, counts, and goes back to its pool.
    private void Slice()
    {
        var cutter = GameManager.HasInstance ? GameManager.Instance.Cutter : null;
        if (cutter != null && _cutterTransform != null)
        {
            cutter.Cut(_cutterTransform, this);
            return;
        }
        SpawnBlood(CutPosition, _cutterTransform?.Rotation ?? Quaternion.Identity);
        StepMeter();
        PoolableObject?.Destroy();
    }
}
