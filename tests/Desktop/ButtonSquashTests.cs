/*
 * Steps ButtonSquash by hand at 60 frames a second: ten steps with a button held must reach
 * PressedScale, and passing null as the held button must bring the scale back to 1.
 */
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

[Collection("Scene")]
public class ButtonSquashTests
{
    [Fact]
    public void A_held_button_squashes_quickly_and_springs_back_when_let_go()
    {
        using var scene = new Scene();
        var button = scene.CreateObject("B").AddComponent<Button>();
        var squash = new ButtonSquash();

        for (int i = 0; i < 10; i++) squash.Step(button, 1f / 60f);
        Assert.Equal(ButtonSquash.PressedScale, squash.Get(button), 0.005f);

        squash.Step(null, 1f / 60f);
        Assert.True(squash.Get(button) > ButtonSquash.PressedScale && squash.Get(button) < 1f);
        for (int i = 0; i < 20; i++) squash.Step(null, 1f / 60f);
        Assert.Equal(1f, squash.Get(button));
        // An entry is dropped once its button is at rest, and Get then answers exactly 1.
        Assert.Equal(0, squash.Count);
    }
}
