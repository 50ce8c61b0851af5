/*
 * Checks the loadout screen itself: its labels, start button, settings toggles and infinite mode,
 * and the way into a run and back. State finds the loadout on GameManager at each use, so it
 * follows a new launch and also works while a run is current. Most tests launch once and act by
 * script or by direct calls; those on settings launch again on the same directory to see what was
 * stored.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Flows;

[Collection("Scene")]
public sealed class LoadoutStateTests : IDisposable
{
    private readonly LoadoutGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Found by name and not taken from CurrentState, which is another state during a run and would
    /// fail the cast.
    /// </summary>
    private static LoadoutState State => (LoadoutState)GameManager.Instance.FindState(GameStateName.Loadout)!;
    private static string? Current => GameManager.Instance.CurrentState?.GetName();

    [Fact]
    public void A_new_player_sees_level_1_their_coins_and_can_buy_and_merge_the_first_chests()
    {
        _game.Launch();
        Assert.Equal("LEVEL 1", State.LevelText!.Value);
        // SetEconomy is not called in this test, so the game's own starting coins and price apply.
        Assert.Equal(LoadoutTuning.InitialCoins.ToString(), State._moneyText!.Value);
        Assert.Equal("Tap to Start", State.StartText!.Value);
        Assert.True(State.StartButton!.Interactable);

        _game.Buy(3);
        _game.Drag("Grid_0", "Grid_1");
        Assert.Equal((2, 1), (_game.LevelIn("Grid_1"), _game.LevelIn("Grid_2")));
        Assert.Equal(LoadoutTuning.InitialCoins - 3 * LoadoutTuning.UnitChestPrice, _game.Data.Coins);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Coming_back_to_the_loadout_shows_the_level_reached_and_a_ready_start_button()
    {
        _game.Launch();
        State.StartGame();
        _game.Host.Step(2);
        // Spoils the label and the button during the run, so that the checks below can pass only
        // if entering the loadout sets them again.
        State.StartText!.Value = "";
        State.StartButton!.Interactable = false;
        _game.Data.Level = 7;
        GameManager.Instance.SwitchState(GameStateName.Loadout);
        _game.Host.Step(2);
        Assert.Equal("LEVEL 7", State.LevelText!.Value);
        Assert.Equal("Tap to Start", State.StartText.Value);
        Assert.True(State.StartButton.Interactable);
    }

    [Fact]
    public void Start_before_the_publisher_sdk_is_ready_does_nothing()
    {
        // The callback runs before the first frame, when SuperReady is still false and StartGame
        // has to leave the state alone. The two frames that Launch then steps make it ready.
        _game.Launch(g =>
        {
            State.StartGame();
            Assert.Equal(GameStateName.Loadout, Current);
            Assert.False(State.SuperReady);
        });
        Assert.True(State.SuperReady);
    }

    [Fact]
    public void Start_enters_the_run_with_the_levels_theme_and_the_pause_menu_goes_back_to_the_loadout()
    {
        // Level 6 is the first of the second theme: (6 - 1) / 5 = 1, so index 1 is the one
        // expected to be active below.
        _game.Launch(g => g.Data.Level = 6);
        var mergeArea = _game.Controller.SceneObject;
        var themes = GameManager.Instance.ThemeDataList;

        _game.Play("click StartButton\nexpect-state GameInProgress", 2);
        Assert.False(mergeArea.ActiveSelf);
        Assert.False(GameManager.Instance.CameraManager!._mergeCamera!.SceneObject.ActiveSelf);
        Assert.Equal(new[] { false, true, false }, themes.Select(t => t.Environment!.ActiveSelf));
        Assert.True(themes[1].Camera!.ActiveSelf);
        Assert.Equal(themes[1].FogColor.ToColor(), _game.Scene.Render.FogColor);

        // Escape opens the pause menu, and the one-frame waits let each step show before the next
        // one acts on it.
        _game.Play("key Escape\nwait 1\nclick PauseLoadoutButton\nwait 1\nexpect-state Loadout", 2);
        Assert.True(mergeArea.ActiveInHierarchy);
        // The run's cameras must all be off before the merge camera alone can show the loadout.
        Assert.All(themes, t => Assert.False(t.Camera!.ActiveSelf));
        Assert.True(GameManager.Instance.CameraManager._mergeCamera.IsActiveAndEnabled);
        Assert.True(State.SceneObject.ActiveSelf);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The rows follow (level - 1) / 5 in whole numbers, modulo the number of themes. Level 15
    /// gives 14 / 5 = 2, level 16 gives 3 % 3 = 0, and with a single theme the result stays 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0)]
    [InlineData(5, 3, 0)]
    [InlineData(6, 3, 1)]
    [InlineData(15, 3, 2)]
    [InlineData(16, 3, 0)]
    [InlineData(7, 1, 0)]
    public void Each_theme_lasts_five_levels_and_they_come_round_again(int level, int themes, int expected) =>
        Assert.Equal(expected, LoadoutState.ThemeIndex(level, themes));

    /// <summary>
    /// Any value but zero means on, negative ones included, and toggle and manager have to agree on
    /// that.
    /// </summary>
    [Theory]
    [InlineData("SoundPreference", 2, true)]
    [InlineData("SoundPreference", -7, true)]
    [InlineData("SoundPreference", 0, false)]
    [InlineData("HapticsPreference", 5, true)]
    [InlineData("HapticsPreference", 0, false)]
    public void A_stored_setting_reads_the_same_in_the_toggle_and_in_the_sound_manager(string key, int stored, bool on)
    {
        _game.Launch();
        // Stored in one launch and checked in the next, so both readers take the value from the
        // preferences at their start.
        _game.Scene.Services.Prefs.SetInt(key, stored);
        _game.Scene.Services.Prefs.Save();
        _game.Launch();

        var sound = SoundManager.Instance;
        bool managerOn = key == SoundManager.PpkSound ? sound.SoundEnabled : sound.HapticsEnabled;
        var toggle = key == SoundManager.PpkSound ? State.SoundButton! : State.HapticButton!;
        Assert.Equal(on, managerOn);
        Assert.Equal(on ? 1f : 0.5f, toggle.Color.A);
    }

    [Theory]
    [InlineData("SoundButton", "SoundPreference")]
    [InlineData("HapticButton", "HapticsPreference")]
    public void A_toggle_flips_its_look_and_its_stored_setting_and_the_look_follows_the_setting_after_a_restart(string button, string key)
    {
        _game.Launch();
        // A local function and not a variable, because the launch at the end replaces the picture
        // with a new one.
        Image Picture() => button == "SoundButton" ? State.SoundButton! : State.HapticButton!;
        Assert.Equal(1f, Picture().Color.A);

        _game.Play("click " + button, 1);
        Assert.Equal(0.5f, Picture().Color.A);
        // The default given is the opposite of the value expected, here and below, so a key that
        // was never written fails the check.
        Assert.Equal(0, _game.Scene.Services.Prefs.GetInt(key, 1));
        if (button == "HapticButton") Assert.False(_game.Scene.Services.Haptics.Active);

        _game.Play("click " + button, 1);
        Assert.Equal(1f, Picture().Color.A);
        Assert.Equal(1, _game.Scene.Services.Prefs.GetInt(key, 0));

        // The third press leaves the setting off, which differs from a new player's on, so the
        // restart shows a stored value and not the default.
        _game.Play("click " + button, 1);
        _game.Launch();
        Assert.Equal(0.5f, Picture().Color.A);
    }

    [Fact]
    public void Infinite_mode_hides_the_level_label_and_a_second_press_shows_it()
    {
        _game.Launch();
        // The same button switches the mode on and off, and label and IsInfinite must change
        // together each time.
        _game.Play("click InfiniteButton", 1);
        Assert.False(State.LevelText!.SceneObject.ActiveSelf);
        Assert.True(LevelManager.Instance.IsInfinite);
        _game.Play("click InfiniteButton", 1);
        Assert.True(State.LevelText.SceneObject.ActiveSelf);
        Assert.False(LevelManager.Instance.IsInfinite);
    }
}
