/*
 * Steps a run frame by frame through a super power and checks at each frame what SuperPowerHand
 * answers: click the button, press, wait, then null once the strike runs on.
 */
using Trellan.Bot;
using Trellan.Tests.RunScene;

namespace Trellan.Tests.Bot;

[Collection("Scene")]
public sealed class SuperPowerHandTests
{
    [Fact]
    public void The_hand_waits_through_the_drawing_and_the_beams_and_gives_the_finger_back_once_the_strike_runs_on()
    {
        using var place = new SuperPowerPlace();
        place.StartRun();
        place.FillMeter();
        var enemy = place.PlaceEnemy(0f, 14f);
        var scene = place.Place.Scene;
        var hand = new SuperPowerHand();
        Assert.Equal("click SuperPowerButton", hand.Next(scene));
        place.Click("SuperPowerButton");
        Assert.StartsWith("press", hand.Next(scene));
        place.DrawThrough(enemy);

        int waited = 0, steered = 0;
        // The cap of 1200 frames ends the loop if the power never switches off.
        while (place.Power.SuperPowerActivated && waited + steered < 1200)
        {
            // Read before the step, so state and answer belong to the same frame.
            bool runsOn = place.TimeScale >= 1f && !place.Power._lineDraw!.SceneObject.ActiveInHierarchy;
            var next = hand.Next(scene);
            if (runsOn) { Assert.Null(next); steered++; }
            else { Assert.Equal("wait 1", next); waited++; }
            place.Step(1);
        }
        // Proves both branches were really exercised.
        Assert.True(waited > 60 && steered > 30, $"{waited} frames waited, {steered} steered");
    }
}
