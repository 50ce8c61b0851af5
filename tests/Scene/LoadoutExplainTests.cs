using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Flows;

/// <summary>The loadout explains its numbers once, and a slot that refuses a chest says why before the chest goes back.</summary>
[Collection("Scene")]
public sealed class LoadoutExplainTests : IDisposable
{
    private readonly LoadoutGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_first_time_player_sees_the_explanations_until_the_first_run_and_never_again()
    {
        _game.Launch();
        var state = (LoadoutState)GameManager.Instance.CurrentState!;
        var hints = state.LoadoutHints!;
        Assert.True(hints.IsShowing);
        Assert.All(hints._hints, h => Assert.True(h.ActiveInHierarchy));
        _game.Play("click StartButton", 5);
        Assert.Equal(GameStateName.GameInProgress, GameManager.Instance.CurrentState!.GetName());
        GameManager.Instance.SwitchState(GameStateName.Loadout);
        _game.Host.Step();
        Assert.False(hints.IsShowing);

        _game.Launch();
        Assert.False(((LoadoutState)GameManager.Instance.CurrentState!).LoadoutHints!.IsShowing, "not on a later launch");
    }

    [Fact]
    public void A_slot_refusing_a_chest_names_its_levels_while_hovered_and_holds_the_chest_a_moment_before_it_springs_back()
    {
        _game.Launch();
        _game.SetEconomy(1000, 1);
        _game.Buy(1);
        var slot = _game.Cell("Slot_0_0");
        slot._slot!.MinLevel = 2;
        var from = _game.Controller._allGridParts.First(c => !c.HasSlot && c.Chest != null);
        var chest = from.Chest!;
        var selector = _game.Scene.FindByName("MergeArea")!.GetComponent<Selector>()!;

        _game.Player.Enqueue($"drag-object {from.ID} Slot_0_0 12");
        Assert.True(_game.Host.StepUntil(() => _game.Player.Finished, 60));
        Assert.True(selector.IsRefusing, "the chest waits over the slot");
        Assert.Equal(Selector.RefusalReason(1, slot), selector.RefusalShown);
        Assert.Equal("This slot takes level 2 - 5:\na level 1 chest does not fit", selector.RefusalShown);
        Assert.Equal(CellHighlightState.Rejected, slot.GetComponent<CellHighlight>()!.State);
        Assert.True(slot.IsEmpty);

        _game.Host.Step((int)MathF.Ceiling(Selector.RefusalHold / HeadlessHost.FrameTime) + 2);
        Assert.False(selector.IsRefusing);
        Assert.Same(chest, from.Chest);
        Assert.NotEqual("", selector.RefusalShown);
        _game.Host.Step((int)MathF.Ceiling(Selector.RefusalShow / HeadlessHost.FrameTime));
        Assert.Equal("", selector.RefusalShown);
        Assert.Empty(_game.Errors);
    }
}
