using System.Numerics;
using Trellan.Platform;

/// <summary>Every value the run's content chooses: sizes, gaps, speeds, the camera, input, lanes, colours and weights.</summary>
public static class RunTuning
{
    // ---- road ----

    public const float RoadWidth = 4f;
    public const float RoadLength = 20f;
    /// <summary>World height of the road surface: where the runner's feet touch (the runner stands at 1.5, its model 0.722 lower).</summary>
    public const float RoadTop = 0.778f;
    public const float DeckThickness = 0.6f;
    public const float KerbWidth = 0.25f;
    public const float KerbHeight = 0.14f;
    public const float KerbSegment = 2f;
    /// <summary>Lane centres; the level manager's lane space is the same 1.3.</summary>
    public static readonly float[] LaneX = { -1.3f, 0f, 1.3f };
    public const float LaneSpace = 1.3f;
    public const float StripeWidth = 0.09f;
    public const float StripeDash = 1.6f;
    public const float StripeGap = 2.4f;
    public const float VergeWidth = 16f;
    public const float VergeDrop = 1.1f;
    public const int RoadPoolSize = 2;
    /// <summary>Copies of each road piece made further while the game loads: a level lays the same piece up to four times in view.</summary>
    public const int RoadReserve = 4;

    // ---- gap piece: the hole takes the left and centre lanes, the right lane stays ----

    public const float GapLength = 5f;
    public const float GapRightEdge = 0.65f;
    /// <summary>The gap's trigger starts this far into the hole, so the runner is over the hole when it falls.</summary>
    public const float GapTriggerInset = 0.9f;
    public const float GapTriggerDepth = 4f;
    public const float WarningLength = 1.2f;
    /// <summary>Depth of a hole's pit below the road: the runner's 1.1 s fall (about 6 units) stays inside it.</summary>
    public const float PitDepth = 9f;
    /// <summary>World height of the themes' ground beside the road.</summary>
    public const float ThemeGroundY = -0.06f;
    /// <summary>Depth of the trench under the whole road in the themes' ground, below every pit.</summary>
    public const float TrenchDepth = 12f;

    // ---- ramp pieces ("Right" and "Left"): a raised lane on that side, reached by the jumper on the other lane ----

    public const float RampX = 2f;
    public const float RampWidth = 1.8f;
    /// <summary>Height above the road; the runner lands at 2.5 after a side jump, its feet 1 unit above the road.</summary>
    public const float RampHeight = 1f;
    public const float RampSlopeStartZ = -8f;
    public const float RampPlatformStartZ = -3f;
    public const float RampPlatformEndZ = 9.5f;

    // ---- finish ----

    public const float FinishLength = 40f;
    public const float FinishLineZ = -14f;
    public const float FinishLineDepth = 1.2f;
    public const int FinishCheckers = 10;

    // ---- runner ----

    public static readonly Vector3 RunnerStart = new(0f, 1.5f, 0f);
    public static readonly Vector3 RunnerColliderSize = new(1f, 1.7f, 0.6f);
    public static readonly Vector3 RunnerColliderCenter = new(0f, 0.18f, 0f);
    public static readonly Vector3 PlayerLocal = new(0f, 1f, 0f);
    /// <summary>The damage badge over the runner's head, in the runner's space.</summary>
    /// <summary>The red glow at the edge a strike came from: its width in canvas pixels and its bands.</summary>
    public const float HitGlowWidth = 220f;
    public const int HitGlowBands = 4;
    public const float HitGlowBandAlpha = 0.3f;
    public static readonly Vector3 DamageBadgeLocal = new(-0.8f, 1.35f, 0f);
    public static readonly Vector2 DamageBadgeSize = new(0.8f, 0.42f);
    public const float DamageBadgeFont = 36f;
    public static readonly Color DamageBadgeBack = new(0.05f, 0.12f, 0.3f, 0.7f);
    public static readonly Vector3 PlayerColliderSize = new(0.9f, 1.6f, 0.6f);
    public static readonly Vector3 PlayerColliderCenter = new(0f, -0.8f, 0f);
    public static readonly Vector3 ModelLocal = new(0f, -0.722f, 0f);
    /// <summary>The hand bone at the fist of the sword arm; its pitch points the blade ahead while the arm is held out.</summary>
    public static readonly Vector3 HandLocal = new(0f, -0.55f, 0f);
    public const float HandPitch = 60f;
    /// <summary>World size of the grip: a carried blade of 0.85 model units at its longest z scale reaches about 3.3 units.</summary>
    public const float HandScale = 5f;
    public const float ForwardSpeed = 12f;
    public const float LeftRightSpeed = 12f;
    public const float MovementInertia = 0.1f;
    public const float MovementDelay = 1f;
    public const float RotationAngleX = 12f;
    public const float RotationAngleY = 0f;
    public const float RotationSmooth = 5f;
    public const float RotationOffset = -180f;
    /// <summary>
    /// What the runner has without any slot. The base health is what keeps a bare runner alive for a few blows: an
    /// enemy's blow takes 20 from level 2 on, and the slots' health grows slowly.
    /// </summary>
    public const int PlayerBaseDamage = 0;
    public const int PlayerBaseHealth = 0;
    public const float ShadowRadius = 0.55f;
    public const float ShadowOpacity = 0.4f;

