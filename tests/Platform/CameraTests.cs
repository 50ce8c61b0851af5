/*
 * Checks a camera's conversions between world, screen and viewport, its rays, and the choice of
 * the main camera. Most tests build a camera at a given pose, place a point in front of it in
 * camera space, project it, and compare the result with a known side of the screen, the way back,
 * or the matrices. Screen points have their origin at the top left with Y growing downwards, and
 * carry the depth along the view direction in Z.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class CameraTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var o = _scene.CreateObject("Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.Orthographic = orthographic;
        return c;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_to_the_right_and_above_lands_in_the_upper_right(bool orthographic)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, orthographic);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        // The camera sits at the origin looking along plus Z, so a point 2 units along X must fall
        // right of the middle in either projection.
        Assert.True(right.X > Screen.Width / 2, $"x = {right.X}");
        Assert.Equal(Screen.Height / 2, right.Y, 2);
        // Above the middle means a smaller Y, as screen Y runs downwards.
        Assert.True(up.Y < Screen.Height / 2, $"y = {up.Y}");
        // Z is the distance along the view direction in world units, here 10, and not a normalised
        // depth.
        Assert.Equal(10f, right.Z, 4);
    }

    [Fact]
    public void Camera_turned_to_look_along_minus_z_sees_minus_x_on_its_right()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 180, 0));
        // Half a turn about Y swaps the signs of both X and Z, so this point is ahead of the
        // camera and to its right. A positive Z below confirms it is not behind.
        var p = cam.WorldToScreenPoint(new Vector3(-2, 0, -10));
        Assert.True(p.X > Screen.Width / 2);
        Assert.True(p.Z > 0);
    }

    /// <summary>
    /// Covers no turn, a pitch, a turn about all three axes, and an orthographic camera looking
    /// straight down, where yaw and roll are hardest to tell apart.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, false },
        { new Vector3(0, 6, -8), new Vector3(20, 0, 0), false },
        { new Vector3(3, -1, 5), new Vector3(-45, 30, 10), false },
        { new Vector3(0, 10, 0), new Vector3(90, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_returns_the_point(Vector3 position, Vector3 euler, bool orthographic)
    {
        var cam = MakeCamera(position, euler, orthographic);
        foreach (var local in new[] { new Vector3(0, 0, 5), new Vector3(1.5f, -2, 12), new Vector3(-3, 4, 40) })
        {
            // The points are given in camera space with positive Z, which keeps them in front of
            // the camera for every pose.
            var world = cam.Transform.TransformPoint(local);
            var screen = cam.WorldToScreenPoint(world);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
            var viewport = cam.WorldToViewportPoint(world);
            Assert.True(Vector3.Distance(world, cam.ViewportToWorldPoint(viewport)) < 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_centre_ray_runs_along_forward_and_a_screen_ray_passes_through_what_projects_there(Vector3 position, Vector3 euler, bool orthographic)
    {
        var cam = MakeCamera(position, euler, orthographic);
        var centre = cam.ScreenPointToRay(Screen.Center);
        Assert.True(Vector3.Distance(centre.Direction, cam.Transform.Forward) < 1e-4f);
        // Rays start on the near plane, not at the camera's position, in both projections.
        Assert.True(Vector3.Distance(centre.Origin, position + cam.Transform.Forward * cam.Near) < 1e-3f);

        var target = cam.Transform.TransformPoint(new Vector3(2, -1, 15));
        var s = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toTarget = target - ray.Origin;
        // Drops the target perpendicularly onto the ray. The dot product is the distance along it
        // only while Direction has length 1. The ray's own origin is used because an orthographic
        // ray does not start on the camera's axis.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(toTarget, ray.Direction);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
    }

    [Fact]
    public void Projection_matches_the_view_projection_matrix()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(10, 20, 0));
        var world = cam.Transform.TransformPoint(new Vector3(1, 1, 10));
        // Row-vector convention: the point is multiplied from the left, so view comes before
        // projection in the combined matrix.
        var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var screen = cam.WorldToScreenPoint(world);
        // Maps -1..1 to 0..Width, so 0 lands in the middle. The next line flips the sign for Y,
        // because clip space points up and the screen down.
        Assert.Equal((ndc.X * 0.5f + 0.5f) * Screen.Width, screen.X, 1);
        Assert.Equal((0.5f - ndc.Y * 0.5f) * Screen.Height, screen.Y, 1);
        // Depth after the divide runs from 0 at the near plane to 1 at the far plane, not from -1.
        Assert.InRange(ndc.Z, 0f, 1f);
    }

    [Fact]
    public void The_main_camera_is_the_marked_one_else_the_deepest_active_one()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        b.Depth = 2;
        Assert.Same(b, Camera.GetMain(_scene));
        // An inactive object takes its camera out of the choice, although its Depth of 2 is still
        // the highest.
        b.SceneObject.SetActive(false);
        Assert.Same(a, Camera.GetMain(_scene));
        var marked = MakeCamera(Vector3.Zero, Vector3.Zero);
        marked.IsMain = true;
        // With b back, the marked camera has to win against a deeper one, so the mark outranks
        // Depth.
        b.SceneObject.SetActive(true);
        Assert.Same(marked, Camera.Main);
        marked.Enabled = false;
        Assert.Same(b, Camera.Main);
    }
}
