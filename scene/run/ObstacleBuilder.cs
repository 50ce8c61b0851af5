using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;
using T = RunTuning;

/// <summary>
/// The obstacle templates, each standing on the road at its origin: power block, gate, enemy, jump plane, bomb,
/// thorn, puncher and the two jumpers. Their behaviour comes with their own components; until then
/// <see cref="PlaceholderLook"/> gives each its number.
/// </summary>
public static class ObstacleBuilder
{
    public static readonly string[] GateHeaders = { "Damage", "FireRate", "Range" };

    public static Dictionary<string, SceneObject> Build(SceneContext ctx, RunMaterials m)
    {
        var all = new Dictionary<string, SceneObject>();
        foreach (var o in new[]
                 {
                     PowerBlock(ctx, m), Gate(ctx, m), EnemyBuilder.Build(ctx, m), JumpPlane(ctx, m), Bomb(ctx, m),
                     Thorn(ctx, m), Puncher(ctx, m), Jumper(ctx, m, "JumperLeftLane", JumpType.Rigth),
                     Jumper(ctx, m, "JumperRightLane", JumpType.Left),
                 })
            all[o.Name] = o;
        return all;
    }

    /// <summary>The catalogue of <see cref="RunTuning.Catalogue"/> over the built templates.</summary>
    public static List<ObstacleForEditor> Catalogue(Dictionary<string, SceneObject> templates)
    {
        var list = new List<ObstacleForEditor>();
        foreach (var entry in T.Catalogue)
        {
            var obstacle = new ObstacleForEditor
            {
                GameObject = templates[entry.Template],
                ObstaclePlacement = entry.Placement,
                Space = T.LaneSpace,
            };
            foreach (var (level, count) in entry.Weights)
                obstacle.LevelPoolSettings.Add(new LevelChance { Level = level, CountInRandomPool = count });
            list.Add(obstacle);
        }
        return list;
    }

    internal static SceneObject Template(SceneContext ctx, string name, string layer = "Default")
    {
        var root = RunObjects.Child(ctx.Templates, name);
        root.LayerName = layer;
        root.AddComponent<PoolableObject>();
        return root;
    }

    private static PlaceholderLook Number(SceneObject root, Text label, int min, int maxExclusive)
    {
        var look = root.AddComponent<PlaceholderLook>();
        look._number = label;
        look._min = min;
        look._maxExclusive = maxExclusive;
        return look;
    }

    private static SceneObject PowerBlock(SceneContext ctx, RunMaterials m)
    {
        float s = T.BlockSize;
        var root = Template(ctx, "PowerBlock", "GameCube");
        var mesh = new MeshParts()
            .Add(MeshBuilder.RoundedBox(new Vector3(s), 0.08f, 1), new Vector3(0f, s * 0.5f, 0f), T.Block)
            .Box(new Vector3(s * 0.8f, 0.04f, s * 0.8f), new Vector3(0f, s + 0.01f, 0f), T.BlockEdge)
            .Build("PowerBlock");
        RunObjects.Draw(root, mesh, m.Painted);
        RunObjects.Box(root, new Vector3(s), new Vector3(0f, s * 0.5f, 0f), trigger: true);
        var label = WorldLabel.Create(root, "Power", "30", new Vector3(0f, s * 0.5f, -s * 0.5f - 0.02f), new Vector2(s, s * 0.6f), 56f, faceCamera: false);
        Number(root, label, T.BlockPowerMin, T.BlockPowerMax);
        return root;
    }

