/*
 * Exercises a run of the real scene through a headless host: runner, sword, health bar, blocks,
 * gates, jump pieces, bullets and pool returns. A test that needs the scene builds a
 * RunScenePlace, starts the run, takes pieces from the level pools at a chosen distance from the
 * runner, then steps frames until a condition holds or a frame limit passes. The remaining
 * theories call static rules of Player, NewObstacle and NewGate with plain numbers. The place is
 * disposed at the end of its scope because the game's managers are singletons, and xUnit runs the
 * tests of the "Scene" collection one after another for the same reason.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>The player and the track pieces in a run of the real scene: sword, blocks, gates, jumps, health, R.</summary>
[Collection("Scene")]
public sealed class RunTrackTests
{
    /// <summary>
    /// The player is read from the live game at the call, so the scene must already hold one; the
    /// null-forgiving mark only quiets the compiler.
    /// </summary>
    private static Player PlayerOf(RunScenePlace place) => place.Game.Player!;

    /// <summary>A piece from its pool, <paramref name="ahead"/> units in front of the runner on its lane.</summary>
    private static SceneObject Place(RunScenePlace place, string pool, float ahead, float x = 0f)
    {
        // Only the Z is relative to the runner. The x is a world position, so 0 lies on the
        // runner's start line, and the 1.3 used by many tests puts the piece beside it.
        var runner = place.Runner.Transform.Position;
        return place.Levels.Pools[pool].Get(new Vector3(x, RunTuning.RoadTop, runner.Z + ahead));
    }

    /// <summary>
    /// Takes a bullet from its pool, gives it its damage, then starts the flight. A pooled bullet
    /// may carry values from an earlier flight, so the reset comes before the shot.
    /// </summary>
    private static Bullet Fire(RunScenePlace place, Vector3 from, float damage, float distance)
    {
        var bullet = place.Levels.Pools["Bullet"].Get(from).GetComponent<Bullet>()!;
        bullet.ResetBullet(damage);
        bullet.Fired(distance);
        return bullet;
    }

    [Fact]
    public void The_run_starts_with_the_sword_in_the_hand_at_the_length_its_slots_give()
    {
        using var place = new RunScenePlace();
        var slots = WeaponManager.Instance.CurrentSlots;
        // The level 3 chest goes into the first slot before the run starts, because the run builds
        // the sword and the health from what the slots hold at that moment.
        var chest = GameManager.Instance.ChestController!.GetChest(3);
        slots[0]._gridPart!.Chest = chest;
        chest.SetGridPosition(slots[0]._gridPart!);
        place.StartRun();

        var player = PlayerOf(place);
        var sword = player.CurrentSword;
        Assert.Single(player.Weapons);
        // Blade slot at level 3: health 2 x 4 + 4 + 2 = 14 of the slots' (2 + 4 + 2) x 6 = 48 at most.
        Assert.Equal(14f, player.Health);
        // The length runs from 0.5 to 2.3 / 3 with the health share: 14 / 48 is about 0.292, times
        // 0.267 gives 0.078, so z is about 0.578. Width and height stay at 0.4.
        Assert.Equal(new Vector3(0.4f, 0.4f, 0.5f + 14f / 48f * (2.3f / 3f - 0.5f)), sword.Transform.LocalScale);
        Assert.Equal("HandR", sword.Transform.Parent!.Name);
        Assert.True(sword.Transform.IsChildOf(place.Scene.FindByName("ArmR")!.Transform), "the hand is on the sword arm");

        // The hand swings with the run.
        var seen = new List<Vector3>();
        // Half a second of frames. Taking the runner's position off each sample leaves the arm's
        // own movement, since the run forward would otherwise hide it.
        for (int i = 0; i < 30; i++)
        {
            place.Host.Step();
            seen.Add(sword.Transform.Position - place.Runner.Transform.Position);
        }
        float spread = seen.Max(p => p.Y) - seen.Min(p => p.Y);
        Assert.True(spread > 0.01f, $"the sword moved {spread} up and down");
        Assert.True(seen.Min(p => p.Z) > 0.1f, "the sword is held out in front");
        Assert.Empty(place.Errors);
    }

    /// <summary>
    /// A share of 10 / 40 gives 0.5 + 0.25 x 0.2667 = 0.5667. Health above the maximum is held at
    /// the full length, and a maximum of 0 gives the full length too instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 0.76666665f)]
    [InlineData(50f, 40f, 0.76666665f)]
    [InlineData(10f, 40f, 0.56666666f)]
    [InlineData(0f, 40f, 0.5f)]
    [InlineData(5f, 0f, 0.76666665f)]
    public void The_blade_grows_with_the_health_share_of_the_slots(float health, float maxHealth, float z) =>
        Assert.Equal(z, Player.BladeScaleZ(health, maxHealth), 5);

    [Fact]
    public void A_power_block_bounces_the_runner_back_three_units_then_ends_the_run_on_the_second_contact()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        // With x left at 0 the block stands in the runner's way, six units on, so the contact
        // comes from running into it and not from a direct call.
        var block = Place(place, "PowerBlock", 6f).GetComponent<NewObstacle>()!;
        // Where the runner stood when it touched the block: the bounce starts there, within the frame.
        float hitZ = 0f;
        Assert.True(place.Host.StepUntil(() =>
        {
            // Leaving before the assignment keeps the last position seen while the runner still
            // moved. By the time ShouldMove reads false the bounce may already have pulled it
            // back.
            if (!place.Runner.ShouldMove) return true;
            hitZ = place.Runner.Transform.Position.Z;
            return false;
        }, 120), "the runner reaches the block");
        // A block starts with two contacts, so one is left after the first hit.
        Assert.Equal(1, block.PlayerHitTime);
        float lowest = hitZ;
        Assert.True(place.Host.StepUntil(() =>
        {
            // The lowest Z is gathered over the whole bounce, because the runner may already be
            // moving forward again in the frame that ends the wait.
            lowest = MathF.Min(lowest, place.Runner.Transform.Position.Z);
            return place.Runner.ShouldMove;
        }, 40), "the runner carries on");
        Assert.Equal(hitZ - 3f, lowest, 2);
        Assert.Equal(GameStateName.GameInProgress, place.State);

        // The last contact and the end of the run are separate moments: the count reaches 0 while
        // the state is still GameInProgress, and GameOver follows once the player has fallen over.
        Assert.True(place.Host.StepUntil(() => block.PlayerHitTime == 0, 120), "the runner meets the block again");
        Assert.Equal(GameStateName.GameInProgress, place.State);
        Assert.True(place.Host.StepUntil(() => place.State == GameStateName.GameOver, 40), "the fall ends the run");
        // The fall leaves the player lying on its side, a quarter turn about Z.
        Assert.Equal(90f, PlayerOf(place).Transform.LocalEulerAngles.Z, 1);
        Assert.Empty(place.Errors);
    }

    [Fact]
    public void Bullets_wear_a_block_down_through_its_crack_stages_until_it_breaks_drops_a_coin_and_leaves()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        // Nothing else may take this block from its pool while the test watches it go back.
        place.Game.ObstacleSpawner!.Enabled = false;
        var o = Place(place, "PowerBlock", 14f, x: 1.3f);
        var block = o.GetComponent<NewObstacle>()!;
        // A fixed start power replaces the drawn one, so three hits of 10 leave 20, 10 and 0,
        // which are shares of 0.67, 0.33 and 0 and land in the three crack stages in turn.
        block.SetStartPower(30f);
        var animator = o.GetComponent<Animator>()!;
        var label = o.GetComponentInChildren<Text>()!;
        // Bullets start three units before the block and slightly above its base. Their distance
        // of 6 carries them well past its position, so they cannot run out of flight before the
        // contact.
        var from = o.Transform.Position + new Vector3(0f, 0.6f, -3f);
        string[] texts = { "20", "10", "0" };
        string[] stages = { "First", "Second", "Third" };
        for (int i = 0; i < 3; i++)
        {
            var bullet = Fire(place, from, 10f, 6f);
            // Read after the shot but before any frame is stepped, so a drop below it can only
            // come from this bullet.
            float before = block.CurrentPower;
            Assert.True(place.Host.StepUntil(() => block.CurrentPower < before, 30), "the block takes the bullet in");
            Assert.False(bullet.SceneObject.ActiveSelf, "the bullet went back to its pool");
            Assert.Equal(texts[i], label.Value);
            Assert.Equal(stages[i], animator.CurrentState);
        }
        var coins = new List<Money>();
        // The search covers the whole scene, so one coin in the list means the break dropped
        // exactly one and nothing else has a coin out.
        place.Scene.FindAllActive(coins);
        Assert.Single(coins);
        // The collider goes off at the break, while the object itself stays for its last crack
        // stage. The two waits below, 1.9 s and 2.1 s in total, put its leaving at about two
        // seconds.
        Assert.False(o.GetComponent<BoxCollider>()!.Enabled);
        place.Seconds(1.9f);
        Assert.True(o.ActiveSelf);
        place.Seconds(0.2f);
        Assert.False(o.ActiveSelf);
    }

    /// <summary>
    /// Half the power still counts as the first stage: 15 / 30 is "First", 14.9 / 30 is "Second".
    /// Zero and anything below it give "Third", so a hit larger than the power left needs no
    /// special care.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f, "First")]
    [InlineData(30f, 15f, "First")]
    [InlineData(30f, 14.9f, "Second")]
    [InlineData(30f, 0f, "Third")]
    [InlineData(30f, -4f, "Third")]
    public void The_crack_stage_follows_the_share_of_power_left(float start, float current, string stage) =>
        Assert.Equal(stage, NewObstacle.AnimationName(current, start));

    /// <summary>
    /// Whole powers carry no decimals, fractions keep theirs, and a negative power reads "0", so an
    /// oversized last hit does not show a minus sign.
    /// </summary>
    [Theory]
    [InlineData(37f, "37")]
    [InlineData(7.5f, "7.5")]
    [InlineData(0f, "0")]
    [InlineData(-2.5f, "0")]
    public void A_block_shows_its_power_in_the_shortest_form(float power, string text) =>
        Assert.Equal(text, NewObstacle.PowerText(power));

    [Fact]
    public void A_stage_plays_once_however_many_hits_stay_in_it()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var o = Place(place, "PowerBlock", 20f, x: 1.3f);
        var block = o.GetComponent<NewObstacle>()!;
        block.SetStartPower(20f);
        var animator = o.GetComponent<Animator>()!;
        // Triggers fired while the block was being set up are dropped, so the log holds just what
        // the hits below cause.
        animator.ClearTriggerLog();
        // 20 - 12.5 = 7.5 is a share of 0.375, which skips "First" and goes straight to "Second".
        // The next two hits leave 6.5 and 5.5, still above zero and below half, so no further
        // trigger may fire.
        block.GetHit(12.5f);
        Assert.Equal("7.5", o.GetComponentInChildren<Text>()!.Value);
        block.GetHit(1f);
        block.GetHit(1f);
        Assert.Equal(new[] { "Second" }, animator.FiredTriggers);
    }

    [Fact]
    public void A_bullet_lifts_a_gate_from_minus_one_to_plus_zero_and_switches_it_to_the_positive_materials()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var o = Place(place, "Gate", 20f, x: 1.3f);
        var gate = o.GetComponent<NewGate>()!;
        // Writing the count field does not by itself recolour the gate, so SetMaterials follows
        // it. Index 1 holds the materials for negative counts and index 0 those for zero and up.
        gate._gateCount = -1;
        gate.SetMaterials();
        var glass = o.Transform.Find("Glass")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(place.Game.GateMaterial[1], glass.SharedMaterial);

        // The bullet's damage is 5, yet the count rises from -1 to 0: a hit adds one to the gate
        // whatever the damage here.
        var bullet = Fire(place, o.Transform.Position + new Vector3(0f, 1.2f, -3f), 5f, 6f);
        Assert.True(place.Host.StepUntil(() => gate.GateCount == 0, 30), "the gate takes the bullet in");
        Assert.False(bullet.SceneObject.ActiveSelf, "the bullet went back to its pool");
        Assert.Equal("+0", o.Transform.Find("Count")!.SceneObject.GetComponentInChildren<Text>()!.Value);
        Assert.Same(place.Game.GateMaterial[0], glass.SharedMaterial);
        var frame = o.Transform.Find("Frame")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(place.Game.BorderMaterial[0], frame.SharedMaterial);
        // The bump: a little bigger, then back.
        Assert.True(o.Transform.LocalScale.X > 1f);
        place.Seconds(0.3f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    /// <summary>
    /// Zero carries a plus sign, in line with the materials, which treat it as positive.
    /// </summary>
    [Theory]
    [InlineData(0, "+0")]
    [InlineData(9, "+9")]
    [InlineData(-3, "-3")]
    [InlineData(-10, "-10")]
    public void A_gate_writes_its_count_signed(int count, string text) => Assert.Equal(text, NewGate.CountText(count));

    [Fact]
    public void Every_activation_draws_a_fresh_gate_whose_label_and_materials_follow_its_sign()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var o = Place(place, "Gate", 30f, x: 1.3f);
        var gate = o.GetComponent<NewGate>()!;
        var glass = o.Transform.Find("Glass")!.SceneObject.GetComponent<MeshRenderer>()!;
        var frame = o.Transform.Find("Frame")!.SceneObject.GetComponent<MeshRenderer>()!;
        var count = o.Transform.Find("Count")!.SceneObject.GetComponentInChildren<Text>()!;
        var header = o.Transform.Find("Header")!.SceneObject.GetComponentInChildren<Text>()!;
        var drawn = new Dictionary<GateTypes, int>();
        var counts = new SortedSet<int>();
        // At the expected shares 900 draws give about 300 Damage, 200 FireRate and 400 Range; the
        // ranges below allow 50 either way.
        const int draws = 900;
        for (int i = 0; i < draws; i++)
        {
            // Switching the object off and on is what a pool does to a piece, and the gate makes
            // its draw on activation, so no frame has to pass between draws.
            o.SetActive(false);
            o.SetActive(true);
            int index = gate.GateCount < 0 ? 1 : 0;
            Assert.Equal(NewGate.CountText(gate.GateCount), count.Value);
            Assert.Equal(gate.CurrentGateType.ToString(), header.Value);
            Assert.Same(place.Game.GateMaterial[index], glass.SharedMaterial);
            Assert.Same(place.Game.BorderMaterial[index], frame.SharedMaterial);
            drawn[gate.CurrentGateType] = drawn.GetValueOrDefault(gate.CurrentGateType) + 1;
            counts.Add(gate.GateCount);
        }
        // Counts from -10 to 9, each of them.
        Assert.Equal(Enumerable.Range(-10, 20), counts.Order());
        // Damage one time in three, FireRate two in nine, Range four in nine.
        Assert.InRange(drawn[GateTypes.Damage], 250, 350);
        Assert.InRange(drawn[GateTypes.FireRate], 150, 250);
        Assert.InRange(drawn[GateTypes.Range], 350, 450);
        // Random is a setting for a gate, not a result, so it must not turn up among the drawn
        // types.
        Assert.False(drawn.ContainsKey(GateTypes.Random));
    }

    [Fact]
    public void A_block_taken_again_from_its_pool_is_whole_with_fresh_power_and_two_contacts()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var o = Place(place, "PowerBlock", 30f, x: 1.3f);
        var block = o.GetComponent<NewObstacle>()!;
        var animator = o.GetComponent<Animator>()!;
        // Start power is at most 49, so 100 breaks the block whatever was drawn. That also starts
        // the delayed leave, which the reuse below has to cancel.
        block.GetHit(100f);
        o.SetActive(false);
        o.SetActive(true);
        Assert.True(o.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(2, block.PlayerHitTime);
        Assert.InRange(block.StartPower, 10f, 49f);
        Assert.Equal(block.StartPower, block.CurrentPower);
        // Powers from 10 to 49, each of them.
        var powers = new SortedSet<float>();
        // 800 draws over 40 possible powers give about 20 of each if they are evenly drawn, enough
        // for the whole range to show up.
        for (int i = 0; i < 800; i++)
        {
            o.SetActive(false);
            o.SetActive(true);
            powers.Add(block.StartPower);
        }
        Assert.Equal(Enumerable.Range(10, 40).Select(p => (float)p), powers);
        Assert.Equal(NewObstacle.PowerText(block.StartPower), o.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Idle", animator.CurrentState);
        animator.ClearTriggerLog();
        // One point off a power of at least 10 leaves 90 percent or more, so the stage is "First".
        // It fires again only if the reuse also forgot the stage of the earlier break.
        block.GetHit(1f);
        Assert.Equal(new[] { "First" }, animator.FiredTriggers);
        // Longer than the two seconds a broken block stays, so a leave still pending from the
        // first break would have hidden it by now.
        place.Seconds(2.5f);
        Assert.True(o.ActiveSelf, "the earlier break's leave was called off");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_jump_plane_shifts_a_whole_number_from_minus_3_to_2_along_the_road_but_stays_put_in_cpi_mode(bool cpi)
    {
        using var place = new RunScenePlace();
        place.StartRun();
        // The runner stands still so the planes are placed at the same spot and none is reached
        // during the sixty rounds.
        place.Runner.SetMovement(false);
        CpiManager.Instance.CpiModeActive = cpi;
        var shifts = new SortedSet<float>();
        for (int i = 0; i < 60; i++)
        {
            var o = Place(place, "JumpPlane", 40f);
            // Taken before the frame step, because the plane moves itself in its first frame after
            // activation. The difference is rounded later to strip float error, so equal shifts
            // fall together in the set.
            float placed = o.Transform.Position.Z;
            place.Host.Step();
            var enemy = o.GetComponentInChildren<Enemy>()!;
            Assert.Equal(new Vector3(0f, 2f, 0f), enemy.Transform.LocalPosition);
            shifts.Add(MathF.Round(o.Transform.Position.Z - placed, 3));
            // Handing the plane back lets the next round take it again, which also checks that a
            // reused plane draws a new shift.
            o.GetComponent<PoolableObject>()!.Destroy();
        }
        Assert.Equal(cpi ? new[] { 0f } : new[] { -3f, -2f, -1f, 0f, 1f, 2f }, shifts);
    }

    [Fact]
    public void A_gate_configured_as_FireRate_always_shows_FireRate()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var o = Place(place, "Gate", 30f, x: 1.3f);
        var gate = o.GetComponent<NewGate>()!;
        gate._gateTypes = GateTypes.FireRate;
        // If the type were still drawn, six rounds in a row of FireRate would come up with a
        // chance of (2 / 9)^6, about 1 in 8000. The count is still drawn as usual.
        for (int i = 0; i < 6; i++)
        {
            o.SetActive(false);
            o.SetActive(true);
            Assert.Equal("FireRate", o.Transform.Find("Header")!.SceneObject.GetComponentInChildren<Text>()!.Value);
            Assert.InRange(gate.GateCount, -10, 9);
        }
    }

    [Fact]
    public void A_bullet_flies_its_distance_at_its_speed_and_then_goes_back()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var start = place.Runner.Transform.Position + new Vector3(1.3f, 1.4f, 2f);
        var bullet = place.Levels.Pools["Bullet"].Get(start).GetComponent<Bullet>()!;
        // The speed is set before the shot, which is why the Fire helper is not used here. 10
        // units at 20 a second take 30 frames: 15 frames cover 5 units, frame 29 is still in
        // flight and frame 31 is past the end.
        bullet._bulletSpeed = 20f;
        bullet.ResetBullet(1f);
        bullet.Fired(10f);
        place.Host.Step(15);
        Assert.Equal(start.Z + 5f, bullet.Transform.Position.Z, 1);
        place.Host.Step(14);
        Assert.True(bullet.SceneObject.ActiveSelf, "the flight of 10 at 20 a second lasts half a second");
        place.Host.Step(2);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Of_two_gates_within_a_second_only_the_first_reacts_and_a_later_one_reacts_again()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        // Behind the first at the runner's speed: the second 0.9 s later (inside the second), the third 1.2 s later.
        var first = Place(place, "Gate", 4f);
        var second = Place(place, "Gate", 4f + 0.9f * RunTuning.ForwardSpeed);
        var third = Place(place, "Gate", 4f + 1.2f * RunTuning.ForwardSpeed);
        // Remembered before the runner arrives, so the later comparison shows that passing through
        // the second gate left it untouched.
        int count = second.GetComponent<NewGate>()!.GateCount;
        Assert.True(place.Host.StepUntil(() => !first.ActiveSelf, 60), "the first gate is passed");
        Assert.False(PlayerOf(place).CanTriggerGate);
        // One unit beyond the gate's position, so the contact had its chance before the gate is
        // judged to have ignored it.
        Assert.True(place.Host.StepUntil(() => place.Runner.Transform.Position.Z > second.Transform.Position.Z + 1f, 60));
        Assert.True(second.ActiveSelf, "the second gate stays");
        Assert.Equal(count, second.GetComponent<NewGate>()!.GateCount);
        Assert.False(second.GetComponent<NewGate>()!.Passed);
        Assert.True(place.Host.StepUntil(() => place.Runner.Transform.Position.Z > third.Transform.Position.Z + 1f, 60));
        Assert.True(third.GetComponent<NewGate>()!.Passed, "a gate more than a second later reacts");
    }

    /// <summary>Two jump triggers of the same type in a row, wide enough that the runner leaves both.</summary>
    [Fact]
    public void Two_jump_triggers_of_the_same_type_in_a_row_hop_the_runner_once()
    {
        using var place = new RunScenePlace();
        // Straight roads only: no ramp of the level hops the runner as well.
        FinishTests.PlainLevels(place);
        place.StartRun();
        place.NoObstacles();
        // The second lies where the runner, landed high after the first hop, still passes through it.
        foreach (float ahead in new[] { 4f, 20f })
            Place(place, "JumperLeftLane", ahead).Transform.LocalScale = new Vector3(6f, 1f, 1f);
        var ys = new List<float>();
        for (int i = 0; i < 180; i++)
        {
            place.Host.Step();
            ys.Add(place.Runner.Transform.Position.Y);
        }
        int peaks = 0;
        // A peak is a frame that rose from the one before and is not topped by the next. A flat
        // top counts once: 1.5, 2.0, 2.0, 1.5 has a peak at the first 2.0 but not the second. The
        // small margin ignores float noise on level road.
        for (int i = 1; i < ys.Count - 1; i++)
            if (ys[i] > ys[i - 1] + 1e-5f && ys[i] >= ys[i + 1]) peaks++;
        Assert.Equal(1, peaks);
        Assert.Equal(JumpType.Rigth, PlayerOf(place).LastJump);
        // Off a raised lane the hop comes down on the road again.
        Assert.Equal(1.5f, place.Runner.Transform.Position.Y, 3);
        Assert.True(place.Runner.Transform.Position.Z > 30f, "the runner ran on through the hop");
    }

    [Theory]
    [InlineData(1, 5f)]
    [InlineData(2, 20f)]
    public void An_enemy_strike_flashes_the_screen_and_costs_5_health_on_level_1_and_20_later(int level, float damage)
    {
        using var place = new RunScenePlace(level);
        place.StartRun();
        var bar = place.Game.HealthBar!;
        var player = PlayerOf(place);
        Assert.Equal(player.Health, bar.CurrentHealth);
        float full = bar.CurrentHealth;
        player.HitEnemy();
        Assert.Equal(full - damage, bar.CurrentHealth);
        // The waits add up to 0.2, 0.53 and 0.65 s after the strike, so they catch the flash at
        // its height, near its end and gone.
        place.Seconds(0.2f);
        Assert.True(place.Game._screenBlood!.Color.A > 0.9f, "the red flash is up");
        // It clears over 0.4 s once it is up.
        place.Seconds(0.33f);
        Assert.True(place.Game._screenBlood!.Color.A > 0f, "the flash is still fading");
        place.Seconds(0.12f);
        Assert.Equal(0f, place.Game._screenBlood!.Color.A);
    }

    [Fact]
    public void A_hit_that_takes_the_last_health_ends_the_run()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var bar = place.Game.HealthBar!;
        // The hit takes an int, so the cast drops any fraction; the health has to be whole for
        // this to reach zero. The state changes inside the call, while the bar's fill needs the
        // wait below to run down.
        bar.GetHit((int)bar.CurrentHealth);
        Assert.Equal(GameStateName.GameOver, place.State);
        place.Seconds(1.2f);
        Assert.Equal(0f, bar._filledImage!.FillAmount, 3);
    }

    [Fact]
    public void R_does_nothing_on_the_loadout_screen()
    {
        using var place = new RunScenePlace();
        place.Host.Step(2);
        place.Script.Enqueue("key R");
        place.Host.Step(3);
        Assert.Equal(GameStateName.Loadout, place.State);
    }

    [Fact]
    public void R_wins_a_run_in_progress_but_not_while_the_player_falls_off_a_block()
    {
        // One scene after the other: two live scenes would share the game's singletons.
        using (var place = new RunScenePlace())
        {
            place.StartRun();
            // Starts the fall but leaves the state at GameInProgress until it is over. R is
            // pressed in that gap and must not turn the loss into a win.
            PlayerOf(place).GameOver();
            place.Script.Enqueue("key R");
            place.Host.Step(2);
            Assert.Equal(GameStateName.GameInProgress, place.State);
            Assert.True(place.Host.StepUntil(() => place.State == GameStateName.GameOver, 40));
        }

        using var other = new RunScenePlace();
        other.StartRun();
        other.Script.Enqueue("key R");
        other.Host.Step(2);
        Assert.Equal(GameStateName.Win, other.State);
    }

    [Theory]
    [InlineData("Thorn(Clone)", false)]
    [InlineData("Finish(Clone)", true)]
    public void Pieces_go_back_to_their_pools_once_the_runner_has_left_them_behind_but_never_the_finish(string name, bool stays)
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var thorn = Place(place, "Thorn", 3f, x: 1.3f);
        // Both cases use the same Thorn piece, so the name alone decides whether it is left
        // standing.
        thorn.Name = name;
        float z = thorn.Transform.Position.Z;
        place.Host.StepUntil(() => place.Runner.Transform.Position.Z > z - RunTuning.DestroyerBehind - 3f, 300);
        Assert.True(thorn.ActiveSelf, "still there while on screen");
        place.Host.StepUntil(() => place.Runner.Transform.Position.Z > z - RunTuning.DestroyerBehind + 3f, 60);
        Assert.Equal(stays, thorn.ActiveSelf);
        Assert.Empty(place.Errors);
    }

    [Fact]
    public void The_runner_picks_up_a_coin_it_touches()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        // Taken straight from the pool because Place would set it at road height; this coin floats
        // 0.4 below the runner's own position.
        var coin = place.Levels.Pools["Money"].Get(place.Runner.Transform.Position + new Vector3(0f, -0.4f, 5f));
        Assert.True(place.Host.StepUntil(() => !coin.ActiveSelf, 60), "the coin is collected");
    }

    [Fact]
    public void The_loadout_screen_empties_the_hand_and_puts_the_player_back_upright_at_the_start()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var player = PlayerOf(place);
        // Kept in a local because the hand is emptied below, and the sword object itself must be
        // seen to be switched off.
        var sword = player.CurrentSword;
        player.GameOver();
        Assert.True(place.Host.StepUntil(() => place.State == GameStateName.GameOver, 40));
        // No frame is stepped after the switch, so everything checked below must be reset by the
        // switch itself: the pose after the fall, the gate pause, the last jump and the model's
        // parent.
        place.Game.SwitchState(GameStateName.Loadout);
        Assert.Empty(player.Weapons);
        Assert.False(sword.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 0f), player.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), place.Runner.Transform.Position);
        Assert.True(player.CanTriggerGate);
        Assert.Equal(JumpType.Forward, player.LastJump);
        Assert.Same(player.Transform, player._model!.Parent);
    }
}
