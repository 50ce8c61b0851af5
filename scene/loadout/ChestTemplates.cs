/*
 * Builds the chests in code, one Chest object for each entry of the colour table, without loading
 * any model. Build makes the two materials and the shadow mesh once and hands them to BuildOne,
 * which puts together a root, a body with its level label, and a hidden shadow, and wires them
 * into the Chest. BodyMesh carries the level's colours in its own geometry, so the bodies can
 * share one white material.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

/// <summary>
/// The chest looks, one per level: a chunky box with a lid, metal bands and a lock, a distinct colour per level,
/// richer trim on the higher ones, and the level number on the front.
/// </summary>
public static class ChestTemplates
{
    /// <summary>
    /// The index is the level minus one, and the length decides how many chests Build makes. A
    /// ninth entry would give a level 9 chest with the trim of levels 7 and 8, as BodyMesh only
    /// tests lower bounds.
    /// </summary>
    public static readonly Color[] Colors =
    {
        Color.FromBytes(120, 200, 80),   // 1 green
        Color.FromBytes(70, 150, 240),   // 2 blue
        Color.FromBytes(160, 90, 230),   // 3 purple
        Color.FromBytes(250, 150, 40),   // 4 orange
        Color.FromBytes(235, 70, 80),    // 5 red
        Color.FromBytes(40, 205, 200),   // 6 teal
        Color.FromBytes(245, 110, 190),  // 7 pink
        Color.FromBytes(250, 215, 60),   // 8 gold
    };

    /// <summary>Radius of the soft shadow under a dragged chest, in world units on the panel.</summary>
    public const float ShadowRadius = 0.78f;

    private static readonly Color Trim = Color.FromBytes(255, 214, 90);
    private static readonly Color Iron = Color.FromBytes(70, 70, 84);

    /// <summary>
    /// The result is in level order, so the chest of level n is at index n - 1. Each call makes new
    /// objects, materials and meshes.
    /// </summary>
    public static List<Chest> Build(SceneObject parent, Camera labelCamera, int layer)
    {
        // White leaves the mesh tints as they are; a coloured material here would shift the look
        // of every level.
        var white = new Material("Chest", Color.White) { UseFog = false };
        // Needs transparent blending, because the soft edge comes from the alpha in SoftDisc's
        // vertex colours.
        var shadow = new Material("Chest shadow", new Color(0f, 0f, 0f, 0.5f)) { Unlit = true, Blend = BlendMode.Transparent, UseFog = false };
        var shadowMesh = SoftDisc(ShadowRadius, 24);
        var list = new List<Chest>();
        for (int i = 0; i < Colors.Length; i++) list.Add(BuildOne(parent, i + 1, Colors[i], white, shadow, shadowMesh, labelCamera, layer));
        return list;
    }

    private static Chest BuildOne(SceneObject parent, int level, Color color, Material material, Material shadowMaterial, Mesh shadowMesh, Camera labelCamera, int layer)
    {
        var root = new SceneObject("Chest_L" + level);
        root.Transform.SetParent(parent.Transform, false);
        var chest = root.AddComponent<Chest>();
        chest._level = level;
        chest.Color = color;
        chest._poolableObject = root.AddComponent<PoolableObject>();

        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<MeshFilter>().Mesh = BodyMesh(level, color);
        body.AddComponent<MeshRenderer>().SharedMaterial = material;
        chest._body = body.Transform;

        var label = LevelLabel(body, labelCamera);
        chest._levelTextContainer = label.Canvas!.SceneObject;
        chest._levelText = label;
        // Runs once the level, colour and label fields are set, but before _shadow is assigned
        // below, so SetLevel can't count on the shadow.
        chest.SetLevel(level);

        var shade = new SceneObject("Shadow");
        shade.Transform.SetParent(root.Transform, false);
        shade.AddComponent<MeshFilter>().Mesh = shadowMesh;
        var shadeRenderer = shade.AddComponent<MeshRenderer>();
        shadeRenderer.SharedMaterial = shadowMaterial;
        shadeRenderer.CastShadow = false;
        shade.SetActive(false);
        chest._shadow = shade.Transform;

        // Comes last so the body, label and shadow already hang under the root; a child added
        // later would miss the layer.
        root.SetLayerRecursively(layer);
        return chest;
    }

    private static Mesh BodyMesh(int level, Color color)
    {
        var m = new LowPolyMesh();
        var dark = new Color(color.R * 0.72f, color.G * 0.72f, color.B * 0.72f);
        // The body spans y -0.31 to 0.11 and the lid 0.1 to 0.3, so they overlap by 0.01 and leave
        // no gap at the seam.
        m.Tint(color).Add(MeshBuilder.RoundedBox(new Vector3(0.72f, 0.42f, 0.56f), 0.05f, 1), Matrix4x4.CreateTranslation(0f, -0.1f, 0f));
        m.Tint(dark).Add(MeshBuilder.RoundedBox(new Vector3(0.76f, 0.2f, 0.6f), 0.07f, 1), Matrix4x4.CreateTranslation(0f, 0.2f, 0f));
        var band = level >= 4 ? Trim : Iron;
        int bands = level >= 6 ? 3 : 2;
        for (int i = 0; i < bands; i++)
        {
            // Two bands stand at x -0.22 and 0.22; three stand at -0.25, 0 and 0.25.
            float x = bands == 2 ? (i == 0 ? -0.22f : 0.22f) : -0.25f + 0.25f * i;
            m.Tint(band).Add(MeshBuilder.Box(new Vector3(0.07f, 0.64f, 0.62f)), Matrix4x4.CreateTranslation(x, 0f, 0f));
        }
        // The lock straddles the seam, and its front at z -0.325 stands proud of the bands at
        // -0.31, so a middle band doesn't cover it.
        m.Tint(level >= 2 ? Trim : Iron).Add(MeshBuilder.RoundedBox(new Vector3(0.14f, 0.16f, 0.05f), 0.02f, 1), Matrix4x4.CreateTranslation(0f, 0.08f, -0.3f));
        if (level >= 5)
        {
            var gem = MeshBuilder.Sphere(0.05f, 4);
            m.Tint(Color.White).Add(gem, Matrix4x4.CreateTranslation(-0.22f, 0.22f, -0.31f));
            // No Tint call here: the white set for the first gem still applies.
            m.Add(gem, Matrix4x4.CreateTranslation(0.22f, 0.22f, -0.31f));
        }
        if (level >= 7) m.Tint(Trim).Add(MeshBuilder.Box(new Vector3(0.78f, 0.05f, 0.62f)), Matrix4x4.CreateTranslation(0f, 0.1f, 0f));
        return m.ToMesh("Chest " + level);
    }

    /// <summary>A disc in the x-y plane facing -z, opaque in the middle and fading to nothing at its edge.</summary>
    private static Mesh SoftDisc(float radius, int segments)
    {
        // Vertex 0 is the centre, then each segment adds an inner and an outer rim point: 24
        // segments give 49 vertices.
        var vertices = new Vector3[1 + segments * 2];
        var colors = new Color[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var triangles = new List<int>();
        colors[0] = Color.White;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            vertices[1 + i * 2] = dir * (radius * 0.6f);
            vertices[2 + i * 2] = dir * radius;
            // Opacity falls from 1 at the centre to 0.7 at 60% of the radius, then to 0 at the
            // rim.
            colors[1 + i * 2] = new Color(1f, 1f, 1f, 0.7f);
            colors[2 + i * 2] = Color.Clear;
        }
        for (int i = 0; i < vertices.Length; i++) normals[i] = -Vector3.UnitZ;
        for (int i = 0; i < segments; i++)
        {
            // The modulo joins the last segment to the first: with 24 segments, i = 23 gives m0 =
            // 47, r0 = 48, m1 = 1, r1 = 2.
            int m0 = 1 + i * 2, r0 = m0 + 1, m1 = 1 + (i + 1) % segments * 2, r1 = m1 + 1;
            // Clockwise as seen from -z, the side the merge camera looks at.
            triangles.AddRange(new[] { 0, m1, m0, m0, m1, r1, m0, r1, r0 });
        }
        var mesh = new Mesh { Name = "Soft disc", Vertices = vertices, Normals = normals, Colors = colors, Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Text LevelLabel(SceneObject body, Camera camera)
    {
        var holder = new SceneObject("LevelLabel");
        holder.Transform.SetParent(body.Transform, false);
        // Just in front of the lock's face at z -0.325, so the lock doesn't hide the number.
        holder.Transform.LocalPosition = new Vector3(0f, -0.08f, -0.34f);
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = new Vector2(160f, 120f);
        // Turns the 160 by 120 canvas into 0.576 by 0.432 world units, which fits within the 0.72
        // wide body.
        canvas.WorldPixelSize = 0.0036f;
        canvas.WorldCamera = camera;
        canvas.FaceCamera = true;
        canvas.UseFog = false;
        holder.AddComponent<RectTransform>().Stretch();
        var text = UiBuilder.Label(holder, "Level", "1", new Vector2(0.5f), Vector2.Zero, canvas.Size, 104f);
        text.RectTransform!.Stretch();
        text.OutlineColor = new Color(0.1f, 0.08f, 0.15f, 0.9f);
        text.OutlineWidth = 8f;
        return text;
    }
}