    // ---- input: pixels of one frame's drag that make a full sideways push (half the screen crosses the road) ----

    public const float SensitivityX = 36f;
    public const float SensitivityY = 36f;

    // ---- spawners ----

    /// <summary>
    /// Every level opens on plain road: the fixed stretch under the start runs 30 ahead of the runner, so a hole in
    /// the first laid piece is over 3 s of running away, and the first obstacle group stands 45 ahead. The stretch
    /// from the first group to the finish is as long as with a short start, so a level holds as many groups.
    /// </summary>
    public const float RoadSpawnerLead = 40f;
    /// <summary>The fixed stretch of road under the start, up to where the first spawned road begins.</summary>
    public const float StartRoadFrom = -30f;
    public const float StartRoadTo = 30f;
    public const int RoadSpawnCountAtStart = 4;
    public const float ObstacleSpawnerLead = 45f;
    public const int ObstacleSpawnCountAtStart = 2;
    public static readonly Vector3 SpawnerColliderSize = new(0.5f, 0.5f, 0.5f);

    // ---- camera, light, fog, world bend ----

    public static readonly Vector3 CameraOffset = new(0f, 6f, -8f);
    public static readonly Vector3 CameraLookAhead = new(0f, 0f, 6f);
    public static readonly Vector3 CameraDamping = new(0.15f, 0.3f, 0.05f);
    public const float CameraFieldOfView = 60f;
    public const float CameraFar = 300f;
    public static readonly Vector3 LightEuler = new(50f, -30f, 0f);
    public const float LightIntensity = 1.05f;
    public const float FogStart = 35f;
    public const float FogEnd = 95f;
    public const float CurveStrength = 0.0015f;

    // ---- obstacles ----

    public const float BlockSize = 1.2f;
    public const float BlockFontSize = 72f;
    public const float BlockWarningFont = 46f;
    /// <summary>
    /// Gates are as wide as two of them side by side allow: their labels must read from where a gate comes into view,
    /// about 33 units from the camera, where a unit covers about 50 reference pixels.
    /// </summary>
    public const float GateWidth = 2.4f, GateHeight = 3.2f;
    public const float GateHeaderHeight = 0.7f;
    public const float GateHeaderFontSize = 60f;
    public const float GateCountFontSize = 130f;
    public const int EnemyPowerMin = 5, EnemyPowerMax = 40;
    public const float BombRadius = 0.45f;
    public const float PuncherSpringLength = 2f;
    public const float PuncherSpringRest = 0.125f;
    public const float PuncherStroke = 0.2f;
    public const int ObstaclePoolSize = 2;
    /// <summary>
    /// Copies of each obstacle made further while the game loads: the most a run has out at once (groups from the
    /// obstacle spawner's lead back to the pool destroyer, three lanes each), so that no run, the first included,
    /// makes one.
    /// </summary>
    public const int ObstacleReserve = 4;
    /// <summary>Obstacle groups made ahead while the game loads: more than a run has laid out at once.</summary>
    public const int GroupReserve = 12;
    public const float CoinRadius = 0.3f;
    public const float CoinSpin = 180f;
    public const float BulletSpeed = 40f;
    /// <summary>The pool destroyer's centre behind the runner: past the camera (8 back), so pieces leave unseen.</summary>
    public const float DestroyerBehind = -14f;
    public static readonly Vector3 DestroyerSize = new(40f, 30f, 4f);
    public const float ScreenBloodAlpha = 0.45f;
    /// <summary>
    /// Enemies stand in many of the obstacle groups (up to three a row, and from level 10 the groups are mostly
    /// enemies) and jump planes throw more.
    /// </summary>
    public const int EnemyPoolSize = 24;
    /// <summary>Blood bursts live 1.2 s; a fight of many kills has this many out at once at most.</summary>
    public const int BloodPoolSize = 12;
    public const float EnemyScale = 0.95f;
    public const float RunnerScale = 0.9f;

