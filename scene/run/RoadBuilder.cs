using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;
using T = RunTuning;

/// <summary>
/// The road piece templates: plain straights, straights with flags or rocks beside them, the "Right" and "Left"
/// pieces with a raised ramp lane on that side, and a piece with a hole across its left and centre lanes.
/// </summary>
public static class RoadBuilder
{
    private const float Half = T.RoadLength * 0.5f;
    private const float Start = -Half;

    public static Dictionary<string, SceneObject> Build(SceneContext ctx, RunMaterials m)
    {
        var roads = new Dictionary<string, SceneObject>();
        Add(roads, Straight(ctx, m));
        Add(roads, Flags(ctx, m));
        Add(roads, Rocks(ctx, m));
        Add(roads, Ramp(ctx, m, "RoadRight", 1));
        Add(roads, Ramp(ctx, m, "RoadLeft", -1));
        Add(roads, Gap(ctx, m));
        return roads;
    }

    /// <summary>The fixed road under the start, in the scene (not pooled).</summary>
    public static SceneObject StartRoad(SceneContext ctx, RunMaterials m)
    {
        float z0 = T.StartRoadFrom, z1 = T.StartRoadTo;
        var p = new MeshParts();
        RoadParts.Straight(p, z0, z1, z1);
        var road = new SceneObject("StartRoad") { LayerName = "Road" };
        road.Transform.Position = new Vector3(0f, T.RoadTop, 0f);
        RunObjects.Draw(road, p.Build("StartRoad"), m.Painted);
        Solid(road, -RoadParts.HalfWidth, RoadParts.HalfWidth, z0, z1);
        ctx.Roots.Add(road);
        return road;
    }

    private static void Add(Dictionary<string, SceneObject> roads, SceneObject road) => roads[road.Name] = road;

    /// <summary>A pooled road template whose own renderer (one merged mesh) gives its length.</summary>
    private static SceneObject Piece(SceneContext ctx, string name, MeshParts parts, RunMaterials m)
    {
        var root = RunObjects.Child(ctx.Templates, name);
        root.LayerName = "Road";
        root.AddComponent<PoolableObject>();
        RunObjects.Draw(root, parts.Build(name), m.Painted);
        return root;
    }

    private static void Solid(SceneObject road, float xMin, float xMax, float z0, float z1, float top = 0f) =>
        RunObjects.Volume(road, "Deck", "Road", new Vector3(xMin, -RoadParts.DeckDepth, z0), new Vector3(xMax, top, z1), trigger: false);

    private static SceneObject Straight(SceneContext ctx, RunMaterials m)
    {
        var p = new MeshParts();
        RoadParts.Straight(p, -Half, Half, Start);
        var road = Piece(ctx, "RoadStraight", p, m);
        Solid(road, -RoadParts.HalfWidth, RoadParts.HalfWidth, -Half, Half);
        return road;
    }

