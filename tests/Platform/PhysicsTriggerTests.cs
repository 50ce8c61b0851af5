/*
 * Moves boxes through trigger volumes and checks which enter and exit messages reach the two
 * objects of a pair. A test sets up objects with the kit's Box and Body helpers, changes a
 * transform or switches something off, runs physics steps, then compares the lines gathered by a
 * ContactLog. Contacts are worked out during a step, so a changed position shows in the logs after
 * the next Steps call. xUnit builds a new instance of the class for each test case, so the scene
 * and its contact pairs start empty every time.
 */
using System.Numerics;
using Trellan.Platform;
using static Trellan.Tests.Platform.PhysicsTestKit;

namespace Trellan.Tests.Platform;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters for
/// tests that touch static platform state such as the layer names.
/// </summary>
[Collection("Scene")]
public sealed class PhysicsTriggerTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>A kinematic runner on layer "Player" and a trigger volume on layer "Gap" 5 units ahead.</summary>
    private (SceneObject Player, ContactLog PlayerLog, SceneObject Gap, ContactLog GapLog) RunnerAndGap()
    {
        // The player is 1 deep and the gap spans z = 4.5 to 5.5, so the two are in contact while
        // the player's z lies between 4 and 6. The body on the player is what lets the pair report
        // at all.
        var player = Box(_scene, "Player", Vector3.Zero, Vector3.One, layer: "Player");
        Body(player, kinematic: true);
        var playerLog = player.AddComponent<ContactLog>();
        var gap = Box(_scene, "Gap", new Vector3(0, 0, 5), new Vector3(4, 1, 1), trigger: true, layer: "Gap");
        var gapLog = gap.AddComponent<ContactLog>();
        return (player, playerLog, gap, gapLog);
    }

    [Fact]
    public void Runner_moving_through_a_gap_enters_once_and_exits_once_on_both_sides()
    {
        var (player, playerLog, gap, gapLog) = RunnerAndGap();
        // The runner goes from z = 0 to z = 10 in steps of 0.2, far less than the gap's depth, so
        // no step can jump over it. Contact starts at i = 20 and is last possible at i = 30, where
        // z = 6 and the back faces touch.
        for (int i = 0; i <= 50; i++)
        {
            player.Transform.Position = new Vector3(0, 0, i * 0.2f);
            Steps(_scene, 1);
            if (i == 20) Assert.Equal(new[] { "enter Gap" }, playerLog.Lines); // z = 4: faces touch at 4.5
        }
        Assert.Equal(new[] { "enter Gap", "exit Gap" }, playerLog.Lines);
        Assert.Equal(new[] { "enter Player", "exit Player" }, gapLog.Lines);
        Assert.Equal("Gap", gap.LayerName);
    }

    [Fact]
    public void A_disabled_component_still_hears_trigger_contacts()
    {
        var (player, playerLog, _, _) = RunnerAndGap();
        // Disabling happens before the first contact, so both messages below have to arrive while
        // the component is off.
        playerLog.Enabled = false;
        player.Transform.Position = new Vector3(0, 0, 5);
        Steps(_scene, 1);
        player.Transform.Position = new Vector3(0, 0, 20);
        Steps(_scene, 1);
        Assert.Equal(new[] { "enter Gap", "exit Gap" }, playerLog.Lines);
    }

    public static TheoryData<string> Removals => new() { "disable trigger collider", "deactivate trigger object", "destroy trigger object", "disable player collider", "deactivate player" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_pair_ends_with_an_exit_when_one_side_leaves_the_physics(string removal)
    {
        // The player is put in the middle of the gap and stays there, so the exit can come from
        // the removal alone and not from movement.
        var (player, playerLog, gap, gapLog) = RunnerAndGap();
        player.Transform.Position = new Vector3(0, 0, 5);
        Steps(_scene, 1);
        // The strings must match those in Removals. One without a case would remove nothing, and
        // the missing exit would then fail the assertion on the player's log.
        switch (removal)
        {
            case "disable trigger collider": gap.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate trigger object": gap.SetActive(false); break;
            case "destroy trigger object": gap.Destroy(); break;
            case "disable player collider": player.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate player": player.SetActive(false); break;
        }
        Steps(_scene, 2);
        Assert.Equal(new[] { "enter Gap", "exit Gap" }, playerLog.Lines);
        // A destroyed object's components hear nothing more; a deactivated one's still hear the exit.
        var expectedGap = removal == "destroy trigger object" ? new[] { "enter Player" } : new[] { "enter Player", "exit Player" };
        Assert.Equal(expectedGap, gapLog.Lines);
    }

    [Fact]
    public void Exit_from_a_deactivation_inside_a_handler_comes_after_the_handler_returns()
    {
        var (player, playerLog, gap, _) = RunnerAndGap();
        var picker = gap.AddComponent<DeactivateOnEnter>();
        // One step has to deliver both the enter and the exit. If the exit were sent from within
        // SetActive, it could reach the player's log ahead of the enter whenever the gap's
        // handlers run first, so the order of the two lines is what is tested.
        player.Transform.Position = new Vector3(0, 0, 5);
        Steps(_scene, 1);
        Assert.Equal(new[] { "enter Gap", "exit Gap" }, playerLog.Lines);
        Assert.Equal(1, picker.Entered);
        Assert.False(gap.ActiveSelf);
    }

    /// <summary>
    /// Switches its own object off in the middle of an enter message, the moment when the pair it
    /// is being told about stops being valid.
    /// </summary>
    private sealed class DeactivateOnEnter : Component
    {
        public int Entered;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Entered++;
            SceneObject.SetActive(false);
            // Checked after the deactivation and still inside the handler: a second enter raised
            // by SetActive itself would already have made this 2.
            Assert.Equal(1, Entered);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Trigger_pairs_need_a_rigid_body_on_one_side(bool withBody, bool expected)
    {
        var a = Box(_scene, "A", Vector3.Zero, Vector3.One, trigger: true);
        var log = a.AddComponent<ContactLog>();
        if (withBody) Body(a, kinematic: true);
        // B covers x = 0 to 1 and A covers -0.5 to 0.5, so they overlap in both cases and the body
        // on A is the one difference.
        Box(_scene, "B", new Vector3(0.5f, 0, 0), Vector3.One);
        Steps(_scene, 1);
        Assert.Equal(expected, log.Lines.Count == 1);
    }

    [Fact]
    public void The_rigid_body_object_hears_its_child_colliders_but_they_ignore_each_other()
    {
        var runner = _scene.CreateObject("Runner");
        Body(runner, kinematic: true);
        var rootLog = runner.AddComponent<ContactLog>();
        runner.AddComponent<BoxCollider>();
        // Weapon has no body of its own and belongs to the Runner's. Its trigger sits on top of
        // the Runner's collider, yet neither log may name the other.
        var weapon = _scene.CreateObject("Weapon", runner.Transform);
        weapon.AddComponent<BoxCollider>().IsTrigger = true;
        var weaponLog = weapon.AddComponent<ContactLog>();
        // Enemy starts at z = 0.3, within reach of both colliders. The weapon's trigger makes the
        // contact, and the message goes to the weapon and also to the object that carries the
        // body, once each.
        Box(_scene, "Enemy", new Vector3(0, 0, 0.8f), Vector3.One);
        Steps(_scene, 1);
        Assert.Equal(new[] { "enter Enemy" }, weaponLog.Lines);
        Assert.Equal(new[] { "enter Enemy" }, rootLog.Lines);
    }

    [Fact]
    public void Ignored_layer_pairs_report_nothing()
    {
        // The layers are defined before the objects exist, so Define has to give the same number
        // for a name when the objects later use it.
        int a = Layers.Define("Player"), b = Layers.Define("Gap");
        _scene.Physics.IgnoreLayerCollision(a, b);
        var (player, playerLog, _, _) = RunnerAndGap();
        player.Transform.Position = new Vector3(0, 0, 5);
        Steps(_scene, 1);
        Assert.Empty(playerLog.Lines);
        // Set as (a, b) and read as (b, a): the rule holds in both directions.
        Assert.True(_scene.Physics.GetIgnoreLayerCollision(b, a));
    }

    [Fact]
    public void Rotated_boxes_whose_bounds_overlap_but_shapes_do_not_stay_apart()
    {
        var (player, playerLog, gap, _) = RunnerAndGap();
        gap.GetComponent<BoxCollider>()!.Size = new Vector3(0.2f, 1, 4);
        gap.Transform.Rotation = MathX.AngleAxis(45, Vector3.UnitY);
        // The thin diagonal slab's bounds reach the player's corner region, the slab itself does not.
        player.Transform.Position = new Vector3(1.2f, 0, 5 - 1.2f);
        // The slab's bounds reach about 1.49 from its centre in x and z, and the player's box
        // begins 0.7 away, so the bounds overlap. Across the slab the centres are 1.2 × √2 ≈ 1.70
        // apart, more than the 0.1 + 0.71 the two shapes cover, so there is no contact.
        Steps(_scene, 1);
        Assert.Empty(playerLog.Lines);
        player.Transform.Position = new Vector3(0.5f, 0, 5 - 0.5f);
        // Now the centres are 0.5 × √2 ≈ 0.71 apart across the slab, less than 0.81, so the shapes
        // themselves meet.
        Steps(_scene, 1);
        Assert.Equal(new[] { "enter Gap" }, playerLog.Lines);
    }

    [Fact]
    public void Trigger_steps_allocate_nothing_in_steady_state()
    {
        var movers = new List<SceneObject>();
        for (int i = 0; i < 100; i++) Box(_scene, "Road" + i, new Vector3(0, -1, i * 2f), new Vector3(4, 1, 2));
        for (int i = 0; i < 60; i++)
        {
            var t = Box(_scene, "Trigger" + i, new Vector3((i % 3) - 1, 0, i * 3f), Vector3.One, trigger: true);
            t.AddComponent<Counter>();
        }
        for (int i = 0; i < 40; i++)
        {
            var m = Box(_scene, "Mover" + i, new Vector3(0, 0, i * 5f), new Vector3(0.5f, 0.5f, 0.5f));
            Body(m, kinematic: true);
            m.AddComponent<Counter>();
            movers.Add(m);
        }
        // Movers run 9.8 units forward over 50 frames and then jump back, so pairs keep beginning
        // and ending. Stepping the physics directly keeps the rest of the scene's update out of
        // the measurement.
        void Frame(int f)
        {
            for (int i = 0; i < movers.Count; i++)
                movers[i].Transform.Position = new Vector3(0, 0, i * 5f + (f % 50) * 0.2f);
            _scene.Physics.Step(0.02f);
        }
        // Four full cycles let buffers grow to their working size and the code get compiled before
        // anything is measured.
        for (int f = 0; f < 200; f++) Frame(f);
        Assert.True(_scene.Physics.TriggerPairCount > 0);
        // The least of three windows: steady per-step garbage shows in all of them, a one-off runtime allocation in one.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            // The counter covers this thread alone, so work on other threads does not disturb it.
            // Frames 200 to 699 are ten whole cycles, which gives the three windows the same
            // movement.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 200; f < 700; f++) Frame(f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Guards against a run that allocates nothing because nothing happens: mover 0 passes
        // through Trigger 1 at x = 0, z = 3.
        Assert.True(movers[0].GetComponent<Counter>()!.Count > 0);
    }

    /// <summary>
    /// Counts messages without building strings as a log would, so the handlers add no garbage of
    /// their own.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count;
        protected internal override void OnTriggerEnter(Collider other) => Count++;
        protected internal override void OnTriggerExit(Collider other) => Count++;
    }
}
