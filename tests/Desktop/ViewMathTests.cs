/*
 * Ties the matrices ViewMath hands to the GPU to the camera's own arithmetic, and pins the depth
 * range and the bend formula. A point goes through View, then Projection, then ToCanvas, and must
 * land where WorldToScreenPoint puts it.
 */
using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

/// <summary>
/// xUnit runs the tests of one collection one after another, so they do not overlap with others
/// that use a scene.
/// </summary>
[Collection("Scene")]
public class ViewMathTests
{
    [Theory]
    [InlineData(2f, 0f, 10f, 540, 960)]
    [InlineData(-3f, 1f, 6f, 540, 960)]
    [InlineData(0.5f, -2f, 40f, 540, 960)]
    [InlineData(8f, 4f, 20f, 540, 960)]
    [InlineData(-3f, 1f, 6f, 1280, 720)]
    [InlineData(8f, 4f, 20f, 2560, 1080)]
    public void The_GPU_projection_lands_on_the_pixel_the_camera_names(float x, float y, float z, int windowWidth, int windowHeight)
    {
        using var scene = new Scene();
        // The window is fitted before the matrices are built, because ToCanvas is given the
        // visible area that results from it.
        ScreenArea.Of(scene).FitWindow(windowWidth, windowHeight);
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0.3f, 6f, -8f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 6f));
        var world = new Vector3(x, y, z);

        var gpu = ViewMath.ToCanvas(world, ViewMath.View(camera), ViewMath.Projection(camera), ScreenArea.Of(scene).Visible);
        var expected = camera.WorldToScreenPoint(world);

        Assert.Equal(expected.X, gpu.X, 0.05f);
        Assert.Equal(expected.Y, gpu.Y, 0.05f);
    }

    [Fact]
    public void A_point_right_of_the_camera_is_on_the_right_half_and_depth_spans_the_GL_range()
    {
        using var scene = new Scene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Near = 0.5f; camera.Far = 100f;
        var vp = ViewMath.View(camera) * ViewMath.Projection(camera);

        Assert.True(ViewMath.ToCanvas(new Vector3(2f, 0f, 10f), ViewMath.View(camera), ViewMath.Projection(camera), ScreenArea.Column).X > Screen.Width / 2);
        // Points on the near and far planes must reach -1 and 1 after the division by W, the ends
        // of GL's depth range.
        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), vp);
        var far = Vector4.Transform(new Vector4(0f, 0f, 100f, 1f), vp);
        Assert.Equal(-1f, near.Z / near.W, 1e-4f);
        Assert.Equal(1f, far.Z / far.W, 1e-4f);
    }

    [Fact]
    public void The_bend_drops_points_by_the_square_of_their_z_distance()
    {
        // The z distance is 30 - (-10) = 40, so the point drops by 0.0015 x 1600 = 2.4, from 2 to
        // -0.4.
        var bent = ViewMath.Bend(new Vector3(1f, 2f, 30f), new Vector3(0f, 6f, -10f), 0.0015f);
        Assert.Equal(new Vector3(1f, 2f - 0.0015f * 40f * 40f, 30f), bent);
    }
}