    /// <summary>
    /// The obstacle catalogue: template, lanes and level weights (level, count): up to that level the entry stands
    /// that many times in the level's pool (0 leaves it out). Enemies and blocks stay rare on levels 1 to 3.
    /// </summary>
    public static readonly ObstacleEntry[] Catalogue =
    {
        new("Gate", ObstaclePlacement.LeftAndRight, (3, 3), (999, 3)),
        new("Gate", ObstaclePlacement.Center, (3, 2), (999, 1)),
        new("Enemy", ObstaclePlacement.Center, (3, 1), (10, 3), (999, 4)),
        new("Enemy", ObstaclePlacement.LeftAndRight, (3, 0), (10, 2), (999, 4)),
        new("Enemy", ObstaclePlacement.LeftCenterRight, (5, 0), (10, 2), (999, 5)),
        new("PowerBlock", ObstaclePlacement.Center, (3, 1), (999, 1)),
        new("PowerBlock", ObstaclePlacement.LeftAndRight, (3, 0), (999, 1)),
        new("PowerBlock", ObstaclePlacement.Left, (3, 0), (999, 1)),
        new("JumpPlane", ObstaclePlacement.Center, (3, 0), (999, 1)),
        new("Bomb", ObstaclePlacement.Right, (3, 1), (999, 1)),
        new("Bomb", ObstaclePlacement.LeftAndCenter, (3, 0), (999, 1)),
        new("Thorn", ObstaclePlacement.Center, (3, 1), (999, 2)),
        new("Thorn", ObstaclePlacement.CenterAndRight, (3, 0), (999, 1)),
        new("Puncher", ObstaclePlacement.Right, (3, 0), (999, 1)),
        // The jumpers stand once in every level's pool: ramp roads ask for them by name and lane.
        new("JumperLeftLane", ObstaclePlacement.Left),
        new("JumperRightLane", ObstaclePlacement.Right),
    };

    /// <summary>
    /// The road catalogue by template name, each drawn with equal chance: the plain straight is the most common
    /// piece; one piece in twelve has a hole (a level of 9 pieces holds one in a little over half the levels).
    /// </summary>
    public static readonly string[] Tracks =
    {
        "RoadStraight", "RoadStraight", "RoadStraight", "RoadStraight", "RoadStraight", "RoadStraightFlags",
        "RoadStraightFlags", "RoadStraightRocks", "RoadStraightRocks", "RoadRight", "RoadLeft", "RoadGap", "RoadGap", "RoadGap",
    };

    // ---- colours ----

    public static readonly Color Deck = Color.FromBytes(118, 112, 108);
    public static readonly Color DeckSide = Color.FromBytes(92, 86, 84);
    public static readonly Color Stripe = Color.FromBytes(150, 145, 140);
    public static readonly Color KerbRed = Color.FromBytes(222, 64, 58);
    public static readonly Color KerbWhite = Color.FromBytes(240, 240, 236);
    public static readonly Color Verge = Color.FromBytes(236, 206, 140);
    public static readonly Color VergeSide = Color.FromBytes(196, 164, 104);
    public static readonly Color Warning = Color.FromBytes(255, 204, 0);
    public static readonly Color PitWall = Color.FromBytes(48, 44, 46);
    public static readonly Color PitDeep = Color.FromBytes(16, 14, 18);
    public static readonly Color PitLip = Color.FromBytes(250, 246, 230);
    public static readonly Color WarningDark = Color.FromBytes(40, 40, 44);
    public static readonly Color Ramp = Color.FromBytes(255, 150, 30);
    public static readonly Color RampSide = Color.FromBytes(230, 110, 20);
    public static readonly Color Jumper = Color.FromBytes(255, 220, 40);
    public static readonly Color Flag = Color.FromBytes(52, 132, 235);
    public static readonly Color Pole = Color.FromBytes(230, 230, 230);
    public static readonly Color Rock = Color.FromBytes(170, 150, 130);

