using System.Numerics;
using Trellan.Platform;

/// <summary>The finish's layout: the money tank row, the shown next sword, the pickup and the barrier at the end.</summary>
public static class FinishTuning
{
    /// <summary>Local z of the first tank: (z + 8.5) x 50 gives the first weapon's tanks powers 100, 200, 300, ...</summary>
    public const float FirstTankZ = -6.5f;
    public const float TankSpacing = 2f;
    public const int TankCount = 12;
    /// <summary>The tanks lie across the road, so a runner cannot steer around them.</summary>
    public const float TankLength = 3.3f;
    public const float TankRadius = 0.5f;
    public const float TankHeight = 0.75f;
    public static readonly Vector3 TankColliderSize = new(4.2f, 2.4f, 1.1f);
    public const float TankLabelHeight = 1.75f;
    public static readonly Vector2 TankLabelSize = new(1.8f, 0.62f);
    public const float TankLabelFont = 58f;

    /// <summary>The next sword shown lying across the top of the finish arch.</summary>
    public static readonly Vector3 ShownSwordLocal = new(-2.1f, 4.35f, 0f);
    public const float ShownSwordScale = 1f;

    public const float PickupZ = 18f;
    public static readonly Vector3 PickupColliderSize = new(4.6f, 3.2f, 1f);
    public const float PlinthRadius = 0.75f;
    public const float PlinthHeight = 0.55f;
    /// <summary>The pickup's sword is shown at scale 10; its holder brings it down to about 2 units long.</summary>
    public const float PickupHolderScale = 0.13f;
    public const float PickupHolderHeight = 0.75f;
    public const float PickupSpinSpeed = 90f;
    public const float BarrierZ = 19.6f;
    public const float BarrierHeight = 1.1f;

    public static readonly Color TankGlass = new(0.75f, 0.92f, 1f, 0.35f);
    public static readonly Color TankCap = Color.FromBytes(70, 80, 96);
    public static readonly Color TankCoins = Color.FromBytes(255, 196, 40);
    public static readonly Color TankStand = Color.FromBytes(90, 96, 110);
    public static readonly Color Plinth = Color.FromBytes(255, 200, 40);
    public static readonly Color PlinthTop = Color.FromBytes(255, 236, 150);
    public static readonly Color BarrierLight = Color.FromBytes(250, 250, 250);
    public static readonly Color BarrierDark = Color.FromBytes(222, 64, 58);
}
