/*
 * Loses runs to a power block, a hole and drained health, then reads the cause and its texts from
 * the game-over state. The losing tests share one helper that steps the host until that state is
 * current, so a test only prepares the track and starts the run. The rest check the health
 * sentence as a plain function, the edge flashes a strike sets off, and that returning to the
 * loadout clears what the player recorded.
 */
using Trellan.Platform;
using Trellan.Tests.Combat;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>Every lost run on the real track names its cause on the game-over screen, and the state keeps it for tools.</summary>
[Collection("Scene")]
public sealed class LossCauseTests
{
    /// <summary>
    /// Holds only while the game-over state is current; during another state the cast throws.
    /// </summary>
    private static GameOverState Screen(RunScenePlace place) => (GameOverState)place.Game.CurrentState!;

    /// <summary>
    /// Waits at most 900 steps for the loss, so a run that survives fails here with its own message
    /// instead of at the cast in Screen.
    /// </summary>
    private static void AssertShown(RunScenePlace place, LossCause cause)
    {
        Assert.True(place.Host.StepUntil(() => place.State == GameStateName.GameOver, 900), "the run is lost");
        var screen = Screen(place);
        Assert.Equal(cause, screen.Cause);
        // This only proves that screen and TitleOf agree; tests that care about the wording
        // compare the literal text afterwards.
        Assert.Equal(GameOverState.TitleOf(cause), screen.CauseText!.Value);
        // A text keeps its value while hidden, so the object and its parents must be active too.
        Assert.True(screen.CauseText.SceneObject.ActiveInHierarchy);
        Assert.NotEqual("", screen.DetailText!.Value);
    }

    [Fact]
    public void A_power_blocks_second_touch_is_named_with_the_rule_that_ended_the_run()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        var runner = place.Runner.Transform.Position;
        // The block stands 6 units beyond the runner's present z, so the run reaches it without
        // any steering.
        place.Levels.Pools["PowerBlock"].Get(new System.Numerics.Vector3(0f, RunTuning.RoadTop, runner.Z + 6f));
        AssertShown(place, LossCause.PowerBlock);
        Assert.Equal("YOU HIT A POWER BLOCK TWICE", Screen(place).CauseText!.Value);
        Assert.Contains("second ends the run", Screen(place).DetailText!.Value);
    }

    [Fact]
    public void A_fall_into_a_hole_is_named()
    {
        using var place = new RunScenePlace();
        RunRunnerTests.GapLevel(place);
        place.StartRun();
        AssertShown(place, LossCause.Hole);
        Assert.Equal("YOU FELL INTO A HOLE", Screen(place).CauseText!.Value);
    }

    [Fact]
    public void Health_run_out_is_named_with_the_strikes_and_the_enemy_whose_strike_took_the_last_of_it()
    {
        using var place = new EnemyPlace();
        place.Player._canTriggerGate = false;
        for (int i = 0; i < 3; i++)
        {
            // The enemies stand 10, 16 and 22 units ahead, one behind the other.
            var enemy = place.Take(ahead: 10f + 6f * i);
            enemy.Power = enemy.MaxPower = 90f;
        }
        AssertShown(place.Run, LossCause.Health);
        var player = place.Player;
        // The exact number of strikes is left open; the expected sentence below is built from the
        // count the player recorded.
        Assert.True(player.EnemyHits >= 2, $"{player.EnemyHits} strikes");
        // The lower bound also rejects NaN, which .NET sorts below other floats and for which the
        // sentence names no last enemy.
        Assert.InRange(player.LastHitPower, 1f, 90f);
        // The empty first sword's health: the slots' bases 2 + 4 + 2.
        Assert.Equal(GameOverState.HealthDetail(player.EnemyHits, 8f, player.LastHitPower, player.Damage), Screen(place.Run).DetailText!.Value);
        Assert.Contains("took your 8 health", Screen(place.Run).DetailText!.Value);
    }

    /// <summary>
    /// Power 7.5 is written as 8, one hit takes the singular, and a NaN power leaves only the first
    /// sentence.
    /// </summary>
    [Theory]
    [InlineData(2, 10f, 12f, 10f, "2 enemy hits took your 10 health.\nThe last: an enemy of power 12,\ntoo strong for your damage 10.")]
    [InlineData(1, 40f, 7.5f, 15f, "1 enemy hit took your 40 health.\nThe last: an enemy of power 8,\nweaker than your damage 15.")]
    [InlineData(3, 10f, float.NaN, 10f, "3 enemy hits took your 10 health.")]
    // At a tie the sword wins, so the last enemy was not too strong.
    [InlineData(1, 10f, 10f, 10f, "1 enemy hit took your 10 health.\nThe last: an enemy of power 10,\nweaker than your damage 10.")]
    public void The_health_detail_counts_the_hits_and_names_the_last_enemys_power(int hits, float max, float power, float damage, string text) =>
        Assert.Equal(text, GameOverState.HealthDetail(hits, max, power, damage));

    [Fact]
    public void A_strike_lights_the_edge_it_came_from_and_shows_the_health_it_took()
    {
        using var place = new EnemyPlace();
        var stats = place.Run.Game.RunStats!;
        // Far more health than the 5 the first strike takes, so the strikes do not end the run
        // before the display is read.
        place.Run.Game.HealthBar!._currentHealth = 1000f;
        var enemy = place.Take(ahead: 30f, x: -1.3f);
        place.Player.HitEnemy(enemy);
        Assert.Equal((1f, 0f), (stats.LeftFlash, stats.RightFlash));
        Assert.Equal("-5", stats.HealthLostValue);
        // The first flash must be out before the next strike, or its left edge would spoil the
        // check for a right-only flash.
        place.Run.Seconds(RunStats.HitFlashSeconds + 0.1f);
        Assert.Equal(0f, stats.LeftFlash);
        enemy.Transform.Position = place.RunnerPosition + new System.Numerics.Vector3(1.3f, 0f, 30f);
        place.Player.HitEnemy(enemy);
        Assert.Equal((0f, 1f), (stats.LeftFlash, stats.RightFlash));
        place.Run.Seconds(RunStats.HitFlashSeconds + 0.1f);
        // Straight ahead lights both edges.
        enemy.Transform.Position = place.RunnerPosition + new System.Numerics.Vector3(0f, 0f, 30f);
        place.Player.HitEnemy(enemy);
        Assert.Equal((1f, 1f), (stats.LeftFlash, stats.RightFlash));
        // The lost amount has its own display time, counted here from the third strike.
        place.Run.Seconds(RunStats.ChangeSeconds + 0.2f);
        Assert.Equal("", stats.HealthLostValue);
    }

    [Fact]
    public void A_new_run_forgets_the_last_loss()
    {
        using var place = new RunScenePlace();
        place.StartRun();
        // Called directly, with no block on the runner's way, GameOver still records PowerBlock as
        // the cause.
        place.Game.Player!.GameOver();
        AssertShown(place, LossCause.PowerBlock);
        place.Game.SwitchState(GameStateName.Loadout);
        place.Host.Step();
        Assert.Equal(LossCause.None, place.Game.Player!.LossCause);
        Assert.Equal(0, place.Game.Player!.EnemyHits);
    }
}
