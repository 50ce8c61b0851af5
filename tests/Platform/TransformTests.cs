/*
 * Pins the rotation conventions and the parent-chain arithmetic of Transform, Euler and MathX. The
 * first tests fix the sign and order of Euler angles and their round trip through quaternions. The
 * later ones build SceneObjects directly, without a Scene, and check world and local values,
 * LookAt, Rotate and the refusal of cyclic parenting.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance because rotated vectors carry float rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // a quarter turn about y points +z at +x
    [InlineData(90, 0, 0, 0, -1, 0)]   // a quarter turn about x tips +z down
    [InlineData(0, 0, 90, 0, 0, 1)]    // about z leaves +z alone
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_the_convention_says(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Euler.ToQuaternion(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    /// <summary>
    /// With 90 degrees on each axis, +X goes to +Y by z, to +Z by x, and back to +X by y. The
    /// combined quaternion must agree with those three separate turns.
    /// </summary>
    [Fact]
    public void Rotation_about_z_is_applied_first_then_x_then_y()
    {
        var q = Euler.ToQuaternion(90, 90, 90);
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(Vector3.UnitX,
            Euler.ToQuaternion(0, 0, 90)), Euler.ToQuaternion(90, 0, 0)), Euler.ToQuaternion(0, 90, 0));
        Near(stepwise, Vector3.Transform(Vector3.UnitX, q));
    }

    /// <summary>
    /// Different angle triples can describe one rotation, so the result is compared as a rotation.
    /// Only X is also compared as a number, after wrapping: -45 reads back as 315.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 0, 0)]
    [InlineData(350, 270, 5)]
    [InlineData(80, 200, 170)]
    [InlineData(0, 0, 0)]
    public void Euler_quaternion_round_trip_reads_back_in_0_to_360(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        var a = Euler.ToQuaternion(x, y, z);
        var b = Euler.ToQuaternion(back);
        Assert.True(MathX.Angle(a, b) < 0.05f, $"{x},{y},{z} came back as {back}");
        Assert.Equal(Euler.Wrap360(x), back.X, 2);
    }

    /// <summary>
    /// At a pitch of 90 degrees, y and z turn about the same line, so the separate angles cannot be
    /// recovered. Only the rotation is compared.
    /// </summary>
    [Fact]
    public void Gimbal_lock_still_round_trips()
    {
        var q = Euler.ToQuaternion(90, 30, 20);
        var back = Euler.FromQuaternion(q);
        Assert.True(MathX.Angle(q, Euler.ToQuaternion(back)) < 0.1f);
    }

    [Fact]
    public void World_and_local_values_follow_the_parent_chain()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0), then moved by 10 to x =
        // 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions are turned but not scaled, so the length stays 1 under a scale of 2.
        Near(new Vector3(1, 0, 0), parent.Transform.TransformDirection(Vector3.UnitZ));

        child.Transform.Position = new Vector3(10, 4, 0);
        // World offset 4 from the parent divided by its scale 2 gives a local height of 2.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        // Detaching while keeping the world placement moves the parent's scale of 2 into the
        // child's own local scale.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LookAt(new Vector3(1, 2, 10));
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(-5, 2, 3));
        Near(-Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    /// <summary>
    /// The 90 degree tilt brings up to +Z. Turning about the object's own y leaves it there, while
    /// turning about the world's y carries it on to +X.
    /// </summary>
    [Fact]
    public void Rotate_in_self_and_world_space_differ_under_a_tilt()
    {
        var a = new SceneObject("a");
        a.Transform.EulerAngles = new Vector3(90, 0, 0);
        var b = new SceneObject("b");
        b.Transform.EulerAngles = new Vector3(90, 0, 0);
        a.Transform.Rotate(new Vector3(0, 90, 0), Space.Self);
        b.Transform.Rotate(new Vector3(0, 90, 0), Space.World);
        Assert.True(MathX.Angle(a.Transform.Rotation, b.Transform.Rotation) > 1f);
        Near(new Vector3(1, 0, 0), b.Transform.Up);
    }

    /// <summary>
    /// Accepting this would make a loop in the parent chain.
    /// </summary>
    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