    private static SceneObject Gate(SceneContext ctx, RunMaterials m)
    {
        float w = T.GateWidth, h = T.GateHeight;
        var root = Template(ctx, "Gate");
        var frame = new MeshParts()
            .Box(new Vector3(0.12f, h, 0.14f), new Vector3(-w * 0.5f, h * 0.5f, 0f), Color.White)
            .Box(new Vector3(0.12f, h, 0.14f), new Vector3(w * 0.5f, h * 0.5f, 0f), Color.White)
            .Box(new Vector3(w + 0.12f, 0.34f, 0.16f), new Vector3(0f, h, 0f), Color.White)
            .Build("GateFrame");
        var border = RunObjects.Part(root, "Frame", frame, m.BorderPositive);
        var glass = RunObjects.Part(root, "Glass", MeshBuilder.Box(new Vector3(w - 0.1f, h - 0.3f, 0.04f)), m.GlassPositive,
            new Vector3(0f, (h - 0.3f) * 0.5f, 0f));
        RunObjects.Box(root, new Vector3(w, h, 0.3f), new Vector3(0f, h * 0.5f, 0f), trigger: true);
        var header = WorldLabel.Create(root, "Header", "Damage", new Vector3(0f, h, -0.1f), new Vector2(w + 0.1f, 0.32f), 24f, faceCamera: false);
        var count = WorldLabel.Create(root, "Count", "+0", new Vector3(0f, h * 0.55f, -0.05f), new Vector2(w, 0.7f), 60f, faceCamera: false);
        var look = Number(root, count, T.GateValueMin, T.GateValueMax);
        look._signed = true;
        look._header = header;
        look._headers = GateHeaders;
        look._glass = glass;
        look._borders.Add(border);
        return root;
    }

    private static SceneObject JumpPlane(SceneContext ctx, RunMaterials m)
    {
        var root = Template(ctx, "JumpPlane");
        var spring = MeshBuilder.Cylinder(0.06f, 0.36f, 8);
        var p = new MeshParts()
            .Add(MeshBuilder.RoundedBox(new Vector3(1.3f, 0.18f, 1.3f), 0.06f, 1), new Vector3(0f, 0.45f, 0f), T.JumpPlane);
        for (int i = 0; i < 4; i++)
            p.Add(spring, new Vector3((i & 1) == 0 ? -0.5f : 0.5f, 0.18f, (i & 2) == 0 ? -0.5f : 0.5f), T.Spring);
        RunObjects.Draw(root, p.Build("JumpPlane"), m.Painted);
        return root;
    }

    private static SceneObject Bomb(SceneContext ctx, RunMaterials m)
    {
        float r = T.BombRadius;
        var root = Template(ctx, "Bomb");
        var mesh = new MeshParts()
            .Add(MeshBuilder.Sphere(r, 14), new Vector3(0f, r, 0f), T.Bomb)
            .Add(MeshBuilder.Cylinder(0.11f, 0.1f, 8), new Vector3(0f, 2f * r, 0f), T.Bomb)
            .Add(MeshBuilder.Cylinder(0.03f, 0.22f, 6), new Vector3(0.05f, 2f * r + 0.14f, 0f), T.Pole, new Vector3(0f, 0f, -20f))
            .Add(MeshBuilder.Sphere(0.07f, 8), new Vector3(0.1f, 2f * r + 0.26f, 0f), T.Fuse)
            .Build("Bomb");
        RunObjects.Draw(root, mesh, m.Painted);
        RunObjects.Box(root, new Vector3(2f * r), new Vector3(0f, r, 0f), trigger: true);
        var label = WorldLabel.Create(root, "Size", "1", new Vector3(0f, 2f * r + 0.55f, 0f), new Vector2(0.8f, 0.5f), 44f, faceCamera: true);
        Number(root, label, T.BombSizeMin, T.BombSizeMax);
        return root;
    }

    private static SceneObject Thorn(SceneContext ctx, RunMaterials m)
    {
        var root = Template(ctx, "Thorn");
        var spike = MeshBuilder.Frustum(0.17f, 0f, 0.65f, 8, "Spike");
        var p = new MeshParts().Box(new Vector3(1.2f, 0.1f, 1.2f), new Vector3(0f, 0.05f, 0f), T.ThornBase);
        (float x, float z)[] spots = { (0f, 0f), (-0.35f, -0.35f), (0.35f, -0.35f), (-0.35f, 0.35f), (0.35f, 0.35f) };
        foreach (var (x, z) in spots) p.Add(spike, new Vector3(x, 0.42f, z), T.Thorn);
        RunObjects.Draw(root, p.Build("Thorn"), m.Painted);
        RunObjects.Box(root, new Vector3(1.1f, 0.7f, 1.1f), new Vector3(0f, 0.35f, 0f), trigger: true);
        return root;
    }

