using System.Numerics;
using Trellan.Platform;

/// <summary>
/// The win screen's presentation of a sword just won: a camera drawn over the screen UI that sees only the showcase
/// layer, a light, and one model per catalogue entry, far from the track and out of every other camera's reach.
/// </summary>
public static class NewSwordShowcase
{
    private static readonly Vector3 Origin = new(0f, -1000f, 0f);
    private const float Distance = 10f;
    private const float FieldOfView = 60f;
    /// <summary>Where the model's centre lies on the 1080 x 1920 canvas, and how wide it is there.</summary>
    private const float CanvasY = 1370f, CanvasWidth = 620f;

    public static void Build(SceneContext ctx, WinState win)
    {
        int layer = Layers.NameToLayer("Showcase");
        var root = new SceneObject("NewSwordStage");
        root.Transform.Position = Origin;
        var eye = ctx.Child(root, "ShowcaseCamera");
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.Depth = 30f;
        camera.Far = Distance * 3f;
        camera.CullingMask = new LayerMask(1 << layer);
        camera.DrawOverScreenUi = true;
        // The model sits among the win screen's labels, so it grows and moves with them.
        camera.Zoom = area => WindowAnchors.ContentZoom(area, FlowPanels.WinFixedY);
        var light = ctx.Child(root, "ShowcaseLight");
        light.Transform.LocalRotation = Euler.ToQuaternion(35f, -25f, 0f);
        light.AddComponent<Light>().Intensity = 1.1f;

        float unitsPerPixel = 2f * Distance * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) / 1920f;
        float y = (960f - CanvasY) * unitsPerPixel;
        var material = new Material("ShowcaseSword", SwordBuilder.Steel) { UseFog = false };
        for (int e = 0; e < LoadoutTuning.Swords.Length; e++)
        {
            var tuning = LoadoutTuning.Swords[e];
            var ids = new List<string>();
            for (int i = 0; i < tuning.Slots.Length; i++) ids.Add("Slot_" + e + "_" + i);
            var model = SwordBuilder.Build("NewSword_" + e, tuning, ids, material, carried: false);
            // The whole sword, hilt to tip, is about 1.35 blade lengths; it lies across the screen, tip to the right.
            float length = SwordModels.BladeLength(tuning.Style, 1f) * 1.35f;
            float scale = CanvasWidth * unitsPerPixel / length;
            var t = model.Transform;
            t.SetParent(root.Transform, false);
            t.LocalRotation = MathX.LookRotation(Vector3.Normalize(new Vector3(1f, 0.12f, 0f)), -Vector3.UnitZ);
            t.LocalScale = new Vector3(scale);
            t.LocalPosition = new Vector3(-length * scale * 0.4f, y, Distance);
            model.SceneObject.SetLayerRecursively(layer);
            model.SceneObject.SetActive(false);
            win._newSwordModels.Add(model);
        }
        root.SetActive(false);
        win._newSwordStage = root;
        ctx.Roots.Add(root);
    }
}