    public static readonly Color RunnerSkin = Color.FromBytes(255, 204, 160);
    public static readonly Color RunnerShirt = Color.FromBytes(40, 200, 255);
    public static readonly Color RunnerPants = Color.FromBytes(40, 60, 140);
    public static readonly Color RunnerShoes = Color.FromBytes(255, 255, 255);
    public static readonly Color RunnerHair = Color.FromBytes(255, 190, 30);
    public static readonly Color EnemySkin = Color.FromBytes(150, 210, 120);
    public static readonly Color EnemyShirt = Color.FromBytes(220, 40, 60);
    public static readonly Color EnemyPants = Color.FromBytes(60, 30, 40);
    public static readonly Color EnemyShoes = Color.FromBytes(30, 30, 30);
    public static readonly Color EnemyHair = Color.FromBytes(40, 30, 30);
    public static readonly Color Eye = Color.FromBytes(30, 30, 40);

    public static readonly Color Block = Color.FromBytes(255, 120, 60);
    public static readonly Color BlockEdge = Color.FromBytes(200, 80, 40);
    public static readonly Color Crack = Color.FromBytes(70, 30, 20);
    public static readonly Color BlockDanger = Color.FromBytes(255, 36, 36);
    public static readonly Color GatePositive = Color.FromBytes(70, 210, 90);
    public static readonly Color GateNegative = Color.FromBytes(235, 60, 60);
    public static readonly Color GlassPositive = new(0.35f, 0.9f, 0.45f, 0.45f);
    public static readonly Color GlassNegative = new(1f, 0.3f, 0.3f, 0.45f);
    public static readonly Color GlassPassedPositive = new(0.55f, 1f, 0.6f, 0.7f);
    public static readonly Color GlassPassedNegative = new(1f, 0.45f, 0.4f, 0.7f);
    public static readonly Color GatePassed = Color.FromBytes(255, 200, 50);
    public static readonly Color Bomb = Color.FromBytes(40, 40, 50);
    public static readonly Color Fuse = Color.FromBytes(255, 170, 40);
    public static readonly Color Thorn = Color.FromBytes(170, 180, 195);
    public static readonly Color ThornBase = Color.FromBytes(90, 70, 60);
    public static readonly Color Puncher = Color.FromBytes(120, 120, 140);
    public static readonly Color Glove = Color.FromBytes(230, 40, 40);
    public static readonly Color Spring = Color.FromBytes(210, 210, 220);
    public static readonly Color PunchButton = Color.FromBytes(255, 60, 60);
    public static readonly Color JumpPlane = Color.FromBytes(160, 80, 255);
    public static readonly Color HealthBar = Color.FromBytes(255, 60, 60);
    public static readonly Color ScreenBlood = new(0.9f, 0.04f, 0.04f, 0f);
    public static readonly Color Coin = Color.FromBytes(255, 196, 30);
    public static readonly Color CoinInner = Color.FromBytes(255, 226, 90);
    public static readonly Color BulletColor = Color.FromBytes(255, 240, 120);
    public static readonly Color HealthBarBack = new(0f, 0f, 0f, 0.5f);

    public static readonly Color FinishDark = Color.FromBytes(30, 30, 34);
    public static readonly Color FinishLight = Color.FromBytes(250, 250, 250);
    public static readonly Color FinishPost = Color.FromBytes(255, 200, 40);

    public static readonly Color Fog = Color.FromBytes(150, 222, 255);
    public static readonly Color Sky = Color.FromBytes(87, 203, 255);
    public static readonly Color Sun = Color.FromBytes(255, 248, 235);
}
