/*
 * Starts a run in a new RunScenePlace, changes what is on screen by a state switch or the Escape
 * key, and reads Ui.ScreenCoversWorld after a few steps. Each test goes under a cover and out
 * again, so an answer stuck at true fails as surely as one stuck at false.
 */
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>The run's world labels show during the run and never under the screens that cover it.</summary>
[Collection("Scene")]
public sealed class WorldLabelScreenTests
{
    [Theory]
    [InlineData(GameStateName.Win)]
    [InlineData(GameStateName.GameOver)]
    public void The_end_screens_cover_the_worlds_labels_and_the_run_does_not(string end)
    {
        using var place = new RunScenePlace();
        place.StartRun();
        place.Host.Step(5);
        Assert.False(place.Scene.Ui.ScreenCoversWorld(), "the run's own HUD hides the world's labels");
        place.Game.SwitchState(end);
        place.Host.Step(2);
        Assert.True(place.Scene.Ui.ScreenCoversWorld(), $"the {end} screen lets the world's labels through");
        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step(2);
        Assert.False(place.Scene.Ui.ScreenCoversWorld());
    }

    [Fact]
    public void The_pause_overlay_covers_the_worlds_labels()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        place.Script.Enqueue("key Escape");
        place.Host.Step(3);
        Assert.True(place.Scene.Ui.ScreenCoversWorld());
        // The same key closes the overlay, so the second press must bring the labels back.
        place.Script.Enqueue("key Escape");
        place.Host.Step(3);
        Assert.False(place.Scene.Ui.ScreenCoversWorld());
    }
}
