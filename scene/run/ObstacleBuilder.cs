/*
 * Builds one template object per obstacle under ctx.Templates and returns them keyed by object
 * name; Catalogue then resolves its entries through those names, so Build has to run first. The
 * methods for single obstacles begin with Template, merge coloured primitives through MeshParts
 * into few meshes, add trigger boxes and hand the finished pieces to the obstacle's component; the
 * enemy comes from EnemyBuilder. Local y 0 is the road surface and negative z is the side that
 * faces the oncoming runner. The class keeps no state besides the two constant crack tables.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;
using T = RunTuning;

/// <summary>
/// The obstacle templates, each standing on the road at its origin: power block, gate, enemy, jump plane, bomb,
/// thorn, puncher and the two jumpers, each with its own component.
/// </summary>
public static class ObstacleBuilder
{

    public static Dictionary<string, SceneObject> Build(SceneContext ctx, RunMaterials m)
    {
        var all = new Dictionary<string, SceneObject>();
        // The key is the name each template was given, so renaming one also means changing the
        // catalogue entry that refers to it. Two templates with the same name would not fail here:
        // the later one would replace the earlier in the dictionary.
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
        // An entry whose template name is not in the dictionary throws KeyNotFoundException at the
        // lookup. The list keeps the order of the tuning table, and entries may share one
        // template, since only a reference to it is stored.
        foreach (var entry in T.Catalogue)
        {
            var obstacle = new ObstacleForEditor
            {
                GameObject = templates[entry.Template],
                ObstaclePlacement = entry.Placement,
                Space = T.LaneSpace,
            };
            // Each (level, count) pair becomes one LevelChance; an entry without weights gets none
            // added here.
            foreach (var (level, count) in entry.Weights)
                obstacle.LevelPoolSettings.Add(new LevelChance { Level = level, CountInRandomPool = count });
            list.Add(obstacle);
        }
        return list;
    }

    /// <summary>
    /// PoolableObject is added here, before any obstacle component, because the block, the gate,
    /// the coin and the bullet fetch it from the root with GetComponent straight afterwards.
    /// PickupBuilder uses this method too, so a change here reaches its templates as well.
    /// </summary>
    internal static SceneObject Template(SceneContext ctx, string name, string layer = "Default")
    {
        var root = RunObjects.Child(ctx.Templates, name);
        root.LayerName = layer;
        root.AddComponent<PoolableObject>();
        return root;
    }

    /// <summary>
    /// The cube stands on the road, its centre at half its size. The root carries the collider and
    /// the components, while the intact mesh sits on the child "Body", so BlockCrackLook can be
    /// given the body, the cracks and the chunks as separate objects. NewObstacle and
    /// BlockCrackLook share one Animator.
    /// </summary>
    private static SceneObject PowerBlock(SceneContext ctx, RunMaterials m)
    {
        float s = T.BlockSize;
        var root = Template(ctx, "PowerBlock", "GameCube");
        var body = RunObjects.Child(root, "Body");
        var bodyParts = new MeshParts()
            .Add(MeshBuilder.RoundedBox(new Vector3(s), 0.08f, 1), new Vector3(0f, s * 0.5f, 0f), T.Block)
            .Box(new Vector3(s * 0.8f, 0.04f, s * 0.8f), new Vector3(0f, s + 0.01f, 0f), T.BlockEdge);
        HazardBands(bodyParts, s);
        RunObjects.Draw(body, bodyParts.Build("PowerBlock"), m.Painted);
        var collider = RunObjects.Box(root, new Vector3(s), new Vector3(0f, s * 0.5f, 0f), trigger: true);
        // The number sits 0.03 in front of the face, ahead of the hazard stripes, which reach
        // 0.012, and of the crack lines, which reach 0.022. Moving any of these layers in z can
        // hide another.
        var label = WorldLabel.Create(root, "Power", "30", new Vector3(0f, s * 0.55f, -s * 0.5f - 0.03f), new Vector2(s, s * 0.6f),
            T.BlockFontSize, faceCamera: false);
        var animator = root.AddComponent<Animator>();
        var block = root.AddComponent<NewObstacle>();
        block._powerText = label;
        block._animator = animator;
        block._poolableObject = root.GetComponent<PoolableObject>();
        block._collider = collider;
        block._bounceSound = RunSounds.Shared.Bounce;
        block._breakSound = RunSounds.Shared.Break;

        var look = root.AddComponent<BlockCrackLook>();
        look._animator = animator;
        look._body = body;
        // The look receives both the label and the object one level above it, so it depends on the
        // label's transform having a parent.
        look._label = label.Transform.Parent!.SceneObject;
        look._number = label;
        var warning = root.AddComponent<BlockWarningLook>();
        warning._block = block;
        warning._warning = Warning(root, m, s);
        look._firstCracks = Cracks(root, m, "FirstCracks", s, FirstCracks);
        look._secondCracks = Cracks(root, m, "SecondCracks", s, SecondCracks);
        float h = s * 0.5f;
        var chunkMesh = new MeshParts().Add(MeshBuilder.RoundedBox(new Vector3(h * 0.96f), 0.05f, 1), Vector3.Zero, T.Block).Build("BlockChunk");
        // The eight chunks fill the block as a 2 x 2 x 2 grid, with the bits of i choosing the
        // side: bit 0 for x, bit 1 for y, bit 2 for z. For i = 5 that is right, lower, back: (h/2,
        // h/2, h/2). The y centres are h/2 and 3h/2 because the block stands on its origin instead
        // of being centred on it. At 0.96 h each, neighbours leave a narrow gap.
        for (int i = 0; i < 8; i++)
        {
            var at = new Vector3((i & 1) == 0 ? -h * 0.5f : h * 0.5f, (i & 2) == 0 ? h * 0.5f : h * 1.5f, (i & 4) == 0 ? -h * 0.5f : h * 0.5f);
            var chunk = RunObjects.Part(root, "Chunk" + i, chunkMesh, m.Painted, at);
            chunk.SceneObject.SetActive(false);
            // The two lists run in parallel: _chunkStarts[i] is the rest position of _chunks[i],
            // so both must be filled together and in the same order.
            look._chunks.Add(chunk.Transform);
            look._chunkStarts.Add(at);
        }
        return root;
    }

    /// <summary>Yellow and black hazard stripes along the bottom and top of the front face: a wall, not a target.</summary>
    private static void HazardBands(MeshParts p, float s)
    {
        const int Stripes = 6;
        const float Band = 0.16f;
        // Each stripe is 0.01 deep and starts 0.012 before the face, which leaves 0.002 between
        // its back and the block, so the two surfaces never coincide and flicker.
        float w = s / Stripes, front = -s * 0.5f - 0.012f;
        for (int i = 0; i < Stripes; i++)
        {
            var color = (i & 1) == 0 ? T.Warning : T.WarningDark;
            float x0 = -s * 0.5f + i * w;
            p.Span(new Vector3(x0, 0.02f, front), new Vector3(x0 + w, 0.02f + Band, front + 0.01f), color);
            p.Span(new Vector3(x0, s - 0.02f - Band, front), new Vector3(x0 + w, s - 0.02f, front + 0.01f), color);
        }
    }

    /// <summary>The look of a block that the next touch makes a lost run: a red frame around it and a pulsing sign above.</summary>
    private static SceneObject Warning(SceneObject root, RunMaterials m, float s)
    {
        var warning = RunObjects.Child(root, "Warning");
        // h puts the frame 0.06 outside the block's sides, and t is the thickness of its bars.
        float h = s * 0.5f + 0.06f, t = 0.09f;
        var frame = new MeshParts();
        // The four edges of the front face, and the two of the top that run back from it.
        frame.Span(new Vector3(-h, -0.02f, -h - t), new Vector3(h, t, -h), T.BlockDanger);
        frame.Span(new Vector3(-h, s + 0.02f - t, -h - t), new Vector3(h, s + 0.02f, -h), T.BlockDanger);
        frame.Span(new Vector3(-h, -0.02f, -h - t), new Vector3(-h + t, s + 0.02f, -h), T.BlockDanger);
        frame.Span(new Vector3(h - t, -0.02f, -h - t), new Vector3(h, s + 0.02f, -h), T.BlockDanger);
        frame.Span(new Vector3(-h, s, -h), new Vector3(-h + t, s + 0.02f + t, h), T.BlockDanger);
        frame.Span(new Vector3(h - t, s, -h), new Vector3(h, s + 0.02f + t, h), T.BlockDanger);
        var lit = RunObjects.Part(warning, "Frame", frame.Build("BlockWarningFrame"), m.Painted, Vector3.Zero);
        lit.SceneObject.AddComponent<PulseLook>()._scale = 1.06f;
        // The sign has its own object above the block, so its mark and its text share one
        // PulseLook and one origin between them.
        var sign = RunObjects.Child(warning, "Sign", new Vector3(0f, s + 0.75f, 0f));
        sign.AddComponent<PulseLook>();
        WorldLabel.Create(sign, "Mark", "!", new Vector3(0f, 0.32f, 0f), new Vector2(0.7f, 0.7f), T.BlockWarningFont * 1.6f,
            faceCamera: true, color: T.BlockDanger);
        WorldLabel.Create(sign, "Text", "NEXT HIT ENDS THE RUN", new Vector3(0f, -0.2f, 0f), new Vector2(3.2f, 0.4f),
            T.BlockWarningFont, faceCamera: true, color: T.BlockDanger);
        // The warning starts hidden, on the template and so before any hit; BlockWarningLook holds
        // the reference to it.
        warning.SetActive(false);
        return warning;
    }

    // Crack lines on the front and top faces as (x, y, length, angle) in the face's own units of the block size.
    private static readonly (float x, float y, float len, float angle)[] FirstCracks =
    {
        (-0.28f, 0.30f, 0.34f, 35f), (-0.12f, 0.18f, 0.22f, -40f), (0.3f, -0.28f, 0.3f, 60f),
    };

    /// <summary>
    /// Positions count from the middle of the face, so 0.5 is an edge, and angles are in degrees.
    /// For example (-0.3, -0.2, 0.42, -70) is a steep line left of and below the middle, 0.42 block
    /// sizes long.
    /// </summary>
    private static readonly (float x, float y, float len, float angle)[] SecondCracks =
    {
        (0.18f, 0.3f, 0.4f, -55f), (0.3f, 0.08f, 0.26f, 20f), (-0.3f, -0.2f, 0.42f, -70f), (-0.05f, -0.34f, 0.3f, 10f),
        (0.05f, 0.02f, 0.2f, 80f),
    };

    /// <summary>
    /// Merges one crack table into a single mesh on a hidden child, so a whole stage of damage is
    /// switched with one SetActive.
    /// </summary>
    private static SceneObject Cracks(SceneObject root, RunMaterials m, string name, float s, (float x, float y, float len, float angle)[] lines)
    {
        var parts = new MeshParts();
        foreach (var (x, y, len, angle) in lines)
        {
            // On the front face, and the same pattern turned onto the top face.
            parts.Box(new Vector3(len * s, 0.045f, 0.02f), new Vector3(x * s, s * 0.5f + y * s, -s * 0.5f - 0.012f), T.Crack,
                new Vector3(0f, 0f, angle));
            // On the top face the table's x and y trade places, and the turn is about the vertical
            // axis: a line at (-0.28, 0.30) lies at x = 0.30 s, z = -0.28 s.
            parts.Box(new Vector3(len * s, 0.02f, 0.045f), new Vector3(y * s, s + 0.012f, x * s), T.Crack, new Vector3(0f, angle, 0f));
        }
        var o = RunObjects.Child(root, name);
        RunObjects.Draw(o, parts.Build(name), m.Painted);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The frame and the glass are separate parts because each has its own material, and NewGate is
    /// given both renderers along with the materials for a passed gate.
    /// </summary>
    private static SceneObject Gate(SceneContext ctx, RunMaterials m)
    {
        float w = T.GateWidth, h = T.GateHeight;
        var root = Template(ctx, "Gate");
        var frame = new MeshParts()
            .Box(new Vector3(0.16f, h, 0.16f), new Vector3(-w * 0.5f, h * 0.5f, 0f), Color.White)
            .Box(new Vector3(0.16f, h, 0.16f), new Vector3(w * 0.5f, h * 0.5f, 0f), Color.White)
            .Box(new Vector3(w + 0.16f, T.GateHeaderHeight, 0.18f), new Vector3(0f, h - T.GateHeaderHeight * 0.5f, 0f), Color.White)
            .Build("GateFrame");
        var border = RunObjects.Part(root, "Frame", frame, m.BorderPositive);
        // The glass fills only the space under the header. Its width of w - 0.1 puts each side
        // edge 0.03 inside a post, whose inner face is at w/2 - 0.08, so no slit shows.
        float glassHeight = h - T.GateHeaderHeight;
        var glass = RunObjects.Part(root, "Glass", MeshBuilder.Box(new Vector3(w - 0.1f, glassHeight, 0.04f)), m.GlassPositive,
            new Vector3(0f, glassHeight * 0.5f, 0f));
        // The volume covers the whole gate but is only 0.3 deep; the bullet's long collider in
        // PickupBuilder is sized so that it does not skip a gate this thin between physics steps.
        RunObjects.Box(root, new Vector3(w, h, 0.3f), new Vector3(0f, h * 0.5f, 0f), trigger: true);
        var header = WorldLabel.Create(root, "Header", "Damage", new Vector3(0f, h - T.GateHeaderHeight * 0.5f, -0.1f),
            new Vector2(w, T.GateHeaderHeight), T.GateHeaderFontSize, faceCamera: false);
        header.ShrinkToFit = true;
        var count = WorldLabel.Create(root, "Count", "+0", new Vector3(0f, glassHeight * 0.55f, -0.05f), new Vector2(w, T.GateCountFontSize / 80f),
            T.GateCountFontSize, faceCamera: false);
        count.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        var gate = root.AddComponent<NewGate>();
        gate._gateHeaderText = header;
        gate._gateCountText = count;
        gate._poolableObject = root.GetComponent<PoolableObject>();
        gate._glassMeshRenderer = glass;
        gate._borderMeshRenderer.Add(border);
        gate._gateTypes = GateTypes.Random;
        gate._passSound = RunSounds.Shared.Gate;
        // The positive glass is at index 0 and the negative at index 1; keep that order when
        // changing the materials.
        gate._passedGlass = new() { m.GlassPassedPositive, m.GlassPassedNegative };
        gate._passedBorder = m.BorderPassed;
        return root;
    }

    private static SceneObject JumpPlane(SceneContext ctx, RunMaterials m)
    {
        var root = Template(ctx, "JumpPlane");
        var spring = MeshBuilder.Cylinder(0.06f, 0.36f, 8);
        var p = new MeshParts()
            .Add(MeshBuilder.RoundedBox(new Vector3(1.3f, 0.18f, 1.3f), 0.06f, 1), new Vector3(0f, 0.45f, 0f), T.JumpPlane);
        // The bits of i place a spring at each corner. They stand from 0 to 0.36, exactly where
        // the underside of the 0.18 thick plate at 0.45 begins.
        for (int i = 0; i < 4; i++)
            p.Add(spring, new Vector3((i & 1) == 0 ? -0.5f : 0.5f, 0.18f, (i & 2) == 0 ? -0.5f : 0.5f), T.Spring);
        RunObjects.Draw(root, p.Build("JumpPlane"), m.Painted);
        // The plane's own volume lets the pool destroyer hand it back once the runner has passed.
        RunObjects.Box(root, new Vector3(1.3f, 0.6f, 1.3f), new Vector3(0f, 0.3f, 0f), trigger: true);
        root.AddComponent<JumpPlane>();
        return root;
    }

    /// <summary>
    /// The ball and its label sit in "BombGroup" while the explosion hangs on the root beside it,
    /// so the bomb can be hidden while the explosion shows. The trigger is on the root and does not
    /// depend on either.
    /// </summary>
    private static SceneObject Bomb(SceneContext ctx, RunMaterials m)
    {
        float r = T.BombRadius;
        var root = Template(ctx, "Bomb");
        var group = RunObjects.Child(root, "BombGroup");
        var mesh = new MeshParts()
            .Add(MeshBuilder.Sphere(r, 14), new Vector3(0f, r, 0f), T.Bomb)
            .Add(MeshBuilder.Cylinder(0.11f, 0.1f, 8), new Vector3(0f, 2f * r, 0f), T.Bomb)
            .Add(MeshBuilder.Cylinder(0.03f, 0.22f, 6), new Vector3(0.05f, 2f * r + 0.14f, 0f), T.Pole, new Vector3(0f, 0f, -20f))
            .Add(MeshBuilder.Sphere(0.07f, 8), new Vector3(0.1f, 2f * r + 0.26f, 0f), T.Fuse)
            .Build("Bomb");
        RunObjects.Draw(group, mesh, m.Painted);
        RunObjects.Box(root, new Vector3(2f * r), new Vector3(0f, r, 0f), trigger: true);
        var label = WorldLabel.Create(group, "Size", "1", new Vector3(0f, 2f * r + 0.6f, 0f), new Vector2(0.9f, 0.6f), 56f, faceCamera: true);
        // The explosion shares the ball's centre at twice its radius, so its lower part reaches
        // below the road. It starts inactive.
        var explosion = RunObjects.Part(root, "Explosion", new MeshParts()
            .Add(MeshBuilder.Sphere(r * 2f, 12), new Vector3(0f, r, 0f), T.Fuse)
            .Build("BombExplosion"), m.Painted);
        explosion.SceneObject.SetActive(false);
        var bomb = root.AddComponent<Bomb>();
        bomb._text = label;
        bomb._bombGroup = group;
        bomb._explosion = explosion.SceneObject;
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
        // The trigger is 1.1 wide against a base of 1.2, so it begins 0.05 inside the visible edge
        // on each side.
        RunObjects.Box(root, new Vector3(1.1f, 0.7f, 1.1f), new Vector3(0f, 0.35f, 0f), trigger: true);
        root.AddComponent<Thorn>();
        return root;
    }

    /// <summary>A wall box at the right edge whose glove punches left across the lane, with its button in front.</summary>
    private static SceneObject Puncher(SceneContext ctx, RunMaterials m)
    {
        // The housing spans x 0.7 to 1.2, and the spring is anchored at 0.7, its left face; the
        // sums below start from that 0.7, so moving the housing means changing them all.
        var root = Template(ctx, "Puncher");
        RunObjects.Part(root, "Housing", new MeshParts()
            .Add(MeshBuilder.RoundedBox(new Vector3(0.5f, 1.3f, 0.8f), 0.06f, 1), new Vector3(0.95f, 0.65f, 0f), T.Puncher)
            .Build("PuncherHousing"), m.Painted);
        RunObjects.Box(root, new Vector3(0.5f, 1.3f, 0.8f), new Vector3(0.95f, 0.65f, 0f), trigger: true);
        // The spring's mesh ends at its origin and reaches left, so scaling it along x stretches it toward the lane.
        var spring = RunObjects.Part(root, "Spring", new MeshParts()
            .Box(new Vector3(T.PuncherSpringLength, 0.16f, 0.16f), new Vector3(-T.PuncherSpringLength * 0.5f, 0f, 0f), T.Spring)
            .Build("PuncherSpring"), m.Painted, new Vector3(0.7f, 0.75f, 0f));
        spring.Transform.LocalScale = new Vector3(T.PuncherSpringRest, 1f, 1f);
        // The x of the spring's free end at rest. The glove's centre goes 0.15 further left, and
        // with a half width of 0.2 it covers the last 0.05 of the spring, so they look joined.
        // With a spring 2 long at rest scale 0.25, the end is at 0.2 and the glove at 0.05.
        float restEnd = 0.7f - T.PuncherSpringLength * T.PuncherSpringRest;
        var glove = RunObjects.Part(root, "Glove", new MeshParts()
            .Add(MeshBuilder.RoundedBox(new Vector3(0.4f, 0.45f, 0.45f), 0.14f, 2), Vector3.Zero, T.Glove)
            .Build("PuncherGlove"), m.Painted, new Vector3(restEnd - 0.15f, 0.75f, 0f));
        RunObjects.Box(glove.SceneObject, new Vector3(0.4f, 0.45f, 0.45f), Vector3.Zero, trigger: true);
        // Puncher sits on the glove, next to the glove's own trigger, and not on the root, whose
        // trigger is only the housing.
        var puncher = glove.SceneObject.AddComponent<Puncher>();
        puncher._spring = spring.SceneObject;
        puncher._speed = T.PuncherStroke;
        // At full stretch the glove sits at the spring's far end.
        puncher._maxLeftPoint = T.PuncherSpringLength - 0.7f + 0.15f;

        // PunchButton.UpY is measured in world height, so RoadTop is taken off to get a height
        // above the road. The button stands 2.5 before the glove, so the runner meets it first.
        var button = RunObjects.Child(root, "PunchButton", new Vector3(0f, PunchButton.UpY - T.RoadTop, -2.5f));
        RunObjects.Draw(button, new MeshParts()
            .Add(MeshBuilder.Cylinder(0.34f, 0.12f, 14), Vector3.Zero, T.PunchButton)
            .Add(MeshBuilder.Cylinder(0.4f, PunchButton.UpY - T.RoadTop, 14), new Vector3(0f, -(PunchButton.UpY - T.RoadTop) * 0.5f - 0.06f, 0f), T.Puncher)
            .Build("PunchButton"), m.Painted);
        RunObjects.Box(button, new Vector3(0.7f, 0.3f, 0.7f), Vector3.Zero, trigger: true);
        // Links the button to this template's own glove, so the two belong together in one
        // obstacle.
        button.AddComponent<PunchButton>()._puncher = puncher;
        return root;
    }

    /// <summary>A bright pad on one lane that throws the runner up onto the raised lane on the other side.</summary>
    private static SceneObject Jumper(SceneContext ctx, RunMaterials m, string name, JumpType type)
    {
        var root = Template(ctx, name, "JumpTrigger");
        // Only Left gives -1; any other type points the chevrons right. The template names tell
        // the lane the pad lies on, so "JumperLeftLane" is built with the type that throws right.
        float dir = type == JumpType.Left ? -1f : 1f;
        var pad = new MeshParts()
            .Box(new Vector3(1.2f, 0.1f, 1.7f), new Vector3(0f, 0.17f, 0f), T.Jumper, new Vector3(-11f, 0f, 0f))
            .Box(new Vector3(1.2f, 0.3f, 0.1f), new Vector3(0f, 0.15f, 0.82f), T.RampSide);
        RunObjects.Draw(root, pad.Build(name), m.Painted);
        // The chevrons point the way the pad throws and pulse, centred on the pad's slope.
        var centre = new Vector3(dir * 0.05f, 0.29f, -0.05f);
        var arrows = new MeshParts();
        // Each chevron is two bars 0.14 either side of z, turned 40 degrees in opposite senses so
        // that they meet on the side dir points to. The second one is 0.6 further along and 0.12
        // higher, a slope of 0.2, which matches the pad's 11 degree tilt. Taking centre off here
        // is undone by placing the part at centre, so the arrows stay put but pulse about their
        // own middle.
        for (int i = 0; i < 2; i++)
        {
            float z = -0.35f + i * 0.6f, y = 0.22f + i * 0.12f + 0.04f;
            arrows.Box(new Vector3(0.42f, 0.03f, 0.1f), new Vector3(dir * 0.05f, y, z + 0.14f) - centre, T.RampSide, new Vector3(-11f, dir * 40f, 0f));
            arrows.Box(new Vector3(0.42f, 0.03f, 0.1f), new Vector3(dir * 0.05f, y, z - 0.14f) - centre, T.RampSide, new Vector3(-11f, -dir * 40f, 0f));
        }
        var chevrons = RunObjects.Part(root, "Chevrons", arrows.Build(name + "Chevrons"), m.Painted, centre);
        chevrons.SceneObject.AddComponent<PulseLook>();
        // The volume rises 1.6 from the road over the pad's whole footprint, well above the
        // visible slope.
        RunObjects.Box(root, new Vector3(1.2f, 1.6f, 1.7f), new Vector3(0f, 0.8f, 0f), trigger: true);
        root.AddComponent<JumpTrigger>().JumpType = type;
        return root;
    }
}
