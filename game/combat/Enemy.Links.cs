using Trellan.Platform;

// What a kill hands to the rest of combat: the player's damage, the super-power meter and the cutter.
public partial class Enemy
{
    /// <summary>The damage of the player's weapon now (0 without a player).</summary>
    internal static float PlayerDamageNow() =>
        TrellanEngine.Scripts.Managers.GameManager.HasInstance && TrellanEngine.Scripts.Managers.GameManager.Instance.Player is { } player
            ? player.Damage
            : 0f;

    private static float PlayerDamage() => PlayerDamageNow();

    private static void StepMeter()
    {
        if (TrellanEngine.Scripts.Managers.GameManager.HasInstance) TrellanEngine.Scripts.Managers.GameManager.Instance.SuperPower?.Increase();
    }

    /// <summary>Whether the cutter can take this enemy apart.</summary>
    public bool CanBeCut => _cutterTransform != null;

    // Until the mesh cutter takes the enemy apart, a sliced enemy bleeds and leaves at once.
    private void Slice()
    {
        SpawnBlood(CutPosition, _cutterTransform?.Rotation ?? System.Numerics.Quaternion.Identity);
        StepMeter();
        PoolableObject?.Destroy();
    }
}
