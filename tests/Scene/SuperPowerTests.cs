/*
 * Plays whole runs on the real scene to check the super power, from the meter that kills fill,
 * through drawing over enemies in slow motion, to the beams, the kills and the return to normal
 * speed. Each test builds its own SuperPowerPlace, starts a run, fills the meter in whole or in
 * part or sets the state by hand, then steps the host and reads the power's fields. Sixty frames
 * make a second of real time, so frame counts measure durations whatever the time scale is. That
 * scale also tells the phase: 0 in the tutorial or a pause, 0.05 while drawing and during the
 * beams, 1 once the kills begin.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>
/// xUnit runs the classes of one collection one after another, which scene tests need because they
/// share static instances such as DataManager.Instance.
/// </summary>
[Collection("Scene")]
public sealed class SuperPowerTests
{
    /// <summary>
    /// The share depends on the level and, on level 2, on whether the power was used before: the
    /// first meter there takes 4 kills, later ones MaxKillCount. The slider runs backwards, 1 for
    /// empty and 0 for full, so one kill on level 2 gives a fill of 0.25 and a slider of 0.75.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1f / 20f)]
    [InlineData(2, false, 1f / 4f)]
    [InlineData(2, true, 1f / SuperPowerTuning.MaxKillCount)]
    [InlineData(3, false, 1f / SuperPowerTuning.MaxKillCount)]
    public void One_kill_fills_the_meter_by_the_share_of_its_level(int level, bool usedBefore, float share)
    {
        using var place = new SuperPowerPlace(level);
        place.StartRun();
        place.Power.triggeredOnce = usedBefore;
        place.Power.Increase();
        // The slider glides to its new value, so 70 frames (about 1.17 s) pass before it is read.
        place.Step(70);
        Assert.Equal(share, place.Power._fillAmount, 5);
        Assert.Equal(1f - share, place.Power._slider!.Value, 4);
        Assert.False(place.Power._button!.Interactable);
    }

    [Fact]
    public void Pressing_the_button_empties_the_meter_over_one_second_of_real_time_in_slow_motion()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        place.FillMeter();
        Assert.Equal(0f, place.Power._slider!.Value, 3);
        place.Click("SuperPowerButton");
        Assert.Equal(0.05f, place.TimeScale);
        // Half a second of real time is only 0.025 s of game time at scale 0.05, so a slider moved
        // by scaled time would still be close to 0 here. The range is wide because the click may
        // use up frames of its own.
        place.Step(30);
        Assert.InRange(place.Power._slider.Value, 0.2f, 0.8f);
        // 30 + 36 = 66 frames, just over the full second.
        place.Step(36);
        Assert.Equal(1f, place.Power._slider.Value, 3);
    }

    [Fact]
    public void The_beams_the_hero_and_the_vanishing_steps_keep_real_time_in_slow_motion()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        place.FillMeter();
        var enemy = place.PlaceEnemy(0f, 14f);
        place.Click("SuperPowerButton");
        place.DrawThrough(enemy);
        var runner = place.Place.Runner;
        var hero = place.Power.heroFigure!;
        Assert.True(place.StepUntil(() => runner.SuperPowerObjects.Count > 0, 400));
        // Frames are counted from the first beam piece, so the time spent on drawing stays out of
        // the measurement.
        int beamsStart = place.Place.Host.Frames;
        Assert.Equal(0.05f, place.TimeScale);

        // Three beams of 0.3 s each: to the enemy, up into the sky and higher.
        Assert.True(place.StepUntil(() => hero.ActiveSelf, 200));
        int heroShown = place.Place.Host.Frames;
        // 3 x 0.3 s x 60 = 54 frames, with a little slack. On scaled time the beams would need 20
        // times as long, about 1080 frames, and the wait above would give up at 200.
        Assert.InRange(heroShown - beamsStart, 52, 58);
        // Read as soon as the hero shows, because the pieces start to vanish from this moment and
        // the expected duration below depends on how many there were.
        int pieces = runner.SuperPowerObjects.Count;

        // The hero grows to full size in 0.2 s.
        place.Step(6);
        // Six frames are 0.1 s, half of the growth, so the scale must lie strictly between nothing
        // and full size; eight more frames pass the 0.2 s mark.
        Assert.InRange(hero.Transform.LocalScale.X, 0.1f, 0.95f);
        place.Step(8);
        Assert.Equal(1f, hero.Transform.LocalScale.X, 3);

        // Every beam piece vanishes 0.05 s after the one before it; then normal speed comes back.
        Assert.True(place.StepUntil(() => place.TimeScale == 1f, 200));
        // 0.05 s is 3 frames a piece: 20 pieces, for example, take 59 to 63 frames, counted from
        // the hero's appearance and not from the end of its growth.
        Assert.InRange(place.Place.Host.Frames - heroShown, pieces * 3 - 1, pieces * 3 + 3);
        Assert.True(place.StepUntilOver());
    }

    /// <summary>
    /// Walks through the tutorial's two stops: the full meter freezes the game until the button is
    /// pressed, and the button leaves it frozen until one more press starts the countdown.
    /// </summary>
    [Fact]
    public void The_first_full_meter_stops_the_game_and_remembers_the_tutorial_at_once()
    {
        using var place = new SuperPowerPlace(level: 2, tutorialSeen: false);
        place.StartRun();
        place.FillMeter();

        Assert.Equal(0f, place.TimeScale);
        Assert.True(place.Power._hand!.ActiveSelf);
        // The dark background fades in although the time scale is 0, so the fade has to run on
        // real time; 40 frames are enough for it to reach half opacity.
        place.Step(40);
        Assert.Equal(0.5f, place.Power._bg!.Color.A, 3);
        Assert.True(place.Power._button!.Interactable);
        Assert.True(place.Power._flame!.ActiveSelf);
        // Written to disk before the button is even pressed: a fresh store on the same file sees it.
        var onDisk = new PreferencesStore(place.Place.Scene.Services.Prefs.FilePath);
        Assert.Equal(1, onDisk.GetInt(SuperPower.PpkTutorial));

        place.Click("SuperPowerButton");
        // The power already counts as active here while the clock still stands at 3s, so code that
        // checks SuperPowerActivated must not assume that time is moving.
        Assert.True(place.Power.SuperPowerActivated);
        Assert.Equal(0f, place.TimeScale);
        Assert.Equal("3s", place.Power._timeText!.Value);
        Assert.False(place.Power._hand.ActiveSelf);
        place.Step(40);
        Assert.Equal(0f, place.Power._bg.Color.A, 3);

        // The next press starts the drawing time.
        place.Place.Script.Enqueue("press 540 900\nrelease");
        place.Step(3);
        Assert.Equal(0.05f, place.TimeScale);
        Assert.False(place.Power.FirstTime);
        Assert.True(place.StepUntilOver());
        Assert.Equal(1f, place.TimeScale);
        Assert.Empty(place.Place.Errors);
    }

    /// <summary>
    /// Only the stored preference may hold the tutorial back. Clearing triggeredOnce makes the
    /// second meter count as the level's first again, so the flag cannot be what prevents it.
    /// </summary>
    [Fact]
    public void The_tutorial_never_comes_back_once_shown()
    {
        using var place = new SuperPowerPlace(level: 2, tutorialSeen: false);
        place.StartRun();
        place.FillMeter();
        place.Power.ResetSuperPower();
        Assert.Equal(1f, place.TimeScale);
        place.Power.triggeredOnce = false;
        place.FillMeter();
        Assert.Equal(1f, place.TimeScale);
        Assert.False(place.Power._hand!.ActiveSelf);
        Assert.True(place.Power._button!.Interactable);
    }

    /// <summary>
    /// Enemies are marked in an order that differs from their distance (12, 14, then 18 ahead with
    /// one at 30 left out), and the last stroke returns to the first one to show that a second pass
    /// adds no second mark.
    /// </summary>
    [Fact]
    public void The_strike_kills_the_marked_enemies_in_marking_order_and_ends_at_normal_speed()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        place.FillMeter();
        var left = place.PlaceEnemy(-1.3f, 14f);
        var middle = place.PlaceEnemy(0f, 18f);
        var right = place.PlaceEnemy(1.3f, 12f);
        var spared = place.PlaceEnemy(-1.3f, 30f);
        // The strike switches the spawner off and must put back the value it found, so that value
        // is noted first and compared at the end.
        bool spawning = place.Place.Game.ObstacleSpawner!.Enabled;
        place.Click("SuperPowerButton");
        Assert.Equal(0.05f, place.TimeScale);

        place.DrawThrough(right, left, middle, right);
        Assert.Equal(new[] { right, left, middle }, place.Power.Sliceables);
        // Three strokes of six moves each give 18 points to draw, so more than 10 shows that the
        // line followed the finger and not just the enemies.
        Assert.True(place.Power._lineDraw!.LineCount > 10);
        var runner = place.Place.Runner;
        Assert.True(place.StepUntil(() => runner.SuperPowerObjects.Count > 0, 400), "the beams start");
        Assert.Equal(0.05f, place.TimeScale);
        Assert.False(place.Place.Game.ObstacleSpawner.Enabled);
        // The camera lets go of its target during the strike; the check further down makes sure
        // that it is attached again afterwards.
        Assert.Null(place.Place.Game.CameraManager!._camera!.Follow);

        Assert.True(place.StepUntil(() => place.Gone.Count == 3, 600));
        int lastKill = place.Place.Host.Frames;
        Assert.True(place.StepUntilOver());
        // A second of real time after the last kill.
        Assert.InRange(place.Place.Host.Frames - lastKill, 58, 62);
        // Gone lists watched enemies in the order they left the scene, so this compares the order
        // of the kills with that of the marks. The spared enemy is watched too and would show up
        // here if it were hit.
        Assert.Equal(new[] { right, left, middle }, place.Gone);
        Assert.True(spared.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, place.TimeScale);
        Assert.True(runner.ShouldMove);
        Assert.Equal(spawning, place.Place.Game.ObstacleSpawner.Enabled);
        Assert.NotNull(place.Place.Game.CameraManager!._camera!.Follow);
        place.Step(40);
        Assert.DoesNotContain(place.Place.Scene.Roots, o => o.Name.StartsWith("Beam", StringComparison.Ordinal) && !o.IsDestroyed);
        Assert.Empty(place.Place.Errors);
    }

    /// <summary>
    /// Marking outlasts drawing: after the clock shows 0s a gesture leaves no line but can still
    /// mark an enemy, which is then killed.
    /// </summary>
    [Fact]
    public void Drawing_stops_at_0s_while_marking_goes_on_for_one_more_second()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        place.FillMeter();
        var late = place.PlaceEnemy(0f, 14f);
        place.Click("SuperPowerButton");
        // Collects each text once as it changes, so a skipped or repeated second would break the
        // expected sequence.
        var shown = new List<string>();
        Assert.True(place.StepUntil(() =>
        {
            var text = place.Power._timeText!.Value;
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            return place.Power._lineDraw!.DisableDrawing;
        }, 400));
        Assert.Equal(new[] { "3s", "2s", "1s", "0s" }, shown);

        // A stroke from the enemy to itself touches it several times in a row, yet it must be
        // marked just once.
        place.DrawThrough(late, late);
        Assert.Equal(0, place.Power._lineDraw!.LineCount);
        Assert.Equal(new[] { late }, place.Power.Sliceables);
        Assert.True(place.StepUntilOver());
        Assert.False(late.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The flag is set directly, without the button, so the run goes on at normal speed and the
    /// enemy can only be spared by the check on SuperPowerActivated. Its power equals the player's
    /// damage, which is enough for the blade to cut it in the inactive case.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_the_super_power_runs_the_blade_passes_through_enemies(bool active)
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        var enemy = place.PlaceEnemy(0f, 10f);
        place.Step(1);
        enemy.Power = enemy.MaxPower = place.Place.Game.Player!.Damage;
        place.Power.SuperPowerActivated = active;
        // The runner runs on through the enemy's spot.
        place.StepUntil(() => place.Place.Runner.Transform.Position.Z > enemy.Transform.Position.Z + 3f, 180);
        Assert.Equal(active, place.Place.Levels.Enemies.Contains(enemy));
    }

    [Fact]
    public void Night_falls_over_a_stopped_run_and_the_day_and_its_interface_come_back_after_the_strike()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        place.FillMeter();
        var enemy = place.PlaceEnemy(0f, 14f);
        var spared = place.PlaceEnemy(-1.3f, 30f);
        var scene = place.Place.Scene;
        var camera = Camera.GetMain(scene)!;
        var light = place.Power._mainLight!;
        // Taken before the click, as the strike changes all four values; the tuple is compared as
        // a whole at the end, so each must come back exactly.
        var day = (light.Intensity, scene.Render.FogEndDistance, camera.BackgroundColor, scene.Render.AmbientColor);
        var runner = place.Place.Runner.Transform;
        var hud = place.Power._disableUI;
        Assert.NotEmpty(hud);

        place.Click("SuperPowerButton");
        // The runner must stand still from the click until the hero appears, so this one position
        // is compared twice and used again to see it run on.
        float z = runner.Position.Z;
        Assert.False(place.Power._button!.Interactable);
        place.Step(40);
        Assert.Equal(z, runner.Position.Z, 4);
        Assert.Equal(0.2f, light.Intensity, 3);
        Assert.Equal(1000f, scene.Render.FogEndDistance, 1);
        Assert.Equal(Color.FromBytes(87, 128, 187), camera.BackgroundColor);
        Assert.True(scene.Render.AmbientColor.R < day.Item4.R * 0.6f);
        Assert.Equal(1f, place.Power._moon!.Alpha, 3);
        // The light of an enemy that was not marked also rises at night, and has to be back at 0
        // afterwards.
        Assert.Equal(40f, spared.AreaLight!.Intensity, 2);
        Assert.All(hud, o => Assert.False(o.ActiveSelf));
        Assert.True(place.Power._drawLinrText!.ActiveSelf);
        Assert.False(place.Power.heroFigure!.ActiveSelf);

        place.DrawThrough(enemy);
        Assert.True(place.StepUntil(() => place.Place.Runner.SuperPowerObjects.Count > 0, 400));
        Assert.False(place.Power._drawLinrText.ActiveSelf);
        Assert.False(place.Power._lineDraw!.SceneObject.ActiveSelf);
        Assert.True(place.Power._startParticle!.ActiveSelf);
        Assert.True(place.StepUntil(() => place.Power.heroFigure.ActiveSelf, 200));
        Assert.Equal(z, runner.Position.Z, 4);

        Assert.True(place.StepUntilOver());
        place.Step(40);
        Assert.Equal(day, (light.Intensity, scene.Render.FogEndDistance, camera.BackgroundColor, scene.Render.AmbientColor));
        Assert.False(place.Power._moon.SceneObject.ActiveSelf);
        Assert.False(place.Power.heroFigure.ActiveSelf);
        Assert.False(place.Power._startParticle.ActiveSelf);
        Assert.Equal(0f, spared.AreaLight.Intensity, 2);
        Assert.All(hud, o => Assert.True(o.ActiveSelf));
        Assert.False(place.Power._drawLinrText.ActiveSelf);
        Assert.True(runner.Position.Z > z + 1f, "the runner runs on");
    }

    /// <summary>
    /// Pauses in phases with different time scales (0 in the tutorial, 0.05 for drawing and beams,
    /// 1 for the kills), since resuming must restore the scale it found and not simply 1.
    /// </summary>
    [Theory]
    [InlineData("tutorial")]
    [InlineData("drawing")]
    [InlineData("beams")]
    [InlineData("kills")]
    public void A_pause_holds_the_super_power_and_resumes_at_its_time_scale(string phase)
    {
        using var place = new SuperPowerPlace(tutorialSeen: phase != "tutorial");
        place.StartRun();
        place.FillMeter();
        var first = place.PlaceEnemy(-1.3f, 14f);
        var second = place.PlaceEnemy(1.3f, 14f);
        var runner = place.Place.Runner;
        if (phase != "tutorial")
        {
            place.Click("SuperPowerButton");
            place.DrawThrough(first, second);
        }
        if (phase == "beams") Assert.True(place.StepUntil(() => runner.SuperPowerObjects.Count > 0, 400));
        if (phase == "kills") Assert.True(place.StepUntil(() => place.Gone.Count == 1, 600));
        float scale = place.TimeScale;
        var text = place.Power._timeText!.Value;
        int gone = place.Gone.Count;
        int beams = runner.SuperPowerObjects.Count;

        place.Place.Script.Enqueue("key Escape");
        place.Step(2);
        var menu = place.Place.Scene.FindFirstActive<PauseMenu>()!;
        Assert.True(menu.IsPaused);
        Assert.Equal(0f, place.TimeScale);
        // Five seconds of real time are longer than the 3 s countdown, so any step of the power
        // that ignored the pause would show in the text, the kills or the beams.
        place.Step(300);
        Assert.Equal(0f, place.TimeScale);
        Assert.Equal(text, place.Power._timeText.Value);
        Assert.Equal(gone, place.Gone.Count);
        // The count was read before the two frames in which the pause takes hold, so up to two
        // more pieces may have appeared.
        Assert.InRange(runner.SuperPowerObjects.Count, beams, beams + 2);

        menu.Resume();
        Assert.Equal(scale, place.TimeScale);
        // In the tutorial the button has not been pressed: there is no strike to wait for and no
        // enemy is marked, so the checks on kills do not apply.
        if (phase == "tutorial") return;
        Assert.True(place.StepUntilOver());
        Assert.Equal(2, place.Gone.Count);
        Assert.Equal(1f, place.TimeScale);
        Assert.Empty(place.Place.Errors);
    }

    [Fact]
    public void Kills_during_the_strike_leave_the_meter_empty()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        place.FillMeter();
        place.Click("SuperPowerButton");
        // A kill counted while the power is active must be dropped, not saved up: the 70 frames
        // below would give a late fill time to show.
        place.Power.Increase();
        Assert.True(place.StepUntilOver());
        place.Step(70);
        Assert.Equal(0f, place.Power._fillAmount);
        Assert.Equal(1f, place.Power._slider!.Value, 4);
        Assert.False(place.Power._button!.Interactable);
    }

    /// <summary>
    /// Pools hand the same object out again, so a mark must belong to one life of the enemy. Here
    /// the marked object returns to its pool and reappears 40 units ahead, where it must survive,
    /// while the other marked enemy still dies.
    /// </summary>
    [Fact]
    public void A_marked_enemy_back_in_its_pool_is_spared_even_when_it_is_taken_out_again()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        place.FillMeter();
        var first = place.PlaceEnemy(-1.3f, 14f);
        var second = place.PlaceEnemy(1.3f, 14f);
        place.Click("SuperPowerButton");
        place.DrawThrough(first, second);
        Assert.Equal(2, place.Power.Sliceables.Count);

        first.GetComponent<TrellanEngine.Scripts.Pooling.PoolableObject>()!.Destroy();
        place.Step(1);
        var again = place.PlaceEnemy(0f, 40f);
        Assert.Same(first, again);

        Assert.True(place.StepUntilOver());
        Assert.True(first.SceneObject.ActiveInHierarchy, "its new life is not cut short");
        Assert.False(second.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, place.TimeScale);
        Assert.Empty(place.Place.Errors);
    }

    /// <summary>
    /// Unlike a return to the pool, this destroys the object itself while the strike still has it
    /// marked; the strike must pass over it, kill the second enemy and restore normal speed.
    /// </summary>
    [Fact]
    public void An_enemy_destroyed_during_the_beams_ends_the_strike_cleanly()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        place.FillMeter();
        var first = place.PlaceEnemy(-1.3f, 14f);
        var second = place.PlaceEnemy(1.3f, 14f);
        place.Click("SuperPowerButton");
        place.DrawThrough(first, second);
        Assert.True(place.StepUntil(() => place.Place.Runner.SuperPowerObjects.Count > 0, 400));
        first.SceneObject.Destroy();

        Assert.True(place.StepUntilOver());
        Assert.False(second.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, place.TimeScale);
        Assert.Empty(place.Place.Errors);
    }

    /// <summary>
    /// Pairs of end state and phase. Drawing and beams meet all three ends, the kills only a win,
    /// the tutorial a win and the return to the loadout.
    /// </summary>
    public static TheoryData<string, string> RunEnds => new()
    {
        { GameStateName.Win, "drawing" }, { GameStateName.GameOver, "drawing" }, { GameStateName.Loadout, "drawing" },
        { GameStateName.Win, "beams" }, { GameStateName.GameOver, "beams" }, { GameStateName.Loadout, "beams" },
        { GameStateName.Win, "kills" }, { GameStateName.Win, "tutorial" }, { GameStateName.Loadout, "tutorial" },
    };

    [Theory]
    [MemberData(nameof(RunEnds))]
    public void A_run_that_ends_during_the_super_power_is_back_at_normal_speed(string endState, string phase)
    {
        using var place = new SuperPowerPlace(tutorialSeen: phase != "tutorial");
        place.StartRun();
        place.FillMeter();
        var enemy = place.PlaceEnemy(0f, 14f);
        if (phase != "tutorial")
        {
            place.Click("SuperPowerButton");
            place.DrawThrough(enemy);
        }
        var runner = place.Place.Runner;
        if (phase == "beams") Assert.True(place.StepUntil(() => runner.SuperPowerObjects.Count > 0, 400));
        // The kills start once the speed is back to 1 while the power is still active; either
        // condition alone would also hold outside this phase.
        if (phase == "kills") Assert.True(place.StepUntil(() => place.TimeScale == 1f && place.Power.SuperPowerActivated, 600));
        // Confirms that the phase was really reached: outside the kills the scale must be slowed
        // or stopped, or the return to 1 checked below would prove nothing.
        Assert.NotEqual(phase == "kills" ? 0f : 1f, place.TimeScale);

        place.Place.Game.SwitchState(endState);
        place.Step(2);
        Assert.Equal(1f, place.TimeScale);
        Assert.False(place.Power.SuperPowerActivated);
        Assert.False(place.Power.FirstTime);
        Assert.False(runner.IsStriking);
        Assert.False(place.Power._lineDraw!.SceneObject.ActiveSelf);
        if (phase is "beams" or "kills") Assert.NotNull(place.Place.Game.CameraManager!._camera!.Follow);

        // Nothing of the strike comes back later: no spawning on the end screen, no late kills, the beams gone.
        place.Step(600);
        Assert.Equal(1f, place.TimeScale);
        if (endState != GameStateName.Loadout) Assert.False(place.Place.Game.ObstacleSpawner!.Enabled);
        Assert.DoesNotContain(place.Place.Scene.Roots, o => o.Name.StartsWith("Beam", StringComparison.Ordinal) && !o.IsDestroyed);
        if (endState == GameStateName.Win && phase != "tutorial") Assert.Equal(GameStateName.Win, place.Place.State);
        Assert.Empty(place.Place.Errors);
    }

    /// <summary>
    /// Four kills fill the first meter of level 2, but the run ends before a frame has passed, so
    /// the meter gets full on the win screen. There it must neither stop time nor store the
    /// tutorial as seen, or the player would miss it in the next run.
    /// </summary>
    [Fact]
    public void A_meter_that_fills_after_the_run_has_ended_keeps_the_tutorial_for_a_later_run()
    {
        using var place = new SuperPowerPlace(level: 2, tutorialSeen: false);
        place.StartRun();
        for (int i = 0; i < 4; i++) place.Power.Increase();
        place.Place.Game.SwitchState(GameStateName.Win);
        place.Step(70);
        Assert.Equal(1f, place.TimeScale);
        Assert.Equal(0, place.Place.Scene.Services.Prefs.GetInt(SuperPower.PpkTutorial));
    }
}
