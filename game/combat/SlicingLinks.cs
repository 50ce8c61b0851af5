using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// Where the slicers reach parts of combat that are built beside them: each link is the one place to point at the
/// real member (the super power's meter, the weapon in the player's hand).
/// </summary>
internal static class SlicingLinks
{
    /// <summary>Told of every step of the meter (tests listen here).</summary>
    internal static Action? MeterStep;

    /// <summary>One kill towards the super-power meter.</summary>
    internal static void IncreaseSuperPower()
    {
        MeterStep?.Invoke();
        if (GameManager.HasInstance) GameManager.Instance.SuperPower?.Increase();
    }

    /// <summary>The player's world position, or null without a player.</summary>
    internal static Vector3? PlayerPosition() =>
        GameManager.HasInstance && GameManager.Instance.Player is { } player && player.IsAlive() ? player.Transform.Position : null;

    /// <summary>The up axis of the weapon in the player's hand (the player's own up without one).</summary>
    internal static Vector3 CurrentSwordUp()
    {
        if (!GameManager.HasInstance || GameManager.Instance.Player is not { } player || !player.IsAlive()) return Vector3.UnitY;
        return (player.HasWeapon ? player.CurrentSword.Transform : player.Transform).Up;
    }

    /// <summary>A blood effect from the pool of <see cref="GameManager.BloodParticle"/>, when there is one.</summary>
    internal static void SpawnBlood(Vector3 position, Quaternion rotation)
    {
        if (!GameManager.HasInstance || GameManager.Instance.BloodParticle is not { } blood) return;
        LevelManager.Instance.GetOrAddPool(blood).Get(position, rotation);
    }

    internal static int SliceableLayer => Layers.Define("Sliceable");
}
