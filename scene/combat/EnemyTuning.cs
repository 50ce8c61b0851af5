using System.Numerics;
using Trellan.Platform;

/// <summary>Every number of the enemy template in one place.</summary>
public static class EnemyTuning
{
    /// <summary>
    /// Base power: a fresh sword (damage about 70) cuts a bare enemy, which pays 12 coins (a fifth of it). Armour adds
    /// this times its multiplier, and each piece comes in at a later level, so the enemies keep up with a growing
    /// sword: a helmet from level 2 (120), the plate from level 10 (300 with both), the shoulder guards from level 40
    /// (up to 540).
    /// </summary>
    public const float StartPower = 60f;
    public const float RunSpeed = 3f;
    public const float JumpDistance = 14f;
    public const float AttackDistance = 3.2f;
    public const float Scale = 0.95f;

    public const int HelmetMultiplier = 1, HelmetMinLevel = 2;
    public const float HelmetChance = 55f;
    public const int PlateMultiplier = 3, PlateMinLevel = 10;
    public const float PlateChance = 40f;
    public const int PauldronMultiplier = 4, PauldronMinLevel = 40;
    public const float PauldronChance = 40f;

    public static readonly Vector3 ColliderSize = new(0.8f, 1.8f, 0.6f);
    public static readonly Vector3 ColliderCenter = new(0f, 0.9f, 0f);
    public static readonly Vector3 CutterCenter = new(0f, 1.0f, 0f);
    public static readonly Vector3 CutterBoxSize = new(0.8f, 1.6f, 0.6f);
    public static readonly Vector3 BarPosition = new(0f, 2.2f, 0f);
    public static readonly Vector3 NumberPosition = new(0f, 2.5f, 0f);

    /// <summary>The light faces the runner from in front of the chest; intensity 40 brings it to about this colour.</summary>
    public static readonly Vector3 LightPosition = new(0f, 1.4f, -0.9f);
    public static readonly Color LightColor = new(0.022f, 0.014f, 0.032f);
    public const float LightRange = 3.5f;

    /// <summary>
    /// Beyond this distance from the camera (which trails the runner by about eight units) an enemy is drawn with its
    /// coarse figure: there it stands under a tenth of the window's height, where the fewer segments do not show.
    /// </summary>
    public const float LodDistance = 18f;
    /// <summary>
    /// Beyond this distance the figure and its gear take their coarsest meshes: there a figure stands about a
    /// twentieth of the window's height, a rounded part a few pixels across.
    /// </summary>
    public const float FarLodDistance = 34f;
}
