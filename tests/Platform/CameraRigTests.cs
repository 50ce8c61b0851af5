/*
 * Steps a scene at 60 frames a second and checks where a FollowCamera puts itself and its camera,
 * then how a CameraShake disturbs the drawn view. The rig's goal is the target's position plus the
 * rig's Offset, and the follow tests measure the distance to that goal after a known number of
 * frames. Nothing moves between calls to Step, so targets are placed first and positions read
 * afterwards.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class CameraRigTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    private (FollowCamera rig, Transform target) MakeRig()
    {
        var target = _scene.CreateObject("Runner").Transform;
        var rig = _scene.CreateObject("Rig").AddComponent<FollowCamera>();
        // The rig gets a camera on its own object; a test that wants another one driven sets
        // TargetCamera.
        rig.SceneObject.AddComponent<Camera>();
        return (rig, target);
    }

    private void Steps(int n) { for (int i = 0; i < n; i++) _scene.Step(1 / 60f); }

    [Fact]
    public void The_rig_closes_in_on_the_target_plus_offset_and_keeps_pace_with_a_moving_target()
    {
        var (rig, target) = MakeRig();
        rig.Follow = target;
        target.Position = new Vector3(1, 0, 10);
        Steps(1);
        float first = Vector3.Distance(rig.Transform.Position, target.Position + rig.Offset);
        Assert.True(first > 0.1f, "one frame of smoothing does not arrive");
        Steps(120);
        Assert.True(Vector3.Distance(rig.Transform.Position, target.Position + rig.Offset) < 1e-2f);

        // Running at 10 units a second the rig trails by a steady, small amount.
        for (int i = 0; i < 120; i++) { target.Position += new Vector3(0, 0, 10 / 60f); _scene.Step(1 / 60f); }
        // Positive while the rig is behind its goal along Z.
        float lag = target.Position.Z + rig.Offset.Z - rig.Transform.Position.Z;
        // At 10 units a second, 1.5 units is 0.15 seconds of travel. The lower bound shows that
        // the motion is still smoothed and not locked to the target.
        Assert.InRange(lag, 0.05f, 1.5f);
    }

    [Fact]
    public void Without_a_target_the_rig_stays_put()
    {
        var (rig, target) = MakeRig();
        rig.Follow = target;
        target.Position = new Vector3(0, 0, 5);
        Steps(30);
        rig.Follow = null;
        // Read after Follow is cleared and before the target moves on, so any later drift counts
        // as a failure.
        var held = rig.Transform.Position;
        target.Position = new Vector3(0, 0, 30);
        Steps(30);
        Assert.Equal(held, rig.Transform.Position);
    }

    [Fact]
    public void A_far_goal_is_jumped_to_and_a_separate_camera_gets_the_pose()
    {
        var (rig, target) = MakeRig();
        var other = _scene.CreateObject("ThemeCamera").AddComponent<Camera>();
        rig.TargetCamera = other;
        rig.Follow = target;
        target.Position = new Vector3(0, 0, 500);
        Steps(1);
        // Compared exactly after one frame: at a distance of about 500 units the rig skips the
        // smoothing that the nearby target in the first test goes through.
        Assert.Equal(target.Position + rig.Offset, rig.Transform.Position);
        Assert.Equal(rig.Transform.Position, other.Transform.Position);
    }

    [Fact]
    public void A_shake_moves_only_the_drawn_view_and_ends_on_real_time()
    {
        var cam = _scene.CreateObject("Cam").AddComponent<Camera>();
        var pose = cam.Transform.Position;
        CameraShake.Request(_scene, 0.2f, 0.3f);
        // Game time stands still from here, so a shake timed by it would never end.
        _scene.Time.TimeScale = 0f;
        Steps(3);
        var shake = cam.GetComponent<CameraShake>()!;
        Assert.True(shake.IsShaking);
        Assert.NotEqual(cam.ViewMatrix, cam.RenderViewMatrix);
        Assert.Equal(pose, cam.Transform.Position);
        // With the three steps before, this makes 18 frames or 0.3 seconds of real time, by which
        // the shake must be over.
        Steps(15);
        Assert.False(shake.IsShaking);
        Assert.Equal(cam.ViewMatrix, cam.RenderViewMatrix);
    }
}