    private static SceneObject Flags(SceneContext ctx, RunMaterials m)
    {
        var p = new MeshParts();
        RoadParts.Straight(p, -Half, Half, Start);
        var pole = MeshBuilder.Cylinder(0.06f, 3.2f, 8);
        float baseY = -T.VergeDrop;
        for (int i = 0; i < 3; i++)
        {
            float z = -6f + i * 6f;
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (RoadParts.HalfWidth + 0.8f);
                p.Add(pole, new Vector3(x, baseY + 1.6f, z), T.Pole);
                var flag = ((i + (side > 0 ? 1 : 0)) & 1) == 0 ? T.Flag : T.Warning;
                // Flying outward from the road, so the camera behind sees the cloth.
                p.Box(new Vector3(0.9f, 0.55f, 0.05f), new Vector3(x + side * 0.48f, baseY + 2.85f, z), flag);
            }
        }
        var road = Piece(ctx, "RoadStraightFlags", p, m);
        Solid(road, -RoadParts.HalfWidth, RoadParts.HalfWidth, -Half, Half);
        return road;
    }

    private static SceneObject Rocks(SceneContext ctx, RunMaterials m)
    {
        var p = new MeshParts();
        RoadParts.Straight(p, -Half, Half, Start);
        var rock = MeshBuilder.RoundedBox(Vector3.One, 0.3f, 1);
        float baseY = -T.VergeDrop;
        (float x, float z, float s, float turn)[] rocks =
        {
            (-3.2f, -7f, 1.1f, 20f), (-4.6f, -5.5f, 0.7f, 50f), (3.4f, -2f, 1.3f, 10f), (5.2f, 1f, 0.8f, 70f),
            (-3.5f, 4f, 0.9f, 35f), (3.1f, 7.5f, 0.7f, 60f), (-6f, 8f, 1.5f, 15f),
        };
        foreach (var (x, z, s, turn) in rocks)
            p.Add(rock, new Vector3(x, baseY + s * 0.35f, z), T.Rock, new Vector3(0f, turn, 0f), new Vector3(s, s * 0.8f, s));
        var road = Piece(ctx, "RoadStraightRocks", p, m);
        Solid(road, -RoadParts.HalfWidth, RoadParts.HalfWidth, -Half, Half);
        return road;
    }

    /// <summary>A straight with a bright raised lane on one side (+1 right, -1 left), reached up a slope.</summary>
    private static SceneObject Ramp(SceneContext ctx, RunMaterials m, string name, int side)
    {
        var p = new MeshParts();
        RoadParts.Straight(p, -Half, Half, Start);
        float xMin = side * T.RampX - T.RampWidth * 0.5f, xMax = side * T.RampX + T.RampWidth * 0.5f;
        float cx = side * T.RampX;
        p.Span(new Vector3(xMin, 0f, T.RampPlatformStartZ), new Vector3(xMax, T.RampHeight, T.RampPlatformEndZ), T.Ramp);
        float run = T.RampPlatformStartZ - T.RampSlopeStartZ;
        float length = MathF.Sqrt(run * run + T.RampHeight * T.RampHeight);
        float pitch = -MathF.Atan2(T.RampHeight, run) * Euler.Rad2Deg;
        p.Box(new Vector3(T.RampWidth, 0.12f, length + 0.1f),
            new Vector3(cx, T.RampHeight * 0.5f - 0.05f, (T.RampSlopeStartZ + T.RampPlatformStartZ) * 0.5f), T.RampSide, new Vector3(pitch, 0f, 0f));
        for (float z = T.RampPlatformStartZ + 1f; z < T.RampPlatformEndZ - 0.5f; z += 2.5f)
            p.Span(new Vector3(xMin + 0.2f, T.RampHeight, z), new Vector3(xMax - 0.2f, T.RampHeight + 0.012f, z + 0.6f), T.Jumper);

        var road = Piece(ctx, name, p, m);
        Solid(road, -RoadParts.HalfWidth, RoadParts.HalfWidth, -Half, Half);
        Solid(road, xMin, xMax, T.RampPlatformStartZ, T.RampPlatformEndZ, T.RampHeight);
        var lane = road.AddComponent<RaisedLane>();
        lane.X = cx;
        lane.HalfWidth = T.RampWidth * 0.5f;
        lane.SlopeStartZ = T.RampSlopeStartZ;
        lane.TopStartZ = T.RampPlatformStartZ;
        lane.TopEndZ = T.RampPlatformEndZ;
        lane.Height = T.RampHeight;
        // Leaving the raised lane at its end brings the runner back to the middle of the road.
        var back = RunObjects.Volume(road, "JumpForward", "JumpTrigger",
            new Vector3(xMin, T.RampHeight + 0.9f, T.RampPlatformEndZ - 1f), new Vector3(xMax, T.RampHeight + 3f, T.RampPlatformEndZ), trigger: true);
        back.SceneObject.AddComponent<JumpTrigger>().JumpType = JumpType.Forward;
        return road;
    }

    /// <summary>A hole across the left and centre lanes; the right lane stays, so the runner can steer past.</summary>
    private static SceneObject Gap(SceneContext ctx, RunMaterials m)
    {
        float h = RoadParts.HalfWidth, g0 = -T.GapLength * 0.5f, g1 = T.GapLength * 0.5f, edge = T.GapRightEdge;
        var p = new MeshParts();
        RoadParts.Straight(p, -Half, g0, Start);
        RoadParts.Straight(p, g1, Half, Start);
        RoadParts.Deck(p, edge, h, g0, g1);
        RoadParts.Kerb(p, 1, g0, g1, Start);
        RoadParts.Stripe(p, T.LaneX[2], g0, g1, Start);
        RoadParts.Verge(p, 1, g0, g1);
        // Hazard stripes on both lips of the hole.
        int blocks = (int)MathF.Round((edge + h) / 0.5f);
        float w = (edge + h) / blocks;
        for (int i = 0; i < blocks; i++)
        {
            var color = (i & 1) == 0 ? T.Warning : T.WarningDark;
            float x0 = -h + i * w;
            p.Span(new Vector3(x0, 0f, g0 - T.WarningLength), new Vector3(x0 + w, 0.015f, g0), color);
            p.Span(new Vector3(x0, 0f, g1), new Vector3(x0 + w, 0.015f, g1 + T.WarningLength * 0.5f), color);
        }
        p.Span(new Vector3(edge, 0f, g0), new Vector3(edge + 0.12f, 0.015f, g1), T.Warning);
        Pit(p, -h, edge, g0, g1);

        var road = Piece(ctx, "RoadGap", p, m);
        Solid(road, -h, h, -Half, g0);
        Solid(road, -h, h, g1, Half);
        Solid(road, edge, h, g0, g1);
        RunObjects.Volume(road, "Gap", "Gap",
            new Vector3(-h - 0.6f, -T.GapTriggerDepth, g0 + T.GapTriggerInset), new Vector3(edge - 0.2f, 2.5f, g1), trigger: true);
        return road;
    }

    /// <summary>
    /// The lining of a hole: four walls and a floor deep below the road, dark so the hole reads as a pit from the run
    /// camera and the falling runner stays in sight inside it; a pale band along the top of the walls marks the edge.
    /// </summary>
    private static void Pit(MeshParts p, float x0, float x1, float z0, float z1)
    {
        const float T0 = 0.01f, T1 = 0.04f, Lip = 0.08f, Upper = 0.7f;
        float floor = -T.PitDepth;
        (Vector3 min, Vector3 max)[] walls =
        {
            (new Vector3(x0, 0f, z1 - T1), new Vector3(x1, 0f, z1 - T0)),
            (new Vector3(x0, 0f, z0 + T0), new Vector3(x1, 0f, z0 + T1)),
            (new Vector3(x0 + T0, 0f, z0), new Vector3(x0 + T1, 0f, z1)),
            (new Vector3(x1 - T1, 0f, z0), new Vector3(x1 - T0, 0f, z1)),
        };
        foreach (var (min, max) in walls)
        {
            p.Span(min with { Y = -Lip }, max with { Y = -T0 }, T.PitLip);
            p.Span(min with { Y = -Upper }, max with { Y = -Lip }, T.PitWall);
            p.Span(min with { Y = floor }, max with { Y = -Upper }, T.PitDeep);
        }
        p.Span(new Vector3(x0, floor - 0.05f, z0), new Vector3(x1, floor, z1), T.PitDeep);
    }
}