    /// <summary>A wall box at the right edge whose glove punches left across the lane, with its button in front.</summary>
    private static SceneObject Puncher(SceneContext ctx, RunMaterials m)
    {
        var root = Template(ctx, "Puncher");
        RunObjects.Part(root, "Housing", new MeshParts()
            .Add(MeshBuilder.RoundedBox(new Vector3(0.5f, 1.3f, 0.8f), 0.06f, 1), new Vector3(0.95f, 0.65f, 0f), T.Puncher)
            .Build("PuncherHousing"), m.Painted);
        // The spring's mesh ends at its origin and reaches left, so scaling it along x stretches it toward the lane.
        var spring = RunObjects.Part(root, "Spring", new MeshParts()
            .Box(new Vector3(1f, 0.16f, 0.16f), new Vector3(-0.5f, 0f, 0f), T.Spring)
            .Build("PuncherSpring"), m.Painted, new Vector3(0.7f, 0.75f, 0f));
        spring.Transform.LocalScale = new Vector3(0.25f, 1f, 1f);
        var glove = RunObjects.Part(root, "Glove", new MeshParts()
            .Add(MeshBuilder.RoundedBox(new Vector3(0.4f, 0.45f, 0.45f), 0.14f, 2), Vector3.Zero, T.Glove)
            .Build("PuncherGlove"), m.Painted, new Vector3(0.3f, 0.75f, 0f));
        RunObjects.Box(glove.SceneObject, new Vector3(0.4f, 0.45f, 0.45f), Vector3.Zero, trigger: true);
        var button = RunObjects.Part(root, "PunchButton", new MeshParts()
            .Add(MeshBuilder.Cylinder(0.34f, 0.08f, 14), Vector3.Zero, T.PunchButton)
            .Build("PunchButton"), m.Painted, new Vector3(0f, 0.04f, -2.5f));
        RunObjects.Box(button.SceneObject, new Vector3(0.7f, 0.3f, 0.7f), Vector3.Zero, trigger: true);
        return root;
    }

    /// <summary>A bright pad on one lane that throws the runner up onto the raised lane on the other side.</summary>
    private static SceneObject Jumper(SceneContext ctx, RunMaterials m, string name, JumpType type)
    {
        var root = Template(ctx, name, "JumpTrigger");
        float dir = type == JumpType.Left ? -1f : 1f;
        var p = new MeshParts()
            .Box(new Vector3(1.2f, 0.1f, 1.7f), new Vector3(0f, 0.17f, 0f), T.Jumper, new Vector3(-11f, 0f, 0f))
            .Box(new Vector3(1.2f, 0.3f, 0.1f), new Vector3(0f, 0.15f, 0.82f), T.RampSide);
        for (int i = 0; i < 2; i++)
        {
            float z = -0.35f + i * 0.6f, y = 0.22f + i * 0.12f + 0.04f;
            p.Box(new Vector3(0.42f, 0.03f, 0.1f), new Vector3(dir * 0.05f, y, z + 0.14f), T.RampSide, new Vector3(-11f, dir * 40f, 0f));
            p.Box(new Vector3(0.42f, 0.03f, 0.1f), new Vector3(dir * 0.05f, y, z - 0.14f), T.RampSide, new Vector3(-11f, -dir * 40f, 0f));
        }
        RunObjects.Draw(root, p.Build(name), m.Painted);
        RunObjects.Box(root, new Vector3(1.2f, 1.6f, 1.7f), new Vector3(0f, 0.8f, 0f), trigger: true);
        root.AddComponent<JumpTrigger>().JumpType = type;
        return root;
    }
}
