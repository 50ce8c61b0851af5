/*
 * Fills a given scene with a fixed, repeatable load for timing rendering. Build is the entry
 * point: it sets the scene-wide values, then adds the light, runner, camera, road, boxes, figures
 * and tumbling pieces, and last the UI. Solid and Part turn a mesh and material into an object,
 * while the UI helpers all rest on Rect. After that the three components carry the motion: one
 * advances its object by frame time, and the other two recompute their rotation from scene time
 * and a phase that Build sets. No random numbers are used, so positions, colours and phases come
 * only from loop indices.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Bench;

/// <summary>
/// A scene as heavy as a busy run: the camera follows a runner down a road past 150 boxes, 20 figures of 10 parts
/// swing their limbs, 20 distinct meshes of about 1,000 triangles tumble (cut pieces, say); a light, fog, the bend
/// and a full UI.
/// </summary>
internal static class RenderBenchScene
{
    /// <summary>
    /// PartsPerFigure is not read by Build, which adds a torso, a head and eight limbs by hand;
    /// change the two together.
    /// </summary>
    public const int Boxes = 150, Figures = 20, PartsPerFigure = 10, HeavyMeshes = 20;

    public const float RunSpeed = 8f;
    public static readonly System.Numerics.Vector3 CameraOffset = new(0f, 6f, -8f), LookOffset = new(0f, 0f, 6f);

    /// <summary>Moves its object down the road, as the runner does.</summary>
    internal sealed class Runner : Component
    {
        /// <summary>
        /// Scaling by frame time keeps the speed at 8 units a second whatever the frame rate: a
        /// 0.02 s frame moves 0.16. The road's last tile is centred on z = 190, about 24 s of
        /// running from z = 0.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(0f, 0f, RunSpeed * Time.DeltaTime);
    }

    /// <summary>Swings a limb back and forth.</summary>
    internal sealed class Swing : Component
    {
        public float Phase;
        protected override void Update() => Transform.LocalRotation = SwingRotation(Time.TimeSinceStart, Phase);
    }

    /// <summary>Tumbles a piece about its own centre.</summary>
    internal sealed class Tumble : Component
    {
        public float Phase;
        protected override void Update() => Transform.LocalRotation = TumbleRotation(Time.TimeSinceStart, Phase);
    }

    /// <summary>
    /// The angle stays within 0.7 radians (about 40 degrees) either way and repeats about every
    /// 0.79 s (2π / 8). It depends on the time alone, not on the previous pose, so no error builds
    /// up and equal inputs give equal poses.
    /// </summary>
    public static Quaternion SwingRotation(float t, float phase) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(t * 8f + phase) * 0.7f);
    /// <summary>
    /// Yaw turns at 1.3 radians a second and pitch at 0.7. The phase shifts only the yaw, so at t =
    /// 0 pieces differ in heading but share a pitch of 0.
    /// </summary>
    public static Quaternion TumbleRotation(float t, float phase) => Quaternion.CreateFromYawPitchRoll(t * 1.3f + phase, t * 0.7f, 0f);

    public static void Build(Scene scene)
    {
        scene.Time.TargetFrameRate = 0;
        scene.Render.SetGlobalFloat("_CurveStrength", 0.0015f);
        var light = scene.CreateObject("Light");
        light.Transform.Rotation = Euler.ToQuaternion(50f, -30f, 0f);
        light.AddComponent<Light>();

        var runner = scene.CreateObject("Runner");
        runner.AddComponent<Runner>();
        var camera = scene.CreateObject("Camera");
        camera.AddComponent<Camera>().IsMain = true;
        var follow = camera.AddComponent<FollowCamera>();
        follow.Follow = runner.Transform;
        follow.LookAt = runner.Transform;
        follow.Offset = CameraOffset;
        follow.LookAtOffset = LookOffset;
        follow.Damping = Vector3.Zero;
        follow.RotationDamping = 0f;
        // Comes after the target, offsets and damping are set, so that the snap works from these
        // values.
        follow.SnapToTarget();

        var road = MeshBuilder.Box(new Vector3(4f, 0.2f, 10f));
        var roadMat = new Material("Road", new Color(0.45f, 0.45f, 0.5f));
        // Tiles are 10 long and 10 apart, so they meet end to end. All 20 share one mesh and one
        // material.
        for (int i = 0; i < 20; i++) Solid(scene, road, roadMat, new Vector3(0f, -0.1f, i * 10f));

        Mesh[] boxMeshes = { MeshBuilder.Cube(1f), MeshBuilder.Box(new Vector3(1.5f, 0.8f, 1f)), MeshBuilder.RoundedBox(new Vector3(1f), 0.15f, 1) };
        var boxMats = new Material[8];
        // With eight materials each channel stays between 0 and 1; the last is (0.86, 0.2, 0.75).
        // From index 9 on, red would pass 1.
        for (int i = 0; i < boxMats.Length; i++) boxMats[i] = new Material("Box" + i, new Color(0.3f + 0.08f * i, 0.9f - 0.1f * i, 0.4f + 0.05f * i));
        for (int i = 0; i < Boxes; i++)
        {
            // Six columns from x = -4 to 4, with each box one unit further on. Box 7 gets x =
            // -2.4, z = 11, mesh 1 and material 7. As 3 divides 6, a column keeps one mesh, while
            // mesh and material pairs repeat every 24 boxes.
            float x = (i % 6 - 2.5f) * 1.6f;
            Solid(scene, boxMeshes[i % 3], boxMats[i % 8], new Vector3(x, 0.5f, 4f + i * 1f));
        }

        var torso = MeshBuilder.Capsule(0.3f, 1f, 12);
        var head = MeshBuilder.Sphere(0.22f, 12);
        var limb = MeshBuilder.Box(new Vector3(0.14f, 0.6f, 0.14f));
        var figureMat = new Material("Figure", new Color(0.9f, 0.3f, 0.3f));
        var skinMat = new Material("Skin", new Color(1f, 0.85f, 0.7f));
        for (int f = 0; f < Figures; f++)
        {
            var root = scene.CreateObject("Figure" + f);
            root.Transform.Position = new Vector3((f % 4 - 1.5f) * 1.2f, 0f, 10f + f * 4f);
            Part(scene, root, torso, figureMat, new Vector3(0f, 1f, 0f));
            Part(scene, root, head, skinMat, new Vector3(0f, 1.75f, 0f));
            for (int k = 0; k < 8; k++)
            {
                float side = k % 2 == 0 ? -1f : 1f;
                // Integer division pairs the limbs, even k on the negative x side and odd on the
                // positive. k = 0 to 3 sit at heights 1.1 and 0.75, k = 4 to 7 at 0.45 and 0.2. So
                // k = 5 lands at (0.15, 0.45, 0).
                var at = k < 4 ? new Vector3(side * 0.4f, 1.1f - (k / 2) * 0.35f, 0f) : new Vector3(side * 0.15f, 0.45f - (k / 2 - 2) * 0.25f, 0f);
                var part = Part(scene, root, limb, k < 4 ? skinMat : figureMat, at);
                // Neighbouring limbs are one radian apart, so they do not swing in step.
                part.AddComponent<Swing>().Phase = f + k;
            }
        }

        for (int i = 0; i < HeavyMeshes; i++)
        {
            // Built inside the loop so that each piece has its own mesh; one mesh made outside it
            // would be shared, as the boxes' are.
            var mesh = MeshBuilder.Sphere(0.6f, 32);
            // Must precede Solid, which names the object after its mesh.
            mesh.Name = "Piece" + i;
            var o = Solid(scene, mesh, new Material("Piece" + i, new Color(0.5f, 0.6f, 0.95f)), new Vector3(i % 2 == 0 ? -3.5f : 3.5f, 0.6f, 6f + i * 4f));
            o.AddComponent<Tumble>().Phase = i;
        }
        BuildUi(scene);
    }

    private static SceneObject Solid(Scene scene, Mesh mesh, Material material, Vector3 position)
    {
        var o = scene.CreateObject(mesh.Name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Parents the part to the figure's root and places it in local space, so the same offsets
    /// serve each figure wherever its root stands.
    /// </summary>
    private static SceneObject Part(Scene scene, SceneObject root, Mesh mesh, Material material, Vector3 local)
    {
        var o = scene.CreateObject(mesh.Name, root.Transform);
        o.Transform.LocalPosition = local;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    private static void BuildUi(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = canvas.Transform;
        Label(scene, root, "LEVEL 12", new Vector2(60f, 60f), 60f);
        Label(scene, root, "1,250", new Vector2(760f, 60f), 60f);
        Icon(scene, root, "coin", new Vector2(680f, 60f));
        Icon(scene, root, "sound", new Vector2(940f, 180f));
        Icon(scene, root, "haptic", new Vector2(940f, 300f));
        for (int i = 0; i < 3; i++)
        {
            // Fills are 0.3, 0.5 and 0.7, and each bar shares its row index with the label below.
            Bar(scene, root, new Vector2(90f, 1380f + i * 90f), 0.3f + 0.2f * i);
            Label(scene, root, i == 0 ? "Damage" : i == 1 ? "Health" : "Length", new Vector2(90f, 1330f + i * 90f), 40f);
        }
        Bar(scene, root, new Vector2(160f, 190f), 0.45f);
        var meter = Rect(scene, root, "Meter", new Vector2(880f, 1500f), new Vector2(140f, 140f));
        var m = meter.AddComponent<Image>();
        m.Shape = GraphicShape.Circle;
        m.FillMethod = FillMethod.Radial360;
        m.FillAmount = 0.7f;
        for (int i = 0; i < 2; i++)
        {
            // Buttons start 420 apart and are 380 wide, which leaves a gap of 40.
            var b = Rect(scene, root, "Button" + i, new Vector2(140f + i * 420f, 1700f), new Vector2(380f, 150f));
            var img = b.AddComponent<Image>();
            img.Shape = GraphicShape.RoundedRect;
            img.Color = new Color(0.2f, 0.75f, 0.35f);
            b.AddComponent<Button>();
            Label(scene, b.Transform, i == 0 ? "Lvl. 3" : "Tap to Start", Vector2.Zero, 56f);
        }
        for (int i = 0; i < 6; i++) Label(scene, root, (i * 37 + 12).ToString(), new Vector2(120f + i * 150f, 700f), 80f);
    }

    private static SceneObject Rect(Scene scene, Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        // The three zero vectors are the same for each rect made here, so positions share one
        // convention within their parent.
        o.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, at, size);
        return o;
    }

    private static void Label(Scene scene, Transform parent, string text, Vector2 at, float size)
    {
        // The height follows the font size, 84 for size 60, but the width stays 400 whatever the
        // text.
        var o = Rect(scene, parent, "Label", at, new Vector2(400f, size * 1.4f));
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
    }

    private static void Icon(Scene scene, Transform parent, string sprite, Vector2 at) =>
        Rect(scene, parent, sprite, at, new Vector2(90f, 90f)).AddComponent<Image>().Sprite = sprite;

    private static void Bar(Scene scene, Transform parent, Vector2 at, float fill)
    {
        var back = Rect(scene, parent, "Bar", at, new Vector2(760f, 44f));
        var b = back.AddComponent<Image>();
        b.Shape = GraphicShape.RoundedRect;
        b.Color = new Color(0f, 0f, 0f, 0.35f);
        var f = scene.CreateObject("Fill", back.Transform);
        // Stretched to its parent instead of sized through Rect, so the bar's size is given once,
        // on the back.
        f.AddComponent<RectTransform>().Stretch(6f);
        var img = f.AddComponent<Image>();
        img.Shape = GraphicShape.RoundedRect;
        img.FillAmount = fill;
        img.Color = new Color(1f, 0.75f, 0.2f);
    }
}
