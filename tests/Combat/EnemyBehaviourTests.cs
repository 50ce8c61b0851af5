/*
 * Puts pooled enemies into a running scene and checks how they act, what they wear and what is
 * left of them. Nearly all the tests build their own EnemyPlace, disposed at the end, take enemies
 * at a set distance ahead, force the fields they need, then advance the run with Step, StepUntil
 * or Seconds before reading the outcome. An enemy destroyed through its PoolableObject can come
 * back from a later Take, so traces of an earlier life matter. The Scene collection keeps xUnit
 * from running its classes in parallel with each other.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Combat;

/// <summary>What an enemy does on its own: set-up, strike and leap distances, freezing, landing, armour rolls.</summary>
[Collection("Scene")]
public sealed class EnemyBehaviourTests
{
    /// <summary>
    /// The edge of the strike distance is inclusive: at exactly _attackDistance the enemy strikes,
    /// a hundredth of a unit farther out it stays idle.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void A_standing_enemy_strikes_once_the_player_is_within_its_distance(float beyond, bool strikes)
    {
        using var place = new EnemyPlace();
        var enemy = place.Take(ahead: 40f);
        place.Run.Game.Player!.CharacterController!.SetMovement(false);
        place.Run.Host.Step();
        var player = place.Player.Transform.Position;
        // Points from the player to a spot one unit ahead at road height. As a unit vector it
        // makes the full 3D distance, height included, equal to the number it is multiplied by.
        var toEnemy = Vector3.Normalize(new Vector3(0f, RunTuning.RoadTop - player.Y, 1f));
        enemy.Transform.Position = player + toEnemy * (enemy._attackDistance + beyond);
        // Called directly, with no step in between, so nothing moves either of them off the edge
        // being tested.
        enemy.AttackToPlayer();
        Assert.Equal(strikes, enemy.IsAttacked);
        Assert.Equal(strikes ? "Attack" : "Idle", enemy.EnemyAnimator!.CurrentState);
    }

    [Fact]
    public void A_frozen_runner_neither_moves_nor_leaps_even_with_the_player_beside_it()
    {
        using var place = new EnemyPlace();
        var enemy = place.Take(EnemyType.Run, ahead: 30f);
        enemy.Freeze();
        var at = enemy.Transform.Position;
        enemy.Transform.Position = place.Player.Transform.Position + new Vector3(0f, 0f, 2f);
        // Read again after the move, so that the half second is measured from the spot beside the
        // player.
        at = enemy.Transform.Position;
        place.Run.Seconds(0.5f);
        Assert.Equal(at, enemy.Transform.Position);
        Assert.False(enemy.IsAttacked);
    }

    [Fact]
    public void A_runner_runs_at_the_player_leaps_over_and_on_landing_leaves_the_live_enemies()
    {
        // Seed 2: no hole on level 1's first roads, where the runner goes while the enemy is in the air.
        using var place = new EnemyPlace(seed: 2);
        var enemy = place.Take(EnemyType.Run, ahead: 40f, x: 1.3f);
        // As strong as the fresh sword: a runner the blade reaches over the lane is impaled, not knocked back.
        enemy.Power = enemy.MaxPower = place.Player.Damage;
        float z = enemy.Transform.Position.Z;
        place.Run.Seconds(0.5f);
        Assert.True(enemy.Transform.Position.Z < z - 1f, "it runs toward the player");
        Assert.True(place.Run.Host.StepUntil(() => enemy.IsAttacked, 300), "it leaps");
        Assert.Equal("Jump", enemy.EnemyAnimator!.CurrentState);
        float distance = Vector3.Distance(place.Player.Transform.Position, enemy.Transform.Position);
        // The leap starts in the first step that finds the player within _jumpDistance, so the gap
        // can be only a little under it; half a unit allows for the ground covered in one step.
        Assert.InRange(distance, enemy._jumpDistance - 0.5f, enemy._jumpDistance);
        Assert.Contains(enemy, place.Run.Levels.Enemies);
        place.Run.Seconds(5.1f);
        // Landing takes the enemy off the live list but leaves its object switched on, so the two
        // are checked apart.
        Assert.DoesNotContain(enemy, place.Run.Levels.Enemies);
        Assert.True(enemy.SceneObject.ActiveInHierarchy, "it stays where it landed");
    }

    [Fact]
    public void Set_up_gives_a_fresh_life_after_an_impaled_death()
    {
        using var place = new EnemyPlace(level: 3);
        var enemy = place.Take(ahead: 30f);
        // The first life is left as untidy as possible: armour on, body limp on the blade, sword
        // dropped. Each of these has to be undone by the next set-up.
        enemy.Armors[0].SetStatus(enemy, true);
        place.Swipe(0f, 0f);
        enemy.Cut(place.Sword);
        place.Run.Seconds(0.5f);
        enemy.PoolableObject!.Destroy();

        var again = place.Take(EnemyType.Jump, ahead: 30f);
        // The checks below mean something only if the pool hands back the very same enemy.
        Assert.Same(enemy, again);
        Assert.Null(again.Transform.Parent);
        Assert.True(again.EnemyAnimator!.Enabled);
        Assert.Equal(1f, again.EnemyAnimator.Speed);
        Assert.Equal("JumpIdle", again.EnemyAnimator.CurrentState);
        Assert.All(again.RigidBodies, rb => Assert.True(rb.IsKinematic));
        Assert.Equal("HandR", again.Sword!.Transform.Parent!.Name);
        Assert.True(again.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.All(again.Armors, a => Assert.False(a.Shattered));
        Assert.All(again.Armors, a => Assert.Equal(a.Enabled, a.SceneObject.ActiveSelf));
        // Which armour the new life wears can vary, so the expected power is worked out from what
        // is actually enabled.
        Assert.Equal(again.StartPower + Worn(again), again.Power);
        Assert.Empty(place.Run.Errors);
    }

    [Fact]
    public void Below_its_first_level_an_armour_is_never_worn()
    {
        using var place = new EnemyPlace(level: 1);
        // Armour is drawn by chance, so one bare enemy would prove little; forty draws are made,
        // each enemy going back to the pool before the next.
        for (int i = 0; i < 40; i++)
        {
            var enemy = place.Take(ahead: 30f);
            Assert.All(enemy.Armors, a => Assert.False(a.Enabled));
            Assert.Equal(enemy.StartPower, enemy.Power);
            enemy.PoolableObject!.Destroy();
        }
    }

    [Fact]
    public void Worn_armour_adds_its_shares_to_the_power_and_the_bar_shows_full_until_the_power_drops_below_base()
    {
        using var place = new EnemyPlace(level: 1);
        var enemy = place.Take(ahead: 30f);
        foreach (var a in enemy.Armors) a.SetStatus(enemy, true);
        enemy.SetPowerText();
        var bar = enemy._fillImage!;
        // 60 base and 1, 3 and 4 times it for the helmet, the plate and the shoulder guards.
        Assert.Equal(540f, enemy.MaxPower);
        Assert.Equal(1f, bar.FillAmount);
        Assert.Equal(1f, enemy.EnemyAnimator!.GetLayerWeight(EnemyPoses.HelmetLayer));
        Assert.Equal(1f, enemy.EnemyAnimator.GetLayerWeight(EnemyPoses.PlateLayer));
        // Half of the base 60, hence a bar at 0.5. The bar is measured against the base and not
        // against MaxPower, which would give 30 / 540. SetPowerText has to follow the change for
        // the bar to show it.
        enemy.Power = 30f;
        enemy.SetPowerText();
        Assert.Equal(0.5f, bar.FillAmount);
        enemy.Armors[1].Shatter();
        Assert.Equal(0f, enemy.EnemyAnimator.GetLayerWeight(EnemyPoses.PlateLayer));
    }

    [Fact]
    public void Removing_an_enemy_puts_its_light_out_and_spares_it_from_freezing_all_the_live_ones()
    {
        using var place = new EnemyPlace();
        var levels = place.Run.Levels;
        var kept = place.Take(ahead: 30f);
        var removed = place.Take(ahead: 34f);
        levels.AddEnemy(kept);
        levels.AddEnemy(removed);
        removed.SetLightStatus(true);
        // Long enough for the light to reach full, so that the later zero comes from the removal.
        place.Run.Seconds(0.6f);

        levels.RemoveEnemy(removed);
        Assert.DoesNotContain(removed, levels.Enemies);
        Assert.Contains(kept, levels.Enemies);
        // Freezing goes by the live list, so an enemy taken off it beforehand is passed over.
        levels.FreezeAllEnemy();
        Assert.True(kept.IsFrozen);
        Assert.False(removed.IsFrozen);
        place.Run.Seconds(0.6f);
        Assert.Equal(0f, removed.AreaLight!.Intensity, 3);

        // One no longer on the list still has its light put out.
        removed.SetLightStatus(true);
        place.Run.Seconds(0.6f);
        levels.RemoveEnemy(removed);
        place.Run.Seconds(0.6f);
        Assert.Equal(0f, removed.AreaLight.Intensity, 3);
    }

    [Fact]
    public void The_light_fades_on_and_off_in_real_time()
    {
        using var place = new EnemyPlace();
        var enemy = place.Take(ahead: 30f);
        // At this scale 0.6 seconds of real time are only 0.03 of game time, so a fade that
        // followed game time would have barely begun when the light is read.
        place.Run.Scene.Time.TimeScale = 0.05f;
        enemy.SetLightStatus(true);
        place.Run.Seconds(0.6f);
        Assert.Equal(Enemy.LightOnIntensity, enemy.AreaLight!.Intensity, 3);
        enemy.SetLightStatus(false);
        place.Run.Seconds(0.6f);
        Assert.Equal(0f, enemy.AreaLight.Intensity, 3);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 14.9 / 5 = 2.98 still pays 2, and 4 / 5 = 0.8 pays
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(14f, 2)]
    [InlineData(14.9f, 2)]
    [InlineData(4f, 0)]
    [InlineData(10f, 2)]
    public void A_kill_pays_the_whole_part_of_the_base_power_divided_by_five(float startPower, int coins)
    {
        // The coin value needs only the base power, so a bare component does without a scene run.
        var enemy = new SceneObject("Enemy").AddComponent<Enemy>();
        enemy._startPower = startPower;
        Assert.Equal(coins, enemy.CoinValue);
    }

    [Fact]
    public void Entering_the_loadout_leaves_no_enemy_piece_in_the_scene()
    {
        using var place = new EnemyPlace(level: 12);
        // One impaled, one with its armour knocked off, one flung, one sliced.
        var impaled = place.Take(ahead: 30f);
        var armoured = place.Take(ahead: 32f, x: 1.3f);
        var flung = place.Take(ahead: 34f, x: -1.3f);
        var sliced = place.Take(ahead: 36f);
        foreach (var a in armoured.Armors) a.SetStatus(armoured, true);
        place.Swipe(0f, 0f);
        impaled.Cut(place.Sword);
        flung.Cut(place.Sword);
        place.Run.Seconds(0.3f);
        // A full diagonal drag clears the blade of both enemies. One of them is then cut again
        // with a zero swipe, so that an impaled and a flung enemy exist side by side.
        place.Drag(1f, 1f);
        place.Run.Host.Step(3);
        place.Swipe(0f, 0f);
        impaled.Cut(place.Sword);
        place.Swipe(1f, 0.2f);
        sliced.Cut(place.Sword);
        armoured.JumpBack();
        foreach (var a in armoured.Armors) a.Shatter();
        place.Run.Seconds(0.5f);
        // Proves there is debris to clear; without it the empty checks after the switch could pass
        // for nothing.
        Assert.NotEmpty(place.Active<ShatterHelper>());
        Assert.Contains(place.Active<SliceablePart>(), p => p.SlicedCount > 0);

        place.Run.Game.SwitchState(GameStateName.Loadout);
        // The clearing is given two steps to finish before the scene is searched.
        place.Run.Host.Step(2);
        Assert.Empty(place.Active<Enemy>());
        Assert.Empty(place.Active<Armor>());
        Assert.Empty(place.Active<EnemySword>());
        Assert.Empty(place.Active<ShatterHelper>());
        Assert.Empty(place.Active<EnemyFigureAnimator>());
        Assert.All(place.Run.Scene.Roots, r => Assert.DoesNotContain("Shard", r.Name));
        Assert.DoesNotContain(place.Active<SliceablePart>(), p => p.SlicedCount > 0);
        Assert.Empty(place.Run.Errors);
    }

    /// <summary>
    /// The thresholds count down from the maximum: 540 - 60 = 480, 480 - 180 = 300, 300 - 240 = 60.
    /// A piece goes only when the power is strictly below its threshold, so 300 sheds one piece and
    /// 299 sheds two.
    /// </summary>
    [Theory]
    // All armour worn: 540 in all; the pieces in order take 60, 180 and 240 of it.
    [InlineData(480f, 0)]
    [InlineData(479f, 1)]
    [InlineData(300f, 1)]
    [InlineData(299f, 2)]
    [InlineData(60f, 2)]
    [InlineData(59f, 3)]
    public void A_hit_knocks_off_only_the_armour_whose_share_the_power_has_fallen_below(float powerAfterHit, int shed)
    {
        using var place = new EnemyPlace(level: 1);
        var enemy = place.Take(ahead: 30f);
        foreach (var a in enemy.Armors) a.SetStatus(enemy, true);
        Assert.Equal(new[] { 1, 3, 4 }, enemy.Armors.Select(a => a.HealthMultiplier));
        Assert.Equal(540f, enemy.MaxPower);
        // JumpBack takes the player's damage off the power, so it is added here first to land on
        // the wanted value. MaxPower stays at 540, and the thresholds with it.
        enemy.Power = powerAfterHit + Enemy.PlayerDamageNow();
        enemy.JumpBack();
        Assert.Equal(powerAfterHit, enemy.Power, 3);
        // Pieces are lost from the front of the list: with two shed, the helmet and the plate are
        // gone and the shoulder guards hold.
        for (int i = 0; i < enemy.Armors.Count; i++)
            Assert.Equal(i < shed, enemy.Armors[i].Shattered);
    }

    /// <summary>
    /// Sums the power that the enabled armour adds, each piece giving the base times its
    /// multiplier. With a base of 60, a helmet (1) and a plate (3) give 60 + 180 = 240; bare
    /// enemies give 0.
    /// </summary>
    private static float Worn(Enemy e)
    {
        float sum = 0f;
        foreach (var a in e.Armors) if (a.Enabled) sum += e.StartPower * a.HealthMultiplier;
        return sum;
    }
}
