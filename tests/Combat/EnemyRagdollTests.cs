using System.Numerics;
using Trellan.Platform;
using S = EnemySkeleton;

namespace Trellan.Tests.Combat;

/// <summary>
/// The limp figure's shape comes from its joints: with the bone clamp off, each bone stays on its socket and turns
/// only as far as its joint lets it, hanging from the blade, thrown down onto the road and lying there.
/// </summary>
[Collection("Scene")]
public sealed class EnemyRagdollTests
{
    private const float Deg = 180f / MathF.PI;

    /// <summary>The worst a phase saw: distance off the socket, and degrees beyond a limit.</summary>
    private sealed class Worst
    {
        public (float Value, string Bone) OffSocket, BeyondBend, OffHingeAxis, BeyondSwing, BeyondTwist;

        public override string ToString() =>
            $"off socket {OffSocket.Value:0.000} ({OffSocket.Bone}), beyond bend {BeyondBend.Value:0.0} ({BeyondBend.Bone}), " +
            $"off hinge axis {OffHingeAxis.Value:0.0} ({OffHingeAxis.Bone}), beyond swing {BeyondSwing.Value:0.0} ({BeyondSwing.Bone}), " +
            $"beyond twist {BeyondTwist.Value:0.0} ({BeyondTwist.Bone})";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // its last life ended limp on the road, in a crumpled pose
    public void A_limp_figure_keeps_every_bone_on_its_socket_and_within_its_joint_while_it_hangs_falls_and_lies(bool fromThePool)
    {
        using var place = new EnemyPlace();
        place.Run.KeepPassedPieces();
        // From the right edge of the road, a throw down and to the left lands on the road and stays there.
        place.Run.SteerRight();
        place.Run.Seconds(1f);
        var enemy = place.Take(ahead: 20f);
        if (fromThePool)
        {
            place.Run.Runner.AutoMoveForward = false;
            place.Swipe(0f, 0f);
            enemy.Cut(place.Sword);
            place.Run.Seconds(0.5f);
            place.Drag(-1f, -0.9f);
            place.Run.Seconds(2f);
            enemy.PoolableObject!.Destroy();
            place.Run.Host.Step();
            place.Run.Runner.AutoMoveForward = true;
            Assert.Same(enemy, place.Take(ahead: 20f));
        }
        place.Run.Seconds(0.5f);
        // Killed where the blade is, as a real hit does, so it slides onto the blade without a jump.
        var blade = place.Sword.BladeHolder();
        enemy.Transform.Position += blade.TransformPoint(Vector3.UnitZ) - enemy.HipRigidBody!.Transform.Position;
        enemy._bonesUnclamped = true;
        place.Swipe(0f, 0f);
        enemy.Cut(place.Sword);
        place.Run.Runner.AutoMoveForward = false;
        place.Run.Seconds(0.5f);

        var hanging = Watch(place, enemy, 60);
        place.Drag(-1f, -0.9f);
        var falling = Watch(place, enemy, 90);
        var lying = Watch(place, enemy, 60);

        // Hanging or lying, the joints hold their limits closely. The blows of the throw and the landing push a limb
        // further for a moment, the more the harder the throw (the limits are soft): over throws of every strength
        // seen that stays within 0.3 off the socket and some 50 degrees beyond a limit, where a figure without
        // working joints comes apart by whole units and bends limbs 150 degrees too far.
        AssertWithin(hanging, socket: 0.1f, bend: 20f, hingeAxis: 10f, swing: 15f, twist: 15f, "hanging");
        AssertWithin(falling, socket: 0.3f, bend: 60f, hingeAxis: 35f, swing: 60f, twist: 40f, "falling");
        AssertWithin(lying, socket: 0.1f, bend: 20f, hingeAxis: 10f, swing: 15f, twist: 15f, "lying");
        var hips = enemy.HipRigidBody.Transform.Position;
        Assert.True(enemy.HipRigidBody.Velocity.Length() < 0.5f && hips.Y < 1.2f && hips.Y > RunTuning.RoadTop,
            $"the figure lies still on the road: hips at {hips}, speed {enemy.HipRigidBody.Velocity.Length()}");
        Assert.Empty(place.Run.Errors);
    }

    private static void AssertWithin(Worst w, float socket, float bend, float hingeAxis, float swing, float twist, string phase) =>
        Assert.True(w.OffSocket.Value < socket && w.BeyondBend.Value < bend && w.OffHingeAxis.Value < hingeAxis &&
                    w.BeyondSwing.Value < swing && w.BeyondTwist.Value < twist, $"{phase}: {w}");

    /// <summary>Steps <paramref name="frames"/> frames and measures every bone against its parent after each.</summary>
    private static Worst Watch(EnemyPlace place, Enemy enemy, int frames)
    {
        var w = new Worst();
        var bones = enemy.RigidBodies;
        for (int f = 0; f < frames; f++)
        {
            place.Run.Host.Step();
            for (int i = 1; i < bones.Count; i++)
            {
                var t = bones[i].Transform;
                // The figure is built with every bone unturned, the pose its joints take hold in.
                var q = t.LocalRotation;
                if (q.W < 0f) q = -q;
                var turn = new Vector3(q.X, q.Y, q.Z);
                string name = S.Names[i];
                Keep(ref w.OffSocket, (t.LocalPosition - (S.RestPosition(i) - S.RestPosition(S.Parents[i]))).Length(), name);
                if (t.SceneObject.GetComponent<HingeJoint>() is { } hinge)
                {
                    var axis = Vector3.Normalize(hinge.Axis);
                    float angle = 2f * MathF.Atan2(Vector3.Dot(turn, axis), q.W) * Deg;
                    Keep(ref w.BeyondBend, MathF.Max(hinge.MinAngle - angle, angle - hinge.MaxAngle), name);
                    Keep(ref w.OffHingeAxis, AngleBetween(axis, Vector3.Transform(axis, q)), name);
                }
                else
                {
                    var socket = t.SceneObject.GetComponent<BallSocketJoint>();
                    Assert.True(socket != null, $"{name} has no joint");
                    var axis = Vector3.Normalize(socket.Axis);
                    Keep(ref w.BeyondSwing, AngleBetween(axis, Vector3.Transform(axis, q)) - socket.SwingLimit, name);
                    // The twist as the socket counts it: the turn's part along the limb (less than the twist of a
                    // swing-twist split once the limb has swung far).
                    float twist = 2f * MathF.Asin(Math.Clamp(Vector3.Dot(turn, axis), -1f, 1f)) * Deg;
                    Keep(ref w.BeyondTwist, MathF.Abs(twist) - socket.TwistLimit, name);
                }
            }
        }
        return w;
    }

    private static float AngleBetween(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * Deg;

    private static void Keep(ref (float Value, string Bone) worst, float value, string bone)
    {
        if (value > worst.Value || worst.Bone == null) worst = (value, bone);
    }
}
