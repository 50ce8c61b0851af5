using System.Numerics;
using Trellan.Platform;
using Xunit.Abstractions;
using static Trellan.Tests.Platform.PhysicsTestKit;

namespace Trellan.Tests.Platform;

/// <summary>
/// A pooled object goes back and comes out again many times a run: its rigid bodies, shapes and joints must serve
/// again as they were, allocating nothing, and act as they did the first time.
/// </summary>
[Collection("Scene")]
public sealed class PhysicsReuseTests(ITestOutputHelper output) : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>A pooled figure: a kinematic hip, an arm on a ball socket and a forearm on a hinge, over a floor.</summary>
    private (SceneObject Root, SceneObject Arm, SceneObject Forearm, BallSocketJoint Shoulder, HingeJoint Elbow) Figure()
    {
        Box(_scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var root = Box(_scene, "Hip", new Vector3(0f, 3f, 0f), new Vector3(0.4f, 0.3f, 0.3f));
        var hip = Body(root, kinematic: true);
        var arm = Limb("Arm", root, 0.6f, new Vector3(0.8f, 0.15f, 0.15f));
        var shoulder = arm.AddComponent<BallSocketJoint>();
        shoulder.Anchor = new Vector3(-0.4f, 0f, 0f);
        shoulder.Axis = Vector3.UnitX;
        shoulder.SwingLimit = 60f;
        shoulder.TwistLimit = 30f;
        shoulder.ConnectedBody = hip;
        var forearm = Limb("Forearm", arm, 0.8f, new Vector3(0.8f, 0.12f, 0.12f));
        var elbow = forearm.AddComponent<HingeJoint>();
        elbow.Anchor = new Vector3(-0.4f, 0f, 0f);
        elbow.Axis = Vector3.UnitZ;
        elbow.MinAngle = -90f;
        elbow.MaxAngle = 0f;
        elbow.ConnectedBody = arm.GetComponent<Rigidbody>();
        return (root, arm, forearm, shoulder, elbow);
    }

    /// <summary>A kinematic box body <paramref name="x"/> along its parent.</summary>
    private SceneObject Limb(string name, SceneObject parent, float x, Vector3 size)
    {
        var o = Box(_scene, name, Vector3.Zero, size);
        o.Transform.SetParent(parent.Transform);
        o.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        Body(o, kinematic: true);
        return o;
    }

    private static void GoLimp(SceneObject limb, bool limp)
    {
        limb.GetComponent<Rigidbody>()!.IsKinematic = !limp;
        limb.Transform.GetChild(0).SceneObject.GetComponent<Rigidbody>()!.IsKinematic = !limp;
    }

    private static void StartPose(float x, SceneObject root, SceneObject arm, SceneObject forearm)
    {
        root.Transform.Position = new Vector3(x, 3f, 0f);
        arm.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        arm.Transform.LocalRotation = Quaternion.Identity;
        forearm.Transform.LocalPosition = new Vector3(0.8f, 0f, 0f);
        forearm.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>One life: comes out of the pool at the start pose <paramref name="x"/> along, hangs limp for a while, goes back.</summary>
    private float Life(float x, SceneObject root, SceneObject arm, SceneObject forearm, Joint shoulder, Joint elbow)
    {
        StartPose(x, root, arm, forearm);
        root.SetActive(true);
        Steps(_scene, 2);
        GoLimp(arm, true);
        float drift = 0f;
        for (int i = 0; i < 60; i++)
        {
            Steps(_scene, 1);
            drift = MathF.Max(drift, Vector3.Distance(shoulder.WorldAnchor, root.Transform.TransformPoint(new Vector3(0.2f, 0f, 0f))));
            drift = MathF.Max(drift, Vector3.Distance(elbow.WorldAnchor, arm.Transform.TransformPoint(new Vector3(0.4f, 0f, 0f))));
        }
        Assert.True(shoulder.IsHolding && elbow.IsHolding);
        GoLimp(arm, false);
        root.SetActive(false);
        Steps(_scene, 1);
        return drift;
    }

    [Fact]
    public void A_pooled_jointed_figure_brought_back_allocates_nothing_and_hangs_as_it_did_the_first_time()
    {
        var (root, arm, forearm, shoulder, elbow) = Figure();
        float firstDrift = Life(0f, root, arm, forearm, shoulder, elbow);
        var firstHang = forearm.Transform.Position;
        Life(4f, root, arm, forearm, shoulder, elbow);

        // Brought back somewhere else: joints that kept their first pose would tear the figure apart.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float drift = Life(-3f, root, arm, forearm, shoulder, elbow);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"bytes for a life after the first two: {bytes}");

        Assert.Equal(0, bytes);
        Assert.True(drift < 0.05f && firstDrift < 0.05f, $"joints drifted {firstDrift} then {drift}");
        Assert.True(firstHang.Y < 2.6f, $"the arm did not fall limp ({firstHang})");
        var hang = forearm.Transform.Position + new Vector3(3f, 0f, 0f);
        Assert.True(Vector3.Distance(firstHang, hang) < 0.05f, $"the limp arm hung at {hang}, the first time at {firstHang}");
    }

    [Fact]
    public void What_is_destroyed_leaves_the_simulation_for_good()
    {
        var (root, arm, forearm, shoulder, elbow) = Figure();
        var world = _scene.Physics.Simulation.World;
        Life(0f, root, arm, forearm, shoulder, elbow);
        int withFigure = world.RigidBodies.Count;
        root.SetActive(true);
        Steps(_scene, 2);
        var kept = arm.GetComponent<Rigidbody>()!.Body!;
        Assert.Equal(withFigure, world.RigidBodies.Count);
        Assert.Equal(5, kept.Constraints.Count); // the shoulder's socket, cone and twist; the elbow's angle and socket

        // A joint destroyed on a live figure takes its constraints with it.
        elbow.DestroyComponent();
        Steps(_scene, 1);
        Assert.Equal(3, kept.Constraints.Count);

        // A pooled figure destroyed while put away takes its kept bodies along.
        root.SetActive(false);
        Steps(_scene, 1);
        root.Destroy();
        Steps(_scene, 1);
        Assert.Equal(withFigure - 3, world.RigidBodies.Count);
    }
}
