using System.Numerics;
using Trellan.Platform;

/// <summary>The finish's layout: the money tank row, the shown next sword, the pickup and the barrier at the end.</summary>
public static class FinishTuning
{
    /// <summary>
    /// The tanks' local z under their container: power = (z + 8.5) x 50 x (weapon index + 1), so the first weapon's
    /// tanks read 50, 150, ... 650. The pickup behind the last one asks 650 / 7.15 = 91 damage of the first sword,
    /// 182 of the second, 273 of the third: a sword near its slots' top, so each new sword takes a while.
    /// </summary>
    public const float FirstTankZ = -7.5f;
    public const float TankSpacing = 2f;
    public const int TankCount = 7;
    /// <summary>Where the container puts the row on the finish: a run-up after the line, the pickup after it.</summary>
    public const float TankContainerZ = 6f;
    /// <summary>The tanks lie across the road, so a runner cannot steer around them.</summary>
    public const float TankLength = 3.3f;
    public const float TankRadius = 0.36f;
    public const float TankHeight = 0.55f;
    public static readonly Vector3 TankColliderSize = new(4.2f, 2.4f, 0.8f);
    public const float TankLabelHeight = 1.25f;
    public static readonly Vector2 TankLabelSize = new(1.4f, 0.5f);
    /// <summary>Labels of neighbouring tanks sit this far left and right of the middle, so far rows stay readable.</summary>
    public const float TankLabelStagger = 0.55f;
    public const float TankLabelFont = 46f;

    /// <summary>The next sword shown standing behind the barrier at the end of the finish, about 4 units tall.</summary>
    public static readonly Vector3 ShownSwordLocal = new(0f, 0.6f, BarrierZ + 3f);
    public const float ShownSwordScale = 0.9f;

    public const float PickupZ = 16.6f;
    public static readonly Vector3 PickupColliderSize = new(4.6f, 3.2f, 1f);
    /// <summary>The pickup's volume lies this far in front of the plinth, so the runner stops before it.</summary>
    public const float PickupColliderAhead = 2f;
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
