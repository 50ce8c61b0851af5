/*
 * Runs rigid bodies through a scene and checks where they end up, how fast they move and which
 * contacts they report. A test builds boxes with the kit's Box and Body, advances time with Steps
 * at 0.02 seconds a step, and then reads transforms, velocities or a ContactLog. No state passes
 * between tests, because xUnit makes a new instance, and so a new scene, for each case. Many
 * expected numbers follow from the step length and the box sizes, so changing either in the kit
 * moves them.
 */
using System.Numerics;
using Trellan.Platform;
using static Trellan.Tests.Platform.PhysicsTestKit;

namespace Trellan.Tests.Platform;

/// <summary>
/// xUnit runs the tests of one collection one after another, so scene tests that name this one do
/// not overlap in time.
/// </summary>
[Collection("Scene")]
public sealed class PhysicsBodyTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Centred half a unit down and one unit thick, so its top face is at y = 0 and resting heights
    /// follow directly from a shape's size. It gets no Rigidbody, which makes it static.
    /// </summary>
    private SceneObject Floor() => Box(_scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>
    /// The height is that of the object's origin, not of the shape's centre. A unit box raised by 1
    /// has its bottom at +0.5, so the origin rests at -0.5; the mesh begins at y = 2, so its origin
    /// sinks to -2.
    /// </summary>
    public static TheoryData<string, float> RestingShapes => new()
    {
        { "box", 0.5f },
        { "box with its centre raised by 1", -0.5f },
        { "convex mesh beside its origin", -2f },
        { "sphere", 0.5f },
        { "capsule", 1f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void A_dynamic_body_falls_onto_the_static_floor_and_comes_to_rest(string shape, float restingY)
    {
        Floor();
        var o = _scene.CreateObject("Piece");
        o.Transform.Position = new Vector3(0, 3, 0);
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "box with its centre raised by 1": o.AddComponent<BoxCollider>().Center = new Vector3(0, 1, 0); break;
            case "convex mesh beside its origin":
                var mesh = o.AddComponent<MeshCollider>();
                mesh.Mesh = Cube(new Vector3(1, 2, 0), new Vector3(2, 3, 1));
                mesh.Convex = true;
                break;
            case "sphere": o.AddComponent<SphereCollider>(); break;
            case "capsule": o.AddComponent<CapsuleCollider>(); break;
        }
        var rb = Body(o, kinematic: false);

        // Four seconds: time for the fall from y = 3 and for the motion after landing to die out
        // before the speed is checked.
        Steps(_scene, 200);

        Assert.Equal(restingY, o.Transform.Position.Y, 1);
        Assert.True(MathX.Angle(Quaternion.Identity, o.Transform.Rotation) < 2f, "it lands flat and does not tip over");
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(MathF.Abs(o.Transform.Position.X) < 0.05f && MathF.Abs(o.Transform.Position.Z) < 0.05f);
    }

    [Fact]
    public void Landing_and_lifting_off_tell_collision_enter_and_exit_to_both_sides()
    {
        var floor = Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var box = Box(_scene, "Box", new Vector3(0, 1.5f, 0), Vector3.One);
        var rb = Body(box, kinematic: false);
        var boxLog = box.AddComponent<ContactLog>();

        // The bottom face starts one unit above the floor, so 1.2 seconds cover the fall and some
        // rest. One line per log then shows that lying still reports no further hits.
        Steps(_scene, 60);
        Assert.Equal(new[] { "hit Floor" }, boxLog.Lines);
        Assert.Equal(new[] { "hit Box" }, floorLog.Lines);
        var landing = boxLog.Collisions[0];
        Assert.Same(floor.GetComponent<BoxCollider>(), landing.Collider);
        // The normal points towards the object that hears the contact, so the two sides get
        // opposite ones.
        Assert.True(Vector3.Dot(landing.Normal, Vector3.UnitY) > 0.99f, $"normal {landing.Normal}");
        Assert.True(Vector3.Dot(floorLog.Collisions[0].Normal, -Vector3.UnitY) > 0.99f);
        // This is the other object's velocity minus the listener's: 0 for the floor minus a
        // negative y for the box gives a positive y.
        Assert.True(landing.RelativeVelocity.Y > 1f, "the floor comes up at the falling box");
        Assert.Equal(0f, landing.Point.Y, 1);

        // At 6 units per second upwards the box is still in the air 0.2 seconds later, so no
        // second landing follows the exit in the logs.
        rb.Velocity = new Vector3(0, 6, 0);
        Steps(_scene, 10);
        Assert.Equal(new[] { "hit Floor", "unhit Floor" }, boxLog.Lines);
        Assert.Equal(new[] { "hit Box", "unhit Box" }, floorLog.Lines);
    }

    [Fact]
    public void A_body_leaving_the_physics_ends_its_contacts()
    {
        Floor();
        var box = Box(_scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One);
        Body(box, kinematic: false);
        var boxLog = box.AddComponent<ContactLog>();
        Steps(_scene, 10);
        // The box never moves off the floor, so the exit has to come from its removal; it is
        // looked for after the next step.
        box.SetActive(false);
        Steps(_scene, 1);
        Assert.Equal(new[] { "hit Floor", "unhit Floor" }, boxLog.Lines);
    }

    /// <summary>
    /// With a push of 10, mass 2 and one step of 0.02: Force gives 10 * 0.02 / 2 = 0.1,
    /// Acceleration leaves out the mass for 0.2, Impulse leaves out the time for 5, and
    /// VelocityChange leaves out both for 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_modes_change_velocity_as_named(ForceMode mode, float expected)
    {
        var box = Box(_scene, "Box", Vector3.Zero, Vector3.One);
        var rb = Body(box, kinematic: false);
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AngularDrag = 0f;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Steps(_scene, 1);
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_from_its_centre_and_stops_at_its_radius()
    {
        _scene.Physics.Gravity = Vector3.Zero;
        Rigidbody Piece(Vector3 at) => Body(Box(_scene, "Piece", at, Vector3.One), kinematic: false);
        var east = Piece(new Vector3(3, 0, 0));
        var north = Piece(new Vector3(0, 0, 2));
        var far = Piece(new Vector3(0, 0, -20));
        // Well inside the radius, so it is being kinematic, not distance, that keeps it in place.
        var kinematic = Piece(new Vector3(-2, 0, 0));
        kinematic.IsKinematic = true;
        foreach (var rb in new[] { east, north, far, kinematic })
            rb.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        Steps(_scene, 1);

        Assert.True(east.Velocity.X > 0 && MathF.Abs(east.Velocity.Z) < 1e-3f);
        // The push falls off linearly to zero at the radius. The nearest face of east is 2.5 away,
        // giving 10 * (1 - 2.5 / 5) = 5, against 7 for north.
        Assert.True(north.Velocity.Z > east.Velocity.X, "the nearer piece is pushed harder");
        Assert.Equal(10f * (1f - 1.5f / 5f), north.Velocity.Z, 2); // measured to its nearest face, 1.5 away
        Assert.Equal(Vector3.Zero, far.Velocity);
        Assert.Equal(new Vector3(-2, 0, 0), kinematic.Transform.Position);

        // Level with the centre, so a push straight outwards would have no y part; any rise comes
        // from the upwards modifier.
        var lifted = Piece(new Vector3(3, 0, 0));
        lifted.AddExplosionForce(10f, Vector3.Zero, 5f, upwardsModifier: 2f, ForceMode.Impulse);
        Steps(_scene, 1);
        Assert.True(lifted.Velocity.Y > 0f);
    }

    [Fact]
    public void A_kinematic_runner_made_dynamic_falls_and_made_kinematic_again_stays_where_it_is()
    {
        var runner = Box(_scene, "Runner", new Vector3(0, 1.5f, 0), Vector3.One);
        var rb = Body(runner, kinematic: true);
        Steps(_scene, 20);
        Assert.Equal(1.5f, runner.Transform.Position.Y);

        rb.IsKinematic = false;
        // There is no floor in this scene, so 0.8 seconds of falling take the runner from 1.5 to
        // below zero.
        Steps(_scene, 40);
        float fallen = runner.Transform.Position.Y;
        Assert.True(fallen < 0f, $"fell to {fallen}");

        rb.IsKinematic = true;
        Steps(_scene, 10);
        // Compared exactly: the speed gained in the fall must not carry on once the body is
        // kinematic, not even by a rounding error.
        Assert.Equal(fallen, runner.Transform.Position.Y);
        runner.Transform.Position = new Vector3(0, 1.5f, 0);
        Steps(_scene, 10);
        Assert.Equal(1.5f, runner.Transform.Position.Y);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        var box = Box(_scene, "Box", new Vector3(0, 2, 0), Vector3.One);
        var rb = Body(box, kinematic: false);
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0, 5, 5), ForceMode.VelocityChange);
        // 0.4 seconds at 1 unit per second give about 0.4 along x, the one direction pushed and
        // left free. Gravity pulls on the frozen y, and the torque would turn the box visibly if
        // rotation were not frozen.
        Steps(_scene, 20);
        Assert.Equal(2f, box.Transform.Position.Y, 3);
        Assert.True(box.Transform.Position.X > 0.3f);
        Assert.True(MathX.Angle(Quaternion.Identity, box.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void A_dynamic_body_moved_by_code_carries_on_from_the_new_place()
    {
        var box = Box(_scene, "Box", Vector3.Zero, Vector3.One);
        var rb = Body(box, kinematic: false);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 1);
        Steps(_scene, 5);
        // Only x jumps. Keeping z lets the check below see that the velocity survived: 0.1
        // travelled before the move and 0.1 after it make 0.2.
        box.Transform.Position = new Vector3(10, 0, box.Transform.Position.Z);
        Steps(_scene, 5);
        Assert.Equal(10f, box.Transform.Position.X, 3);
        Assert.Equal(0.2f, box.Transform.Position.Z, 2);
        // Unlike setting the transform, MovePosition takes effect in the next step, so the old x
        // is still read right after the call.
        rb.MovePosition(new Vector3(-5, 0, 0));
        Assert.Equal(10f, box.Transform.Position.X, 3);
        Steps(_scene, 1);
        Assert.Equal(-5f, box.Transform.Position.X, 3);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        var box = Box(_scene, "Box", Vector3.Zero, Vector3.One);
        var rb = Body(box, kinematic: false);
        rb.UseGravity = false;
        rb.Drag = 5f;
        rb.Velocity = new Vector3(10, 0, 0);
        Steps(_scene, 50); // one second
        // The divisor per step is 1 + drag * step = 1 + 5 * 0.02, which leaves about 0.085. The
        // lower bound makes sure the body is slowed, not stopped.
        Assert.InRange(rb.Velocity.X, 0.01f, 0.2f); // 10 / (1 + 0.1)^50
    }

    [Fact]
    public void Disposing_the_scene_disposes_the_simulation()
    {
        Floor();
        Body(Box(_scene, "Box", new Vector3(0, 2, 0), Vector3.One), kinematic: false);
        Steps(_scene, 5);
        // Fetched before disposal so that the same world can be asked afterwards. The class's own
        // Dispose runs later too, so the scene has to accept a second call.
        var world = _scene.Physics.Simulation.World;
        _scene.Dispose();
        Assert.True(world.IsDisposed);
        Assert.Equal(0, _scene.Physics.ColliderCount);
    }

    [Fact]
    public void A_shrinking_piece_keeps_resting_on_the_floor()
    {
        Floor();
        var piece = Box(_scene, "Piece", new Vector3(0, 0.5f, 0), Vector3.One);
        Body(piece, kinematic: false);
        Steps(_scene, 20);
        for (int i = 0; i < 50; i++)
        {
            // Each pass takes 0.015 off the height and so lifts the bottom face 0.0075 off the
            // floor; the body has to keep sinking after it. The last scale is 1 - 49 * 0.015 =
            // 0.265, which puts the centre near 0.13.
            piece.Transform.LocalScale = new Vector3(1f - i * 0.015f);
            Steps(_scene, 1);
        }
        float half = piece.Transform.LocalScale.Y * 0.5f;
        Assert.InRange(piece.Transform.Position.Y, half - 0.05f, half + 0.05f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        Floor();
        var crate = Box(_scene, "Crate", new Vector3(1.2f, 0.5f, 0), Vector3.One);
        Body(crate, kinematic: false);
        var runner = Box(_scene, "Runner", new Vector3(-1, 0.5f, 0), Vector3.One);
        Body(runner, kinematic: true);
        Steps(_scene, 5);
        for (int i = 0; i < 50; i++)
        {
            // The gap to the crate is 1.2, so contact comes after about 20 of the 50 moves and the
            // rest is pushing.
            runner.Transform.Position += new Vector3(0.06f, 0, 0); // 3 units per second
            Steps(_scene, 1);
        }
        Assert.Equal(2f, runner.Transform.Position.X, 3);
        // The runner ends at x = 2 with its front face at 2.5, so a crate just touching it is
        // centred at 3; 0.1 is allowed for overlap.
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate at {crate.Transform.Position.X}");
    }
}
