/*
 * Exercises the pause overlay with scripted keys and clicks and with focus events raised by hand.
 * Pausing sets the scene's time scale to 0 while the game stays in its run state, so the tests
 * watch the menu's flag, the time scale and the overlay together. Resuming must bring back the
 * scale the run had, and leaving for the loadout must restore full speed. Outside a run the same
 * inputs must open nothing.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class PauseMenuTests
{
    /// <summary>
    /// Looked up afresh on each use through the current game manager, so it needs a living
    /// RunScenePlace.
    /// </summary>
    private static PauseMenu Menu => GameManager.Instance.SceneObject.Scene!.FindFirstActive<PauseMenu>()!;

    /// <summary>
    /// Finds active objects only, so null means that the overlay is hidden.
    /// </summary>
    private static SceneObject? Overlay(RunScenePlace place) => SceneProbes.FindActive(place.Scene, "PausePanel");

    /// <summary>
    /// Steps the host until the queued commands are done, 2000 steps at most. A finished script may
    /// still have failed, so the failure is checked separately.
    /// </summary>
    private static void Play(RunScenePlace place, string script)
    {
        place.Script.Enqueue(script);
        Assert.True(place.Host.StepUntil(() => place.Script.Finished, 2000));
        Assert.Null(place.Script.Failure);
    }

    [Fact]
    public void Escape_in_a_run_pauses_it_under_the_overlay_and_saves_and_escape_again_resumes()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        place.Seconds(0.5f);
        // Changed in memory only, so a 777 in the file must come from the save that pausing makes.
        DataManager.Instance.Coins = 777;
        Play(place, "key Escape");

        Assert.True(Menu.IsPaused);
        Assert.Equal(0f, place.Scene.Time.TimeScale);
        Assert.Equal(GameStateName.GameInProgress, place.State);
        Assert.NotNull(Overlay(place));
        Assert.Equal(777, SaveLoadManager.Read(place.Dir, "Trellan.dat").Data!.Coins);
        float z = place.Runner.Transform.Position.Z;
        place.Seconds(1f);
        // Compared exactly: at a time scale of 0 the runner may not move at all, although the host
        // keeps stepping.
        Assert.Equal(z, place.Runner.Transform.Position.Z);

        Play(place, "key Escape");
        Assert.False(Menu.IsPaused);
        Assert.Equal(1f, place.Scene.Time.TimeScale);
        Assert.Null(Overlay(place));
        place.Seconds(0.5f);
        Assert.True(place.Runner.Transform.Position.Z > z, "the run did not go on");
        Assert.Empty(place.Errors);
    }

    [Fact]
    public void R_under_the_pause_overlay_leaves_the_run_as_it_is()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        Play(place, "key Escape");
        Play(place, "key R");
        Assert.Equal(GameStateName.GameInProgress, place.State);
        // The counter-check: once resumed, the same key does win the run, so it was the pause that
        // held it back above.
        Play(place, "key Escape\nkey R");
        Assert.Equal(GameStateName.Win, place.State);
    }

    // The super power's slow motion (0.05) and its tutorial stop (0) come back as they were; a scale set while
    // paused (slow motion ending on real time) is the one resume gives.
    [Theory]
    [InlineData(0.05f, null, 0.05f)]
    [InlineData(0f, null, 0f)]
    [InlineData(0.05f, 1f, 1f)]
    public void Resume_restores_the_time_scale_the_run_had(float before, float? setWhilePaused, float after)
    {
        using var place = new RunScenePlace();
        place.StartRun();
        // Set before the pause, as this is the value the menu has to remember.
        place.Scene.Time.TimeScale = before;
        Play(place, "key Escape");
        Assert.Equal(0f, place.Scene.Time.TimeScale);
        if (setWhilePaused is float scale)
        {
            place.Scene.Time.TimeScale = scale;
            // Within these steps the menu must take over the new scale for later and put the
            // pause's 0 back.
            place.Host.Step(2);
            Assert.Equal(0f, place.Scene.Time.TimeScale);
        }
        Play(place, "click ResumeButton");
        Assert.Equal(after, place.Scene.Time.TimeScale);
    }

    [Fact]
    public void Losing_focus_pauses_the_run_and_it_stays_paused_until_the_player_resumes()
    {
        using var place = new RunScenePlace();
        // On the loadout a focus loss only saves.
        place.Host.Step(2);
        // RaisePause(true) stands for the lost focus and RaisePause(false) for its return.
        place.Scene.Services.Lifecycle.RaisePause(true);
        place.Host.Step(1);
        Assert.False(Menu.IsPaused);
        Assert.Equal(1f, place.Scene.Time.TimeScale);
        place.Scene.Services.Lifecycle.RaisePause(false);
        place.StartRun();
        place.Scene.Services.Lifecycle.RaisePause(true);
        place.Host.Step(1);
        Assert.True(Menu.IsPaused);
        Assert.Equal(0f, place.Scene.Time.TimeScale);
        place.Scene.Services.Lifecycle.RaisePause(false);
        place.Host.Step(5);
        // Getting the focus back does not resume; only the button below does.
        Assert.True(Menu.IsPaused);
        Play(place, "click ResumeButton");
        Assert.False(Menu.IsPaused);
        Assert.Equal(1f, place.Scene.Time.TimeScale);

        // A focus loss under the overlay changes nothing: resume still gives the run's speed, not the pause's 0.
        Play(place, "key Escape");
        // If this second pause stored the current scale, it would store 0 and the resume would
        // leave the run standing still.
        place.Scene.Services.Lifecycle.RaisePause(true);
        place.Host.Step(1);
        place.Scene.Services.Lifecycle.RaisePause(false);
        Play(place, "click ResumeButton");
        Assert.False(Menu.IsPaused);
        Assert.Equal(1f, place.Scene.Time.TimeScale);
    }

    [Fact]
    public void Back_to_loadout_leaves_the_run_at_full_speed_and_quit_ends_the_application()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        // The waits give each key or click a frame to take effect before the next command relies
        // on it.
        Play(place, "key Escape\nwait 1\nclick PauseLoadoutButton\nwait 1\nexpect-state Loadout");
        Assert.False(Menu.IsPaused);
        // The scale is shared by the whole scene, so a pause left in force would freeze the
        // loadout too.
        Assert.Equal(1f, place.Scene.Time.TimeScale);
        Assert.Null(Overlay(place));

        // On the loadout Escape opens nothing.
        Play(place, "key Escape\nwait 1");
        Assert.False(Menu.IsPaused);

        place.Game.SwitchState(GameStateName.GameInProgress);
        Play(place, "wait 2\nkey Escape\nwait 1\nclick QuitButton");
        Assert.True(place.Scene.Services.Lifecycle.QuitRequested);
        // Work that only a running host could finish: Run has to return because of the quit, with
        // this wait still unfinished.
        place.Script.Enqueue("wait 100");
        place.Host.Run(null);
        Assert.False(place.Script.Finished, "the host went on after the quit");
    }

    [Theory]
    [InlineData(GameStateName.Loadout)]
    [InlineData(GameStateName.Win)]
    [InlineData(GameStateName.GameOver)]
    public void Outside_a_run_neither_escape_nor_a_lost_focus_opens_the_pause_overlay(string state)
    {
        using var place = new RunScenePlace();
        // A new place already stands on the loadout, so only the end screens need a run and a
        // switch.
        if (state != GameStateName.Loadout)
        {
            place.StartRun();
            place.Game.SwitchState(state);
        }
        place.Host.Step(2);
        place.Scene.Services.Lifecycle.RaisePause(true);
        // Checked both at once and after two steps, so a pause that opens a frame late is caught
        // as well.
        Assert.False(Menu.IsPaused);
        place.Host.Step(2);
        Assert.False(Menu.IsPaused);
        Assert.Null(Overlay(place));
        Assert.Equal(1f, place.Scene.Time.TimeScale);
        // The focus is given back before the key is tried, so Escape is tested by itself.
        place.Scene.Services.Lifecycle.RaisePause(false);
        if (state == GameStateName.Loadout)
        {
            Play(place, "key Escape\nwait 2");
            Assert.False(Menu.IsPaused);
            Assert.Null(Overlay(place));
        }
    }

    [Fact]
    public void Escape_on_an_end_screen_goes_back_to_the_loadout()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        place.Game.SwitchState(GameStateName.GameOver);
        // On an end screen Escape leaves for the loadout instead of pausing; the script itself
        // fails if that state is not reached.
        Play(place, "key Escape\nwait 1\nexpect-state Loadout");
        Assert.False(Menu.IsPaused);
    }
}
