/*
 * Clicks the loadout screen's toggles and checks that their look follows the setting, for sound
 * and haptics also across a second launch. xUnit creates the class anew for each test, so each
 * gets its own LoadoutGame, which Dispose closes afterwards.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests.Flows;

[Collection("Scene")]
public sealed class ToggleLookTests : IDisposable
{
    private readonly LoadoutGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up again on every use, because a new launch may bring a new state object and a kept
    /// reference would show the old buttons.
    /// </summary>
    private static LoadoutState Loadout => (LoadoutState)GameManager.Instance.states[0];

    [Fact]
    public void The_sound_and_haptics_toggles_show_a_crossed_out_icon_when_off_also_after_a_restart()
    {
        _game.Launch();
        Assert.Equal(("sound", "haptic"), (Loadout.SoundButton!.Sprite, Loadout.HapticButton!.Sprite));
        _game.Play("click SoundButton\nclick HapticButton", 2);
        Assert.Equal(("sound-off", "haptic-off"), (Loadout.SoundButton.Sprite, Loadout.HapticButton.Sprite));
        Assert.Equal((0.5f, 0.5f), (Loadout.SoundButton.Color.A, Loadout.HapticButton.Color.A));

        // The second launch stands for a restart: both icons must start crossed out, so the choice
        // has to come from what was saved.
        _game.Launch();
        Assert.Equal(("sound-off", "haptic-off"), (Loadout.SoundButton!.Sprite, Loadout.HapticButton!.Sprite));
        _game.Play("click SoundButton", 2);
        Assert.Equal("sound", Loadout.SoundButton.Sprite);
        Assert.Equal(1f, Loadout.SoundButton.Color.A);
        Assert.True(SoundManager.Instance.SoundEnabled);
    }

    [Fact]
    public void Endless_mode_on_fills_the_button_with_a_check_and_a_glow_and_hides_the_level()
    {
        _game.Launch();
        var look = Loadout._infiniteLook!;
        var check = look._onParts.Select(p => p.Name).ToArray();
        Assert.All(look._onParts, p => Assert.False(p.ActiveSelf));

        _game.Play("click InfiniteButton", 2);
        Assert.True(Loadout.IsInfinite);
        Assert.True(look.IsOn);
        Assert.All(look._onParts, p => Assert.True(p.ActiveInHierarchy));
        Assert.Contains("Check", check);
        Assert.Equal(look.OnColor, look._picture!.Color);
        Assert.False(Loadout.LevelText!.SceneObject.ActiveSelf);

        // The second click must undo everything the first one changed: parts, colour and level
        // text.
        _game.Play("click InfiniteButton", 2);
        Assert.False(look.IsOn);
        Assert.All(look._onParts, p => Assert.False(p.ActiveSelf));
        Assert.Equal(look.OffColor, look._picture.Color);
        Assert.True(Loadout.LevelText.SceneObject.ActiveSelf);
    }
}
