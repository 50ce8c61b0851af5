using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

/// <summary>
/// World labels are drawn at the depth of where they stand, a little toward the camera: geometry clearly in front of
/// a label hides it, the face a label stands on does not.
/// </summary>
[Collection("Scene")]
public class WorldLabelDepthTests
{
    private static (Camera camera, Matrix4x4 view, Matrix4x4 projection) Camera(Scene scene)
    {
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 6f, -8f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 6f));
        return (camera, ViewMath.View(camera), ViewMath.Projection(camera));
    }

    /// <summary>The depth-buffer value the GPU writes for a surface point (no bias).</summary>
    private static float Surface(Vector3 p, Matrix4x4 view, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), view * projection);
        return clip.Z / clip.W * 0.5f + 0.5f;
    }

    [Theory]
    // in front of the label along the sight line, units: hidden?
    [InlineData(3f, true)]
    [InlineData(1.2f, true)]
    [InlineData(0.4f, false)]
    [InlineData(-0.5f, false)]
    public void A_label_is_hidden_by_a_surface_clearly_in_front_of_it_and_not_by_the_face_it_stands_on(float inFront, bool hidden)
    {
        using var scene = new Scene();
        var (camera, view, projection) = Camera(scene);
        var eye = camera.Transform.Position;
        var label = new Vector3(0.4f, 1.2f, 18f);
        float labelDepth = ViewMath.WindowDepth(label, eye, WorldCanvasPlacement.DepthBias, view, projection);
        var surface = label + Vector3.Normalize(eye - label) * inFront;
        // The label's pixels pass the test where the depth buffer holds a value no nearer than theirs (GL_LEQUAL).
        bool passes = labelDepth <= Surface(surface, view, projection);
        Assert.Equal(hidden, !passes);
    }

    [Fact]
    public void A_label_placed_on_screen_carries_the_depth_of_its_centre()
    {
        using var scene = new Scene();
        var (camera, view, projection) = Camera(scene);
        var o = scene.CreateObject("Label");
        o.Transform.Position = new Vector3(1f, 2f, 20f);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = new Vector2(100f, 50f);
        canvas.WorldPixelSize = 0.01f;
        canvas.UseFog = false;
        Assert.True(WorldCanvasPlacement.TryPlace(canvas, camera, scene.Render, 0f, out var place));
        float expected = ViewMath.WindowDepth(o.Transform.Position, camera.Transform.Position, WorldCanvasPlacement.DepthBias, view, projection);
        Assert.Equal(expected, place.WindowDepth, 4);
        Assert.InRange(place.WindowDepth, 0.01f, 0.999f);
    }

    [Fact]
    public void A_screen_that_covers_the_game_keeps_the_world_labels_from_being_drawn_while_it_is_shown()
    {
        using var scene = new Scene();
        var label = scene.CreateObject("Label").AddComponent<Canvas>();
        label.RenderMode = CanvasRenderMode.WorldSpace;
        var hud = scene.CreateObject("Hud").AddComponent<Canvas>();
        Assert.False(scene.Ui.ScreenCoversWorld());
        var screen = scene.CreateObject("WinScreen");
        var canvas = screen.AddComponent<Canvas>();
        canvas.CoversWorld = true;
        Assert.True(scene.Ui.ScreenCoversWorld());
        screen.SetActive(false);
        Assert.False(scene.Ui.ScreenCoversWorld());
        _ = hud;
    }
}
