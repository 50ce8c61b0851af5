/*
 * Lets the runner carry the blade into an enemy and checks what the hit does, then shatters single
 * pieces of armour to see how they come apart. In the first two tests nothing calls Cut or
 * JumpBack: the scene is stepped until the enemy leaves the live list or loses power, so the
 * collision itself is under test. The other two call Shatter directly on an enemy far ahead and
 * follow the pieces over time.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Combat;

/// <summary>The weapon meets enemies on the real track: kill or knock-back by power, and armour lost by thresholds.</summary>
[Collection("Scene")]
public sealed class EnemyHitTests
{
    [Fact]
    public void An_enemy_as_strong_as_the_players_damage_is_killed_by_the_blade_and_pays_its_coins()
    {
        using var place = new EnemyPlace();
        var enemy = place.Take(ahead: 12f);
        // Power equal to the damage is the weakest case that must still kill. Coins come from the
        // base power, so this change leaves the reward alone.
        enemy.Power = enemy.MaxPower = place.Player.Damage;
        int coins = TrellanEngine.Scripts.Managers.DataManager.Instance.Coins;

        // Leaving the live list is the sign of the kill; the limit of 120 steps makes a miss fail
        // instead of running on.
        Assert.True(place.Run.Host.StepUntil(() => !place.Run.Levels.Enemies.Contains(enemy), 120), "the blade reaches the enemy");
        // No swipe: the kill impales it on the blade.
        Assert.Contains(enemy, place.Sword.EnemiesOnSword);
        Assert.Equal(coins + enemy.CoinValue, TrellanEngine.Scripts.Managers.DataManager.Instance.Coins);
        Assert.Empty(place.Run.Errors);
    }

    [Fact]
    public void A_stronger_enemy_is_knocked_back_and_loses_only_the_armour_whose_threshold_it_fell_below()
    {
        using var place = new EnemyPlace();
        // The total of 100 is below the enemy's 300, so the hit cannot kill, and it leaves exactly
        // 200.
        place.Player._baseDamage = 80; // 100 with the fresh sword's 20
        var enemy = place.Take(ahead: 14f);
        var helmet = enemy.Armors[0];
        var plate = enemy.Armors[1];
        helmet.SetStatus(enemy, true);
        plate.SetStatus(enemy, true);
        // 60 base, 1 x 60 for the helmet, 3 x 60 for the plate.
        Assert.Equal((300f, 300f), (enemy.Power, enemy.MaxPower));
        float z = enemy.Transform.Position.Z;

        Assert.True(place.Run.Host.StepUntil(() => enemy.Power < 300f, 120), "the blade reaches the enemy");
        // One hit only: the blade, long and swinging, would catch the enemy again on its way back.
        place.Sword.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(200f, enemy.Power);
        // 300 - 60 = 240 > 200: the helmet's share is gone; 240 - 180 = 60 < 200: the plate holds.
        Assert.True(helmet.Shattered);
        Assert.Null(helmet.Transform.Parent);
        Assert.False(plate.Shattered);
        // Armour that holds stays attached to its bone, here the spine, while the lost helmet has
        // no parent.
        Assert.Same(enemy.RigidBodies[EnemySkeleton.Spine].SceneObject, plate.Transform.Parent!.SceneObject);
        Assert.Contains(enemy, place.Run.Levels.Enemies);
        Assert.Equal("JumpBack", enemy.EnemyAnimator!.CurrentState);
        // The bar is still full because 200 is above the base of 60.
        Assert.Equal(1f, enemy._fillImage!.FillAmount);

        // Busy until it lands 4 ahead (0.75 s), then it stands again (and may strike at once).
        place.Run.Seconds(0.7f);
        // IsAttacked also marks the knock-back, so it is true here although the enemy has not
        // struck.
        Assert.True(enemy.IsAttacked);
        Assert.True(place.Run.Host.StepUntil(() => !enemy.IsAttacked, 10), "it lands");
        // The landing spot is counted from where the enemy stood before the hit, not from the
        // player.
        Assert.Equal(z + 4f, enemy.Transform.Position.Z, 3);
        Assert.Equal(1f, enemy.Transform.Position.Y, 3);
        Assert.Equal("Idle", enemy.EnemyAnimator.CurrentState);
        Assert.Equal(EnemyType.Stand, enemy.EnemyType);
        Assert.Empty(place.Run.Errors);
    }

    [Fact]
    public void A_shattered_chest_plate_breaks_into_its_fragments_that_fly_apart()
    {
        using var place = new EnemyPlace();
        var enemy = place.Take(ahead: 40f);
        var plate = enemy.Armors[1];
        plate.SetStatus(enemy, true);
        plate.Shatter();
        var helper = plate.ShatterHelper!;
        Assert.True(helper.FragmentContainer!.ActiveSelf);
        // Taken straight after Shatter and before any step, so these are the places the fragments
        // start from.
        var start = new List<Vector3>();
        foreach (var f in plate.Fragments) start.Add(f.Transform.Position);
        place.Run.Seconds(0.3f);
        var centre = plate.Transform.Position;
        for (int i = 0; i < plate.Fragments.Count; i++)
        {
            var now = plate.Fragments[i].Transform.Position;
            // Each fragment has to travel, not just their average, so one stuck in place fails the
            // test.
            Assert.True(Vector3.Distance(now, start[i]) > 0.3f, $"fragment {i} moved {Vector3.Distance(now, start[i])}");
        }
        Assert.Equal(8, plate.Fragments.Count);
        // The fragments stand in for the plate, so the whole mesh must no longer be drawn over
        // them.
        Assert.False(plate.GetComponent<MeshRenderer>()!.Enabled);
        _ = centre;
    }

    [Fact]
    public void A_helmet_falls_off_whole()
    {
        using var place = new EnemyPlace();
        var enemy = place.Take(ahead: 40f);
        var helmet = enemy.Armors[0];
        helmet.SetStatus(enemy, true);
        // The height on the head is the mark for both checks: above it after 0.2 seconds, below it
        // after 2.2.
        var y = helmet.Transform.Position.Y;
        helmet.Shatter();
        place.Run.Seconds(0.2f);
        Assert.True(helmet.Transform.Position.Y > y, "it pops up first");
        place.Run.Seconds(2f);
        Assert.True(helmet.Transform.Position.Y < y, "then falls");
        // Unlike the plate, the helmet keeps its own mesh visible and falls as a single body,
        // which therefore must not be kinematic.
        Assert.True(helmet.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(helmet.ShatterHelper!.MainRigidBody!.IsKinematic);
    }
}
