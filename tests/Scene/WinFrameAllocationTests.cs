using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;
using Xunit.Abstractions;

namespace Trellan.Tests.RunScene;

/// <summary>
/// The frame a won run turns into the level-complete screen, once the game is warm: its texts are made before it, the
/// publisher's event is written from kept buffers. What it still allocates is the count-up's sequence (its routine and
/// handle, 224 B), the multiplier tween's completion (32 B) and, on some wins, 152 B on the way of the win sound.
/// </summary>
[Collection("Scene")]
public sealed class WinFrameAllocationTests(ITestOutputHelper output)
{
    private const long MostLeft = 224 + 32 + 152;

    [Fact]
    public void The_win_screen_s_first_frame_allocates_only_its_count_up_on_a_warm_game()
    {
        using var place = new RunScenePlace();
        long Win()
        {
            place.StartRun();
            ScoreManager.Instance.AddCoins(300, null);
            long before = GC.GetAllocatedBytesForCurrentThread();
            place.Game.SwitchState(GameStateName.Win);
            place.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            place.Host.Step(200);
            Assert.Equal(GameStateName.Win, place.State);
            place.Game.SwitchState(GameStateName.Loadout);
            place.Host.Step(10);
            DataManager.Instance.Level = 1;
            return bytes;
        }
        for (int i = 0; i < 3; i++) output.WriteLine($"warm win {i}: {Win()} B");
        long measured = Win();
        output.WriteLine($"measured: {measured} B");
        Assert.True(measured <= MostLeft, $"{measured} B");
    }
}
