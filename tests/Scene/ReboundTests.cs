using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>A block's bounce stops the runner for its 0.5 s and then it carries on; a money tank's bounce wins instead.</summary>
[Collection("Scene")]
public sealed class ReboundTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(JumpType.Rigth)]
    [InlineData(JumpType.Left)]
    public void The_runner_carries_on_after_a_bounce_even_when_a_jump_trigger_cuts_it_short(JumpType? hopDuringBounce)
    {
        using var place = new RunScenePlace();
        FinishTests.PlainLevels(place);
        place.StartRun();
        place.NoObstacles();
        // Past the movement delay of the game's start, which would switch movement on by itself.
        place.Seconds(1.5f);
        var player = place.Game.Player!;
        var runner = place.Runner;

        player.Rebound(false);
        Assert.False(runner.ShouldMove);
        place.Seconds(0.1f);
        // A jump trigger left during the bounce hops the runner, which ends the bounce's own motion.
        if (hopDuringBounce is { } type) player.Jump(type);
        place.Seconds(1.2f);

        Assert.True(runner.ShouldMove, "movement is back after the bounce");
        float z = runner.Transform.Position.Z;
        place.Seconds(0.5f);
        Assert.True(runner.Transform.Position.Z > z + 5f, "the runner runs on");
    }

    [Fact]
    public void A_money_tank_bounce_knocks_the_player_over_three_back_and_wins_the_run()
    {
        using var place = new RunScenePlace();
        FinishTests.PlainLevels(place);
        place.StartRun();
        place.NoObstacles();
        place.Seconds(1.5f);
        var player = place.Game.Player!;
        var start = player.Transform.Position;

        player.Rebound(true);
        Assert.False(place.Runner.ShouldMove);
        place.Seconds(0.3f);
        Assert.Equal(GameStateName.GameInProgress, place.State);
        place.Seconds(0.3f);

        Assert.Equal(GameStateName.Win, place.State);
        var end = player.Transform.Position;
        Assert.Equal(start.Z - 3f, end.Z, 1);
        Assert.Equal(1.1f, end.Y, 2);
        Assert.Equal(90f, player.Transform.EulerAngles.Z, 0);
    }
}
