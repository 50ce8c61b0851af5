/*
 * Drives the player through what can end or interrupt a run. Some tests call the Player's methods
 * directly; others put a trigger volume or a jump pad in the runner's way and step until the
 * contact shows. The player and the runner have separate transforms, so several checks look at one
 * moving while the other stands. Delays are bracketed by steps before and after the expected
 * moment, at about 60 steps a second.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>The player's ends of a run, its jumps and what touches it: stuck, falls, the finish weapon, enemies, R.</summary>
[Collection("Scene")]
public sealed class RunTrackPlayerTests
{
    private static Player PlayerOf(RunScenePlace place) => place.Game.Player!;

    /// <summary>A trigger box on <paramref name="layer"/> across the road, <paramref name="ahead"/> in front of the runner.</summary>
    private static SceneObject Volume(RunScenePlace place, string layer, float ahead)
    {
        var o = new SceneObject(layer + "Volume") { LayerName = layer };
        var box = o.AddComponent<BoxCollider>();
        // Four units wide, so that the runner meets it without steering, and thin along the road,
        // so that contact comes at a definite distance.
        box.Size = new Vector3(4f, 3f, 0.5f);
        box.IsTrigger = true;
        // Placed relative to where the runner is at the call, not where it will be later; an ahead
        // of 0 puts the box on the runner itself.
        o.Transform.Position = place.Runner.Transform.Position + new Vector3(0f, 0.5f, ahead);
        return place.Scene.Add(o);
    }

    [Fact]
    public void Set_weapons_puts_three_swords_at_0_minus_2_and_plus_2()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var player = PlayerOf(place);
        player.DisableAllWeapons();
        player.SetWeapons(3);
        // The whole list is compared in order, so a weapon left over from the start of the run
        // would fail this as well as a wrong offset.
        Assert.Equal(new[] { 0f, -2f, 2f }, player.Weapons.Select(w => w.Transform.LocalPosition.X));
        Assert.Equal(3, player.Weapons.Distinct().Count());
    }

    [Theory]
    [InlineData(false, "GameOver")]
    [InlineData(true, "Win")]
    public void Stuck_ends_the_run_where_the_player_stands_and_tumbles_it(bool isWin, string state)
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var player = PlayerOf(place);
        // Tilted beforehand so that the reset to zero checked below is visible.
        player.CurrentSword.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var start = player.Transform.Position;
        player.Stuck(isWin);
        Assert.Equal(state, place.State);
        Assert.False(place.Runner.ShouldMove);
        Assert.Null(place.Game.CameraManager!._camera!.Follow);
        Assert.Equal(Vector3.Zero, player.CurrentSword.Transform.LocalEulerAngles);
        // One arc of height 2 over the straight line up to 2.5, its top halfway through.
        float top = float.MinValue;
        // Half a second in whole frames, the length of the throw; the highest point is collected
        // on the way because it is gone by the end.
        for (int i = 0; i < (int)MathF.Round(0.5f / HeadlessHost.FrameTime); i++)
        {
            place.Host.Step();
            top = MathF.Max(top, player.Transform.Position.Y);
        }
        // The arc's height comes on top of the midpoint of the straight line: a start at 1.5 would
        // give (1.5 + 2.5) / 2 + 2 = 4. One decimal is enough, since the frames need not hit the
        // exact top.
        Assert.Equal((start.Y + 2.5f) / 2f + 2f, top, 1);
        var end = player.Transform.Position;
        Assert.Equal(start.Z - 1f, end.Z, 2);
        Assert.Equal(2.5f, end.Y, 2);
        Assert.Equal(80f, player.Transform.EulerAngles.X, 0);

        // A late call changes nothing any more.
        player.Stuck(!isWin);
        Assert.Equal(state, place.State);
    }

    [Fact]
    public void The_sword_comes_back_one_second_after_its_trail_goes()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var player = PlayerOf(place);
        var sword = player.CurrentSword.SceneObject;
        player.SetSuperPowerTrail(true);
        Assert.False(sword.ActiveSelf);
        place.Seconds(0.5f);

        // The delay counts from this call, not from when the sword was hidden: at the first check
        // below it has been hidden for 1.4 s and must still be.
        player.SetSuperPowerTrail(false);
        place.Seconds(0.9f);
        Assert.False(sword.ActiveSelf, "still hidden 0.9 s after the trail went");
        place.Seconds(0.2f);
        Assert.True(sword.ActiveSelf, "back 1.1 s after the trail went");
    }

    [Fact]
    public void A_fall_off_a_block_drops_the_player_three_back_onto_the_road_while_the_runner_stands()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var player = PlayerOf(place);
        var start = player.Transform.Position;
        float runnerZ = place.Runner.Transform.Position.Z;
        player.GameOver();
        place.Seconds(0.3f);
        // A second call in the middle of the fall. If it restarted the fall from here, the player
        // would land more than three units behind its start.
        player.GameOver();
        Assert.Equal(runnerZ, place.Runner.Transform.Position.Z, 3);
        Assert.True(place.Host.StepUntil(() => place.State == GameStateName.GameOver, 30));
        Assert.Equal(start.Z - 3f, player.Transform.Position.Z, 2);
        Assert.Equal(1.1f, player.Transform.Position.Y, 2);
        Assert.Equal(runnerZ, place.Runner.Transform.Position.Z, 3);
        // Calling it again during the fall changes nothing: the loss is reported once.
        place.Seconds(0.5f);
        // The extra half second leaves time for a second report to arrive, so a single "failed"
        // event means the repeated call was ignored.
        var events = ((PublisherSdkStandIn)place.Scene.Services.Publisher).Events;
        Assert.Single(events, e => e.Event == "failed");
    }

    [Fact]
    public void Touching_the_finish_weapon_wins_the_run_and_moves_to_the_next_weapon()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        Volume(place, LayerName.FinishWeapon, 4f);
        Assert.True(place.Host.StepUntil(() => place.State == GameStateName.Win, 60), "the run is won");
        // Both the weapon in use and the stored index have to advance, or the new weapon would not
        // match the player's data.
        Assert.Equal(1, WeaponManager.Instance.CurrentWeaponIndex);
        Assert.Equal(1, DataManager.Instance.WeaponIndex);
    }

    [Fact]
    public void An_enemy_touching_the_health_trigger_hits_the_player_only_during_a_run()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var bar = place.Game.HealthBar!;
        float full = bar.CurrentHealth;
        Volume(place, LayerName.Enemy, 4f);
        // Stops at the first drop, so the exact comparison that follows measures a single strike.
        Assert.True(place.Host.StepUntil(() => bar.CurrentHealth < full, 60), "the strike lands");
        Assert.Equal(full - 5f, bar.CurrentHealth);
        // The bar empties to the new share over one second.
        var fill = bar._filledImage!;
        float share = (full - 5f) / full;
        // 54 steps are 0.9 s, when the bar must still be above its target; 8 more make 62, just
        // past one second, when it must have arrived.
        place.Host.Step(54);
        Assert.True(fill.FillAmount > share + 1e-4f, $"after 0.9 s the bar shows {fill.FillAmount}, already at {share}");
        place.Host.Step(8);
        Assert.Equal(share, fill.FillAmount, 4);

        // While the super power runs, enemies touching the trigger cost nothing.
        var trigger = PlayerOf(place).GetComponentInChildren<HealthTrigger>()!.SceneObject;
        place.Game.SuperPower!.SuperPowerActivated = true;
        var struck = Volume(place, LayerName.Enemy, 0f);
        // Moved onto the health trigger itself so that the two overlap at once, without waiting
        // for the runner to get there.
        struck.Transform.Position = trigger.Transform.Position;
        place.Host.Step(3);
        Assert.Equal(full - 5f, bar.CurrentHealth);
        // Taken away before the super power ends; otherwise the overlapping box could strike once
        // the protection is off.
        struck.SetActive(false);
        place.Game.SuperPower.SuperPowerActivated = false;

        // The super power is off by now, so only the state can keep the next enemy from costing
        // health.
        place.Game.SwitchState(GameStateName.Win);
        var health = bar.CurrentHealth;
        var enemy = Volume(place, LayerName.Enemy, 0f);
        enemy.Transform.Position = trigger.Transform.Position;
        place.Host.Step(3);
        Assert.Equal(health, bar.CurrentHealth);
    }

    [Fact]
    public void A_forward_trigger_after_a_side_hop_brings_the_runner_back_down_to_the_middle()
    {
        using var place = new RunScenePlace();
        // Straight roads only: no raised lane for the runner to walk up between the two pads.
        FinishTests.PlainLevels(place);
        place.StartRun();
        place.NoObstacles();
        var side = place.Levels.Pools["JumperLeftLane"].Get(place.Runner.Transform.Position with { Y = RunTuning.RoadTop } + new Vector3(0f, 0f, 3f));
        // Stretched to six times its width so that the runner hits the pad without being steered
        // onto it.
        side.Transform.LocalScale = new Vector3(6f, 1f, 1f);
        Assert.True(place.Host.StepUntil(() => PlayerOf(place).LastJump == JumpType.Rigth, 60));
        place.Seconds(1.5f);
        // Off a raised lane the hop comes down on the road again.
        Assert.Equal(1.5f, place.Runner.Transform.Position.Y, 3);
        var back = place.Levels.Pools["JumperLeftLane"].Get(place.Runner.Transform.Position with { Y = RunTuning.RoadTop + 1f } + new Vector3(0f, 0f, 3f));
        back.Transform.LocalScale = new Vector3(6f, 1f, 1f);
        // Pads from this pool jump to the right, as the first one did, so the type is overwritten
        // to get a forward trigger.
        back.GetComponent<JumpTrigger>()!.JumpType = JumpType.Forward;
        Assert.True(place.Host.StepUntil(() => PlayerOf(place).LastJump == JumpType.Forward, 60));
        place.Seconds(1.1f);
        // A forward jump from the side also brings the runner back to the middle lane, x = 0, and
        // down to the height it had before.
        Assert.Equal(0f, place.Runner.Transform.Position.X, 3);
        Assert.Equal(1.5f, place.Runner.Transform.Position.Y, 3);
    }

    [Fact]
    public void R_does_nothing_while_the_runner_falls_into_a_gap()
    {
        using var place = new RunScenePlace();
        SceneObject Track(string name) => place.Levels.Tracks.First(t => t.GameObject!.Name == name).GameObject!;
        place.Levels.Levels.Add(new LevelData
        {
            Level = 1,
            Roads = { Track("RoadStraight"), Track("RoadGap"), Track("RoadStraight") },
            FinishLine = place.Levels.DefaultFinishLine,
        });
        // Keeps obstacles from ending the run before the gap; it does not prevent the fall.
        place.Ghost();
        place.StartRun();
        Assert.True(place.Host.StepUntil(() => place.Runner.Falling, 600), "the runner reaches the gap");
        place.Script.Enqueue("key R");
        // Two steps let the script deliver the key. The state must still be the running one, so R
        // neither restarted the run nor cut the fall short.
        place.Host.Step(2);
        Assert.Equal(GameStateName.GameInProgress, place.State);
        // The fall must still reach its normal end after the ignored key.
        Assert.True(place.Host.StepUntil(() => place.State == GameStateName.GameOver, 120));
    }
}
