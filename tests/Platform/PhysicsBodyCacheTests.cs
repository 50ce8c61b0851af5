using System.Numerics;
using Trellan.Platform;
using static Trellan.Tests.Platform.PhysicsTestKit;

namespace Trellan.Tests.Platform;

/// <summary>
/// The step keeps each collider's body and simulation state between steps; these check that what changes in the
/// scene (parents, rigid bodies, poses, pooled objects coming back) still reaches the physics.
/// </summary>
[Collection("Scene")]
public sealed class PhysicsBodyCacheTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    public static TheoryData<string> BodyChanges => new() { "parented under a body", "body added to its parent", "body added to itself" };

    [Theory]
    [MemberData(nameof(BodyChanges))]
    public void A_trigger_that_gains_a_body_after_it_joined_the_physics_starts_pairing(string change)
    {
        var holder = _scene.CreateObject("Holder");
        var trigger = Box(_scene, "Trigger", Vector3.Zero, Vector3.One, trigger: true);
        var log = trigger.AddComponent<ContactLog>();
        Box(_scene, "Wall", new Vector3(0.5f, 0, 0), Vector3.One);
        Steps(_scene, 3);
        Assert.Empty(log.Lines);

        switch (change)
        {
            case "parented under a body": Body(holder, kinematic: true); Steps(_scene, 2); trigger.Transform.SetParent(holder.Transform); break;
            case "body added to its parent": trigger.Transform.SetParent(holder.Transform); Steps(_scene, 2); Body(holder, kinematic: true); break;
            default: Body(trigger, kinematic: true); break;
        }
        Steps(_scene, 2);

        Assert.Equal(new[] { "enter Wall" }, log.Lines);
    }

    [Fact]
    public void A_turning_body_with_a_sphere_keeps_its_built_shape()
    {
        // An animated head: a kinematic body whose sphere collider turns with it every step.
        var head = _scene.CreateObject("Head");
        head.AddComponent<SphereCollider>().Center = new Vector3(0f, 0.1f, 0f);
        Body(head, kinematic: true);
        Body(_scene.CreateObject("Falling"), kinematic: false);
        float angle = 0f;
        void Turn(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                angle += 7f;
                head.Transform.EulerAngles = new Vector3(angle, angle * 0.5f, 0f);
                Steps(_scene, 1);
            }
        }
        Turn(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Turn(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_trigger_taken_off_its_body_stops_pairing()
    {
        var holder = _scene.CreateObject("Holder");
        Body(holder, kinematic: true);
        var trigger = Box(_scene, "Trigger", Vector3.Zero, Vector3.One, trigger: true);
        trigger.Transform.SetParent(holder.Transform);
        var log = trigger.AddComponent<ContactLog>();
        Box(_scene, "Wall", new Vector3(0.5f, 0, 0), Vector3.One);
        Steps(_scene, 2);

        trigger.Transform.SetParent(null);
        Steps(_scene, 2);

        Assert.Equal(new[] { "enter Wall", "exit Wall" }, log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_static_collider_moved_by_code_is_met_where_it_now_is(bool bodyFallingMeanwhile)
    {
        var floor = Box(_scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        SceneObject? first = null;
        if (bodyFallingMeanwhile)
        {
            first = Box(_scene, "First", new Vector3(5, 2, 0), Vector3.One);
            Body(first, kinematic: false);
        }
        Steps(_scene, 150);

        // Moved while nothing is simulated or while something is: either way a body dropped later finds it there.
        floor.Transform.Position = new Vector3(0, -3.5f, 0);
        Steps(_scene, 5);
        var piece = Box(_scene, "Piece", new Vector3(0, 1, 0), Vector3.One);
        Body(piece, kinematic: false);
        Steps(_scene, 150);

        Assert.Equal(-2.5f, piece.Transform.Position.Y, 1);
        if (first != null) Assert.Equal(-2.5f, first.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_pooled_floor_that_comes_back_again_and_again_still_holds_bodies_and_allocates_nothing()
    {
        var floor = Box(_scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Away from the floor while the floor comes and goes: contact events are not what is counted here.
        var piece = Box(_scene, "Piece", new Vector3(50, 1, 0), Vector3.One);
        Body(piece, kinematic: false).UseGravity = false;
        void Cycle()
        {
            floor.SetActive(false);
            _scene.Step(0.02f);
            floor.SetActive(true);
            Steps(_scene, 3);
        }
        for (int i = 0; i < 50; i++) Cycle();
        // The least of three windows: steady garbage shows in all of them, a one-off runtime allocation in one.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Cycle();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        piece.Transform.Position = new Vector3(0, 1, 0);
        piece.GetComponent<Rigidbody>()!.UseGravity = true;
        Steps(_scene, 100);

        Assert.Equal(0, least);
        Assert.Equal(0.5f, piece.Transform.Position.Y, 1);
    }
}
