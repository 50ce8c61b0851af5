/*
 * Builds the whole demo scene in code and wires it to the platform services. Build sets fog and
 * bend, then adds track, runner, gate, camera and UI; the runner comes before the camera, which
 * follows it, and the UI before the DemoDriver, which is handed the runner, slider and timer.
 * Nothing here moves the runner: DemoDriver.Update does so on each step and also feeds the
 * progress bar, timer and trail. The button's handler and the pause and quit handlers react later
 * by changing the label, playing a sound or logging a line.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// A small scene that shows what the window draws: a bent, fogged road with kerbs and lane stripes, coloured boxes
/// on both sides (one red box on the right), a runner the camera follows, with a blob shadow and a dust trail, a
/// glass gate with a floating number, and a UI with a label and a button that changes it. Arrow keys or A/D steer;
/// R puts the runner back at the start.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The two names go to the scene objects that BuildUi creates. The label starts as ReadyText
    /// and changes to PressedText in the button's handler; the R key moves the runner but does not
    /// put the label back.
    /// </summary>
    public const string LabelName = "DemoLabel";
    public const string ButtonName = "DemoButton";
    public const string ReadyText = "READY";
    public const string PressedText = "PRESSED";
    /// <summary>Printed on standard output when the button's handler runs.</summary>
    public const string PressedLine = "demo: button pressed";
    /// <summary>Printed when the host reports the application quitting.</summary>
    public const string QuitLine = "demo: quit";

    /// <summary>The label's rectangle on the canvas, top-left origin.</summary>
    public static readonly Rect LabelRect = new(90f, 330f, 900f, 180f);
    /// <summary>The button's centre on the canvas.</summary>
    public static readonly Vector2 ButtonCenter = new(540f, 1660f);
    public static readonly Color PressedColor = new(1f, 0.8f, 0.1f);
    /// <summary>Where the red box stands: right of the road, ahead of the runner.</summary>
    public static readonly Vector3 RedBoxPosition = new(3.3f, 0.75f, 16f);
    public static readonly Color RedBoxColor = new(0.92f, 0.12f, 0.1f);

    /// <summary>
    /// The seed goes to the Scene alone. Placement, sizes and colours below come from loop indices,
    /// so the layout is the same for every seed.
    /// </summary>
    public static Scene Build(PlatformServices services, int seed)
    {
        var scene = new Scene(services, seed);
        scene.Render.FogColor = new Color(0.72f, 0.87f, 1f);
        // The fog hides the end of the road. DemoDriver sends the runner back once it is past z
        // 150; the camera's offset then puts it near z 142, 78 units from the road's end at 220
        // and so beyond the fog's 70.
        scene.Render.FogStartDistance = 25f;
        scene.Render.FogEndDistance = 70f;
        scene.Render.SetGlobalFloat("_CurveStrength", 0.0015f);

        var light = scene.CreateObject("Directional Light");
        light.Transform.Rotation = Euler.ToQuaternion(new Vector3(50f, -30f, 0f));
        light.AddComponent<Light>().Intensity = 0.85f;

        BuildTrack(scene);
        var runner = BuildRunner(scene);
        BuildGate(scene);
        BuildCamera(scene, runner);
        var (label, button, progress, timer) = BuildUi(scene);

        // Created after the runner and the UI because it needs references to them; its Update does
        // nothing while Runner is null.
        var driver = scene.CreateObject("DemoDriver").AddComponent<DemoDriver>();
        driver.Runner = runner.Transform;
        driver.Progress = progress;
        driver.Timer = timer;
        // Made once and captured by the handler below, so each press plays the same clip instead
        // of building a new one.
        var blip = SoundSet.Blip();
        var music = SoundSet.MusicLoop();
        services.Audio.Play(music, 0.35f, true);
        // A second press sets the same text and colour again, but still plays the sound, triggers
        // the haptics and logs the line.
        button.OnClick.Add(() =>
        {
            label.Value = PressedText;
            label.Color = PressedColor;
            services.Audio.Play(blip, 0.8f, false);
            services.Haptics.MediumImpact();
            Log.Info(PressedLine);
        });
        // These two handlers use no scene object, only the log, so they do not depend on what
        // state the scene is in when the host reports a pause or the quit.
        services.Lifecycle.ApplicationPause += paused => Log.Info(paused ? "demo: paused" : "demo: resumed");
        services.Lifecycle.ApplicationQuit += () => Log.Info(QuitLine);
        return scene;
    }

    /// <summary>
    /// Makes one mesh object with a material of its own, named after the object. Callers that want
    /// a shared or special material replace it afterwards, and the colour they passed (white) then
    /// has no effect.
    /// </summary>
    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        // This is a world position, set after parenting, so callers give scene coordinates even
        // for children. PostLeft, for instance, is given x -1.95 under a gate at x -1 and ends up
        // 0.95 to the gate's left.
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return o;
    }

    private static void BuildTrack(Scene scene)
    {
        var track = scene.CreateObject("Track");
        // Split into 8 by 26 cells of 10 by 10 units, so it has vertices for the bend to move. It
        // lies at y -0.15, between the road's underside at -0.2 and its top at 0, so no gap shows
        // under the road.
        Solid(scene, "Ground", MeshBuilder.Plane(80f, 260f, 8, 26), new Color(0.55f, 0.78f, 0.42f), new Vector3(0f, -0.15f, 100f), track.Transform);
        // The road comes in short pieces: the world bend moves vertices, so a long face would cut through the ground.
        var road = MeshBuilder.Box(new Vector3(4f, 0.2f, 10f));
        // 0.3 wide and centred at x 2.15 on either side, a kerb spans 2.0 to 2.3 and so starts
        // exactly where the 4-wide road ends.
        var kerb = MeshBuilder.Box(new Vector3(0.3f, 0.3f, 10f));
        var roadMaterial = new Material("Road", new Color(0.45f, 0.45f, 0.5f));
        var kerbMaterials = new[] { new Material("Kerb", new Color(0.95f, 0.95f, 0.95f)), new Material("KerbDark", new Color(0.3f, 0.32f, 0.36f)) };
        for (int i = 0; i < 24; i++)
        {
            // The step equals the length of a piece, so the pieces meet without gaps: centres run
            // from -15 to 215 and the road covers z -20 to 220. Change the step and the box length
            // together.
            float z = -15f + i * 10f;
            Solid(scene, "Road", road, Color.White, new Vector3(0f, -0.1f, z), track.Transform).GetComponent<MeshRenderer>()!.SharedMaterial = roadMaterial;
            Solid(scene, "KerbLeft", kerb, Color.White, new Vector3(-2.15f, 0.05f, z), track.Transform).GetComponent<MeshRenderer>()!.SharedMaterial = kerbMaterials[i % 2];
            Solid(scene, "KerbRight", kerb, Color.White, new Vector3(2.15f, 0.05f, z), track.Transform).GetComponent<MeshRenderer>()!.SharedMaterial = kerbMaterials[i % 2];
        }
        var stripe = MeshBuilder.Box(new Vector3(0.1f, 0.02f, 2f));
        var stripeMaterial = new Material("Stripe", new Color(0.85f, 0.85f, 0.88f));
        // Stripes 2 long every 6 units leave gaps of 4. The last one is centred at 218 and ends at
        // 219, still on the road.
        for (float z = -10f; z < 220f; z += 6f)
        {
            foreach (float x in new[] { -0.65f, 0.65f })
            {
                var s = Solid(scene, "Stripe", stripe, Color.White, new Vector3(x, 0.01f, z), track.Transform);
                s.GetComponent<MeshRenderer>()!.SharedMaterial = stripeMaterial;
            }
        }
        Color[] left = { new(0.2f, 0.45f, 0.95f), new(0.25f, 0.8f, 0.45f), new(1f, 0.82f, 0.2f), new(0.6f, 0.35f, 0.9f) };
        Color[] right = { new(1f, 0.55f, 0.15f), new(0.2f, 0.75f, 0.8f), new(0.95f, 0.95f, 0.95f), new(0.45f, 0.3f, 0.8f) };
        var box = MeshBuilder.Cube(1f);
        for (int i = 0; i < 40; i++)
        {
            float z = -6f + i * 6f;
            // The remainder runs 0, 2, 4, 1, 3 and repeats, giving sizes 1, 1.6, 2.2, 1.3 and 1.9:
            // varied, yet the same on every run.
            float size = 1f + (i * 7 % 5) * 0.3f;
            // Half the size as height puts the box's bottom at y 0. The largest box, 2.2 wide,
            // reaches at most about 1.56 from its centre when turned, so it stays beyond x -3.0,
            // clear of the kerb's outer edge at -2.3.
            var l = Solid(scene, "BoxLeft", box, left[i % left.Length], new Vector3(-4.6f - (i % 3) * 0.8f, size / 2f, z), track.Transform);
            l.Transform.LocalScale = new Vector3(size);
            l.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, i * 17f, 0f));
            // Leaves room around the red box at z 16. Only i = 4 (z 18) is skipped, as z 12 is
            // exactly 4 away and passes. The test stands after the left box, so that side has no
            // gap.
            if (Math.Abs(z - RedBoxPosition.Z) < 4f) continue;
            var r = Solid(scene, "BoxRight", box, right[i % right.Length], new Vector3(4.6f + (i % 2) * 0.9f, size / 2f, z + 3f), track.Transform);
            r.Transform.LocalScale = new Vector3(size);
            r.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, -i * 23f, 0f));
        }
        // Turned by 20 degrees, the 1.5-wide box reaches about 0.96 from its centre at x 3.3, so
        // it just clears the kerb's outer edge at 2.3.
        var red = Solid(scene, "RedBox", MeshBuilder.RoundedBox(new Vector3(1.5f), 0.15f, 2), RedBoxColor, RedBoxPosition, track.Transform);
        red.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, 20f, 0f));
    }

    private static SceneObject BuildRunner(Scene scene)
    {
        var runner = scene.CreateObject("Runner");
        // With the root at the origin, the world positions given to the parts below are also their
        // offsets from the runner. They are its children, so DemoDriver moves only the root.
        runner.Transform.Position = new Vector3(0f, 0f, 0f);
        Solid(scene, "Body", MeshBuilder.Capsule(0.32f, 1.3f, 16), new Color(1f, 0.78f, 0.2f), new Vector3(0f, 0.75f, 0f), runner.Transform);
        Solid(scene, "Head", MeshBuilder.Sphere(0.24f, 16), new Color(1f, 0.86f, 0.66f), new Vector3(0f, 1.62f, 0f), runner.Transform);
        var sword = Solid(scene, "Sword", MeshBuilder.Box(new Vector3(0.12f, 0.08f, 1.6f)), new Color(0.8f, 0.9f, 1f), new Vector3(0.5f, 1f, 0.8f), runner.Transform);
        // Solid gave the sword its own material, so this glow does not touch any other part.
        sword.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = new Color(0.15f, 0.2f, 0.3f);
        var shadow = runner.AddComponent<BlobShadow>();
        shadow.Radius = 0.6f;
        shadow.Opacity = 0.4f;

        var dust = scene.CreateObject("Dust", runner.Transform);
        dust.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.3f);
        // Configured while inactive: the effect starts its stream from these values when it is enabled.
        dust.SetActive(false);
        var fx = dust.AddComponent<ParticleEffect>();
        // The dust comes from the steady rate alone: 30 a second, each living at most 0.8 seconds,
        // keeps about 24 alive at the most.
        fx.Count = 0;
        fx.EmissionRate = 30f;
        fx.Looping = true;
        fx.Shape = EmitShape.Hemisphere;
        fx.SpeedMin = 0.3f; fx.SpeedMax = 1.2f;
        fx.SizeMin = 0.12f; fx.SizeMax = 0.25f;
        fx.LifetimeMin = 0.4f; fx.LifetimeMax = 0.8f;
        fx.Gravity = new Vector3(0f, 0.5f, 0f);
        fx.Color = new Color(0.95f, 0.92f, 0.85f, 0.8f);
        dust.SetActive(true);

        // Must sit on the runner object itself, because DemoDriver looks for the LineRenderer
        // there and draws no trail without it. The points are set by the driver, not here.
        var trail = runner.AddComponent<LineRenderer>();
        trail.Width = 0.18f;
        trail.EndWidthScale = 0f;
        trail.Color = new Color(0.4f, 0.9f, 1f, 0.7f);
        return runner;
    }

    private static void BuildGate(Scene scene)
    {
        var gate = scene.CreateObject("Gate");
        gate.Transform.Position = new Vector3(-1f, 0f, 30f);
        var post = MeshBuilder.Box(new Vector3(0.15f, 2.2f, 0.15f));
        Solid(scene, "PostLeft", post, Color.White, new Vector3(-1.95f, 1.1f, 30f), gate.Transform);
        Solid(scene, "PostRight", post, Color.White, new Vector3(-0.05f, 1.1f, 30f), gate.Transform);
        // 1.8 wide around x -1, the pane's edges at -1.9 and -0.1 lie just inside the posts, so no
        // slit shows between them.
        var glass = Solid(scene, "Glass", MeshBuilder.Quad(1.8f, 2f), Color.White, new Vector3(-1f, 1.1f, 30f), gate.Transform);
        glass.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Glass", new Color(0.2f, 0.95f, 0.35f, 0.45f))
        {
            Blend = BlendMode.Transparent,
            DoubleSided = true,
            Unlit = true,
        };
        var labelObject = scene.CreateObject("GateLabel", gate.Transform);
        labelObject.Transform.Position = new Vector3(-1f, 2.7f, 30f);
        var canvas = labelObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = new Vector2(300f, 150f);
        // Turns canvas pixels into world units: 300 by 150 pixels become a sign 2.4 by 1.2 units
        // in size.
        canvas.WorldPixelSize = 0.008f;
        var text = scene.CreateObject("Value", labelObject.Transform);
        text.AddComponent<RectTransform>().Stretch();
        var t = text.AddComponent<Text>();
        t.Value = "+5";
        t.FontSize = 120f;
        t.OutlineColor = new Color(0.05f, 0.25f, 0.1f);
        t.OutlineWidth = 6f;
    }

    private static void BuildCamera(Scene scene, SceneObject runner)
    {
        var cam = scene.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 60f;
        camera.Far = 200f;
        var follow = cam.AddComponent<FollowCamera>();
        follow.Follow = runner.Transform;
        follow.LookAt = runner.Transform;
        follow.Offset = new Vector3(0f, 6f, -8f);
        follow.LookAtOffset = new Vector3(0f, 0f, 6f);
        // Comes last because the snap depends on the targets and offsets set above; the camera is
        // then in place for the first frame.
        follow.SnapToTarget();
    }

    /// <summary>
    /// Lays out the screen UI and returns just the four parts that Build wires up. Offsets are in
    /// canvas pixels with y growing downward, so elements anchored to the right edge have a
    /// negative x.
    /// </summary>
    private static (Text label, Button button, Slider progress, Image timer) BuildUi(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;

        var level = Element(scene, "Level", root, new Vector2(0f, 0f), new Vector2(60f, 60f), new Vector2(400f, 90f), new Vector2(0f, 0f));
        var levelText = level.AddComponent<Text>();
        levelText.Value = "LEVEL 1";
        levelText.FontSize = 60f;
        levelText.Alignment = TextAlignment.MiddleLeft;
        levelText.OutlineColor = new Color(0f, 0f, 0f, 0.6f);

        var coins = Element(scene, "Coins", root, new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(300f, 90f), new Vector2(1f, 0f));
        var coinText = coins.AddComponent<Text>();
        coinText.Value = "120";
        coinText.FontSize = 60f;
        coinText.Alignment = TextAlignment.MiddleRight;
        coinText.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        // The icon's right edge is 250 from the canvas edge and the right-aligned number ends at
        // 60, which leaves 190 pixels for the digits. A longer number would run into the icon.
        var coinIcon = Element(scene, "CoinIcon", root, new Vector2(1f, 0f), new Vector2(-250f, 60f), new Vector2(90f, 90f), new Vector2(1f, 0f));
        coinIcon.AddComponent<Image>().Sprite = "coin";

        // Progress bar: a slider whose fill image follows the runner.
        var bar = Element(scene, "Progress", root, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(760f, 44f), new Vector2(0.5f, 0f));
        var back = bar.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.35f);
        back.Shape = GraphicShape.RoundedRect;
        back.CornerRadius = 22f;
        var fill = scene.CreateObject("Fill", bar.Transform);
        // The inset of 6 on each side leaves a fill 32 high in the 44-high bar. Both corner radii,
        // 16 and 22, are half of those heights, which makes the ends round.
        var fillRect = fill.AddComponent<RectTransform>().Stretch(6f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Color(0.3f, 0.9f, 0.4f);
        fillImage.Shape = GraphicShape.RoundedRect;
        fillImage.CornerRadius = 16f;
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fillRect;

        // Anchor and pivot are both the top-left corner, so the label covers exactly LabelRect on
        // the canvas.
        var label = Element(scene, LabelName, root, new Vector2(0f, 0f), LabelRect.Position, LabelRect.Size, new Vector2(0f, 0f));
        var labelText = label.AddComponent<Text>();
        labelText.Value = ReadyText;
        labelText.FontSize = 120f;
        labelText.OutlineColor = new Color(0.05f, 0.1f, 0.2f);
        labelText.OutlineWidth = 6f;
        labelText.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        labelText.ShadowOffset = new Vector2(0f, 8f);

        var timer = Element(scene, "Timer", root, new Vector2(1f, 0f), new Vector2(-60f, 280f), new Vector2(110f, 110f), new Vector2(1f, 0f));
        var timerImage = timer.AddComponent<Image>();
        timerImage.Shape = GraphicShape.Circle;
        // DemoDriver lowers FillAmount from 1 towards 0 every 4 seconds, so the disc empties
        // around its centre and then starts full again.
        timerImage.FillMethod = FillMethod.Radial360;
        timerImage.FillOrigin = FillOrigin.Top;
        timerImage.Color = new Color(0.55f, 0.4f, 1f, 0.9f);
        timerImage.RaycastTarget = false;

        // The anchor is the bottom centre, which is (540, 1920) on a 1080 by 1920 canvas.
        // Subtracting it turns ButtonCenter into the offset (0, -260), and the centred pivot makes
        // that the button's middle.
        var button = Element(scene, ButtonName, root, new Vector2(0.5f, 1f), ButtonCenter - new Vector2(540f, 1920f), new Vector2(640f, 180f), new Vector2(0.5f, 0.5f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Color = new Color(0.22f, 0.78f, 0.36f);
        buttonImage.Shape = GraphicShape.RoundedRect;
        buttonImage.CornerRadius = 48f;
        buttonImage.OutlineColor = new Color(0.1f, 0.45f, 0.2f);
        buttonImage.OutlineWidth = 6f;
        var b = button.AddComponent<Button>();
        var caption = scene.CreateObject("Caption", button.Transform);
        caption.AddComponent<RectTransform>().Stretch();
        var captionText = caption.AddComponent<Text>();
        captionText.Value = "PRESS";
        captionText.FontSize = 72f;
        captionText.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        return (labelText, b, slider, timerImage);
    }

    /// <summary>
    /// Passing one anchor as both corners keeps the element at a fixed size instead of stretching
    /// it with its parent; position is then the offset from that anchor to the element's pivot.
    /// </summary>
    private static SceneObject Element(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Set(anchor, anchor, pivot, position, size);
        return o;
    }
}
