/*
 * Checks that ball sockets and hinges hold their anchors together, respect angle limits and let go
 * when disabled. Each test builds its own scene, hangs dynamic boxes from joints and lets gravity
 * work for a number of fixed steps. A joint given no ConnectedBody is pinned to a fixed point in
 * the world. Anchors are in the local space of the joint's object, and as the boxes are sized by
 * their colliders and not by scale, those offsets are plain world units.
 */
using System.Numerics;
using Trellan.Platform;
using static Trellan.Tests.Platform.PhysicsTestKit;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class PhysicsJointTests
{
    [Fact]
    public void A_chain_of_two_ball_sockets_keeps_its_anchors_together_while_it_swings()
    {
        using var scene = new Scene();
        var upper = Box(scene, "Upper", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 1f, 0.2f));
        Body(upper, kinematic: false);
        var top = upper.AddComponent<BallSocketJoint>();
        top.Anchor = new Vector3(0f, 0.5f, 0f);
        var lower = Box(scene, "Lower", new Vector3(0f, 4f, 0f), new Vector3(0.2f, 0.8f, 0.2f));
        var lowerBody = Body(lower, kinematic: false);
        var knee = lower.AddComponent<BallSocketJoint>();
        // Half a unit above the lower centre at 4 is y = 4.5, which is also the upper box's bottom
        // end at 5 - 0.5, so the joint starts without strain.
        knee.Anchor = new Vector3(0f, 0.5f, 0f);
        knee.ConnectedBody = upper.GetComponent<Rigidbody>();
        Steps(scene, 2);
        lowerBody.Velocity = new Vector3(3f, 0f, 1f);

        float worst = 0f, reach = 0f;
        for (int i = 0; i < 150; i++)
        {
            Steps(scene, 1);
            var upperBottom = upper.Transform.TransformPoint(new Vector3(0f, -0.5f, 0f));
            // The largest gap over all steps is kept, so a joint that comes apart for a moment and
            // closes again still fails.
            worst = MathF.Max(worst, Vector3.Distance(top.WorldAnchor, new Vector3(0f, 5.5f, 0f)));
            worst = MathF.Max(worst, Vector3.Distance(knee.WorldAnchor, upperBottom));
            reach = MathF.Max(reach, MathF.Abs(lower.Transform.Position.X));
        }
        Assert.True(top.IsHolding && knee.IsHolding);
        Assert.True(worst < 0.05f, $"anchors drifted {worst} apart");
        // A chain at rest would pass the drift check without proving anything, so it must also
        // have swung.
        Assert.True(reach > 0.3f, $"the chain did not swing ({reach})");
    }

    [Theory]
    [InlineData(-30f, 30f, 30f)]
    [InlineData(0f, 60f, 60f)]   // a falling bar turns positively about +x: it may drop to 60
    [InlineData(-60f, 0f, 0f)]   // and here it may not drop at all
    public void A_hinge_turns_only_about_its_axis_and_stops_at_its_limit(float min, float max, float drop)
    {
        using var scene = new Scene();
        var bar = Box(scene, "Bar", new Vector3(0f, 5f, 0.5f), new Vector3(0.1f, 0.1f, 1f));
        Body(bar, kinematic: false);
        var hinge = bar.AddComponent<HingeJoint>();
        // Puts the pivot at the near end, world (0, 5, 0), with the bar's weight half a unit out
        // from it.
        hinge.Anchor = new Vector3(0f, 0f, -0.5f);
        hinge.Axis = Vector3.UnitX;
        hinge.MinAngle = min;
        hinge.MaxAngle = max;

        Steps(scene, 150);

        var forward = bar.Transform.TransformDirection(Vector3.UnitZ);
        // The sine of the drop is the downward part of the bar's direction. Rounding can push it
        // just past 1, where Asin gives NaN, hence the clamp.
        float dropped = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(dropped, drop - 10f, drop + 6f);
        Assert.True(Vector3.Dot(bar.Transform.TransformDirection(Vector3.UnitX), Vector3.UnitX) > 0.99f, "the bar turned off its axis");
        Assert.True(Vector3.Distance(hinge.WorldAnchor, new Vector3(0f, 5f, 0f)) < 0.05f);
    }

    [Fact]
    public void A_disabled_joint_lets_go()
    {
        using var scene = new Scene();
        var bar = Box(scene, "Bar", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 1f, 0.2f));
        Body(bar, kinematic: false);
        var joint = bar.AddComponent<BallSocketJoint>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        Steps(scene, 20);
        Assert.True(joint.IsHolding);

        joint.Enabled = false;
        // 0.8 seconds of free fall bring the bar well below 4, while a held one would stay at 5.
        Steps(scene, 40);

        Assert.False(joint.IsHolding);
        Assert.True(bar.Transform.Position.Y < 4f, "the bar still hangs");
    }
}
