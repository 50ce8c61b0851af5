/*
 * Switches between states, and between launches on one save, to check which values are read again
 * and which are kept. Switch goes straight through GameManager within one scene, so references to
 * its objects stay good. Launch replaces the scene, so managers and controller are looked up again
 * after it.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Flows;

/// <summary>What the loadout and the next run pick up from the last one: coins, the weapon, the chest looks.</summary>
[Collection("Scene")]
public sealed class LoadoutReturnTests : IDisposable
{
    private readonly LoadoutGame _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Steps some frames after the change, so that checks see the new state at work and not just
    /// entered.
    /// </summary>
    private void Switch(string state, int frames = 5)
    {
        GameManager.Instance.SwitchState(state);
        _game.Host.Step(frames);
    }

    [Fact]
    public void Coins_earned_in_a_run_make_the_buy_button_usable_when_the_loadout_opens_again()
    {
        // Five coins are less than the price of 10, so the button starts out grey.
        _game.Launch(g => g.SetEconomy(coins: 5, unitPrice: 10));
        var button = _game.Controller._buyButton!;
        Assert.False(button.Interactable);

        _game.Play("wait 30\nclick StartButton\nwait 10\nexpect-state GameInProgress");
        Assert.False(_game.Controller.SceneObject.ActiveInHierarchy);
        // The coins go straight into the data while the loadout is hidden, and SetButton is not
        // called here. Opening the loadout has to refresh button and label: 5 + 100 = 105.
        _game.Data.AddCoins(100, save: true);
        Switch(GameStateName.GameOver);
        Switch(GameStateName.Loadout);

        Assert.True(_game.Controller.SceneObject.ActiveInHierarchy);
        Assert.True(button.Interactable);
        Assert.Equal("", _game.Controller._buyHintText!.Value);
        Assert.Equal("105", _game.Controller._moneyText!.Value);
    }

    [Fact]
    public void A_new_run_starts_the_level_coin_count_from_zero()
    {
        _game.Launch();
        Switch(GameStateName.GameInProgress);
        ScoreManager.Instance.AddCoins(25);
        // Makes sure there is something to clear, or the zero below would prove nothing.
        Assert.True(ScoreManager.Instance.GetCurrentCoin() > 0);

        LevelManager.Instance.Reset();

        Assert.Equal(0, ScoreManager.Instance.GetCurrentCoin());
    }

    [Fact]
    public void The_weapon_index_is_read_from_the_save_once_and_later_changes_in_memory_do_not_move_it()
    {
        // Set before the first frame and then saved, for the second launch to read.
        _game.Launch(g => g.Data.WeaponIndex = 1);
        _game.Data.SaveData();
        _game.Launch();
        Assert.Equal(1, WeaponManager.Instance.CurrentWeaponIndex);

        // Only the weapon manager moves its index (GetNewWeapon); reading the save again would undo that.
        _game.Data.WeaponIndex = 3;
        WeaponManager.Instance.ActivateCurrentSlot();
        WeaponManager.Instance.LoadData();
        Assert.Equal(1, WeaponManager.Instance.CurrentWeaponIndex);
    }

    [Fact]
    public void Chest_levels_beyond_the_templates_take_the_looks_in_turn_from_the_first_and_keep_their_level()
    {
        _game.Launch();
        var templates = _game.Controller._chests;
        int n = templates.Count;
        Assert.True(n >= 2, "the scene has several chest looks");
        // Goes twice through the looks and once back to the first. With three looks, level 4 gives
        // (4 - 1) % 3 = 0, the first again.
        for (int level = 1; level <= 2 * n + 1; level++)
        {
            var chest = _game.Controller.GetChest(level);
            Assert.Equal(templates[(level - 1) % n].Name + "(Clone)", chest.Name);
            Assert.Equal(level, chest.Level);
            // Returned at once, so a later level with the same look can receive this chest again
            // and must then give it the new level.
            chest.SendPool();
        }
    }
}
