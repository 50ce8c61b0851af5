/*
 * Kills enemies with chosen swipes and follows the bodies until they return to the pool or vanish.
 * Swipe sets the stroke that the next Cut goes by, so it has to come first; Drag feeds a stroke
 * through the input over the following steps, and that is what shakes impaled enemies off the
 * blade. Several tests slow the time scale to tell waits in real time from motion in game time.
 * Most end by checking that the run logged no errors.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Combat;

/// <summary>How a kill goes: impaled by a slow swipe, lined up along the blade, flung off by a fast diagonal one.</summary>
[Collection("Scene")]
public sealed class EnemyKillTests
{
    /// <summary>
    /// The length of the swipe decides, not its single parts: (0.06, -0.079) is about 0.099 long
    /// and impales, while exactly 0.1 already slices.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.06f, -0.079f, true)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0f, -0.1f, false)]
    [InlineData(1f, 1f, false)]
    public void A_swipe_shorter_than_a_tenth_impales_and_any_other_slices(float x, float y, bool impaled)
    {
        using var place = new EnemyPlace();
        var enemy = place.Take();
        place.Swipe(x, y);
        enemy.Cut(place.Sword);

        Assert.Equal(impaled, place.Sword.EnemiesOnSword.Contains(enemy));
        Assert.DoesNotContain(enemy, place.Run.Levels.Enemies);
        if (impaled)
        {
            Assert.True(enemy.Transform.IsChildOf(place.Sword.Transform));
            Assert.False(enemy.EnemyAnimator!.Enabled);
            Assert.True(enemy.HipRigidBody!.IsKinematic);
            // Only the hip is held by the blade; the other bodies are left to physics, so the
            // figure dangles from it.
            Assert.All(enemy.RigidBodies, rb => Assert.True(rb == enemy.HipRigidBody || !rb.IsKinematic));
            Assert.Null(enemy.Sword!.Transform.Parent);
            // The dropped sword falls.
            float swordY = enemy.Sword.Transform.Position.Y;
            place.Run.Seconds(0.3f);
            Assert.True(enemy.Sword.Transform.Position.Y < swordY - 0.2f, $"sword from {swordY} to {enemy.Sword.Transform.Position.Y}");
        }
        else
        {
            // Cut in two along the swipe: the cutting plane turned to the swipe angle, two pieces, the enemy pooled.
            var angle = MathF.Atan2(y, x) * 180f / MathF.PI + 180f;
            // The half turn is added to the swipe's own angle: (1, 1) gives 45 + 180 = 225
            // degrees. The plane's up axis then stands at right angles to the swipe, so the cut
            // runs along it.
            var normal = Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(0f, 0f, angle));
            Assert.True(Vector3.Distance(normal, enemy._cutterTransform!.Up) < 1e-4f);
            // The pieces are objects of their own, so the enemy can go back to the pool at once.
            Assert.False(enemy.SceneObject.ActiveInHierarchy);
            var pieces = place.Active<SliceablePart>().FindAll(p => p.SlicedCount == 1);
            Assert.Equal(2, pieces.Count);
            Assert.All(pieces, p => Assert.Equal(SliceableType.Enemy, p.SliceableType));
            Assert.All(pieces, p => Assert.Equal("Sliceable", p.SceneObject.LayerName));
            // The kill counts toward the super power: a twentieth of the meter on level 1.
            Assert.Equal(1f / 20f, place.Run.Game.SuperPower!._fillAmount, 4);
        }
        Assert.Empty(place.Run.Errors);
    }

    [Fact]
    public void A_kill_without_a_weapon_always_slices()
    {
        using var place = new EnemyPlace();
        var enemy = place.Take();
        // With a weapon this zero swipe would impale; with none there is no blade to hang from.
        place.Swipe(0f, 0f);
        enemy.Cut(null);
        Assert.Empty(place.Sword.EnemiesOnSword);
        Assert.DoesNotContain(enemy, place.Run.Levels.Enemies);
    }

    [Fact]
    public void Three_impaled_enemies_slide_to_blade_places_one_two_and_three_in_real_time_even_in_slow_motion()
    {
        using var place = new EnemyPlace();
        var enemies = new[] { place.Take(ahead: 20f), place.Take(ahead: 22f, x: -1.3f), place.Take(ahead: 24f, x: 1.3f) };
        place.Run.Scene.Time.TimeScale = 0.05f;
        place.Swipe(0f, 0f);
        foreach (var e in enemies) e.Cut(place.Sword);
        // A quarter of a second here is only 0.0125 of game time, so a slide that followed the
        // time scale would still be near its start.
        place.Run.Seconds(0.25f);

        for (int i = 0; i < 3; i++)
        {
            // Blade places are world units along the blade from the grip, in the weapon's frame.
            var local = place.Sword.BladeHolder().InverseTransformPoint(enemies[i].Transform.Position);
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, i + 1), local) < 1e-3f, $"enemy {i} at {local}");
            // The hip has to sit on the enemy's own origin, or the body would hang beside its
            // place on the blade.
            Assert.True(enemies[i].HipRigidBody!.Transform.LocalPosition.Length() < 1e-3f);
        }
        // The list keeps the order of the kills, and that order gives the places.
        Assert.Equal(enemies, place.Sword.EnemiesOnSword);
    }

    [Fact]
    public void An_impaled_enemy_hangs_from_the_blade_in_one_piece_while_the_runner_runs_on()
    {
        using var place = new EnemyPlace();
        var enemy = place.Take(ahead: 20f);
        place.Swipe(0f, 0f);
        enemy.Cut(place.Sword);
        place.Run.Seconds(1.5f);
        var bodies = enemy.RigidBodies;
        // Each body is measured against its parent bone, the first one excepted. A joint that tore
        // or stretched while the blade moved would show up as a wide gap.
        for (int i = 1; i < bodies.Count; i++)
        {
            var bone = bodies[i].Transform;
            float gap = Vector3.Distance(bone.Position, bone.Parent!.Position);
            Assert.True(gap < 0.65f, $"{bone.Name} is {gap} from {bone.Parent.Name}");
        }
        var blade = place.Sword.BladeHolder();
        Assert.True(Vector3.Distance(enemy.HipRigidBody!.Transform.Position, blade.TransformPoint(Vector3.UnitZ)) < 0.05f);
        // The places are given in world units, which holds only while the blade's frame has a
        // scale of 1 along its length.
        Assert.Equal(1f, blade.LossyScale.Z, 3);
    }

    /// <summary>
    /// The length has to exceed what one axis can give: a full sideways swipe is 1 long and leaves
    /// the enemies on, and so does 1.281.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, true)]   // about 1.345
    [InlineData(1f, 0.8f, false)]  // about 1.281
    [InlineData(1f, 0f, false)]
    public void Only_a_fast_diagonal_swipe_flings_the_impaled_enemies_off(float x, float y, bool flung)
    {
        using var place = new EnemyPlace();
        var enemies = new[] { place.Take(ahead: 20f), place.Take(ahead: 22f) };
        place.Swipe(0f, 0f);
        foreach (var e in enemies) e.Cut(place.Sword);
        // Time for both enemies to settle in their places before the drag begins.
        place.Run.Seconds(0.3f);
        place.Drag(x, y);
        place.Run.Host.Step(2);
        var input = TrellanEngine.Scripts.Managers.InputManager.Instance;
        // Confirms that the drag arrived as intended, so that a failure below speaks of the blade
        // and not of the input.
        Assert.Equal(x, input.TouchX, 4);
        Assert.Equal(y, input.TouchY, 4);
        place.Run.Host.Step();

        Assert.Equal(flung ? 0 : 2, place.Sword.EnemiesOnSword.Count);
        foreach (var e in enemies)
        {
            Assert.Equal(flung, e.Transform.Parent == null);
            Assert.Equal(flung, !e.HipRigidBody!.IsKinematic);
        }
        // The rest concerns thrown bodies only.
        if (!flung) return;
        var z = enemies[0].HipRigidBody!.Transform.Position.Z;
        place.Run.Seconds(0.2f);
        Assert.True(enemies[0].HipRigidBody!.Transform.Position.Z > z + 1f, "thrown forward");
        // Ten seconds of real time on the road, half a second shrinking, then back in the pool.
        place.Run.Seconds(9.5f);
        // About 9.7 seconds after the fling the wait is still on; by about 10.9 both the wait and
        // the shrinking, 10.5 together, are over.
        Assert.True(enemies[0].SceneObject.ActiveInHierarchy);
        place.Run.Seconds(1.2f);
        Assert.All(enemies, e => Assert.False(e.SceneObject.ActiveInHierarchy));
        Assert.Empty(place.Run.Errors);
    }

    [Theory]
    [InlineData(1f, 0.95f)]
    [InlineData(-1f, 0.95f)]
    [InlineData(1f, -0.95f)]
    [InlineData(-1f, -0.95f)]
    [InlineData(0.85f, -1f)]   // the impulse is in proportion to the swipe, not only its sign
    public void The_fling_throws_the_enemy_the_way_of_the_swipe(float x, float y)
    {
        using var place = new EnemyPlace();
        var enemy = place.Take(ahead: 20f);
        place.Swipe(0f, 0f);
        enemy.Cut(place.Sword);
        place.Run.Seconds(0.3f);
        place.Drag(x, y);
        // Steps one frame at a time and stops at the release, so the velocity is read before
        // gravity or a collision can alter it. Four frames are the limit.
        for (int frame = 0; frame < 4 && enemy.Transform.Parent != null; frame++) place.Run.Host.Step();
        Assert.Null(enemy.Transform.Parent);
        var input = TrellanEngine.Scripts.Managers.InputManager.Instance;
        Assert.Equal(x, input.TouchX, 3);
        Assert.Equal(y, input.TouchY, 3);
        // Read in the frame of the fling, before a physics step: the hip was still, so its velocity is the impulse
        // over its mass, 100 per unit of swipe sideways and up or down, and 100 to 300 forward.
        var hip = enemy.HipRigidBody!;
        var v = hip.Velocity * hip.Mass;
        // For the swipe (0.85, -1) this asks for 85 sideways and -100 up, which an impulse built
        // from signs alone would miss.
        Assert.True(MathF.Abs(v.X - 100f * x) < 0.5f && MathF.Abs(v.Y - 100f * y) < 0.5f, $"swipe ({x}, {y}): impulse {v}");
        Assert.InRange(v.Z, 100f - 0.5f, 300f + 0.5f);
        // And it flies off that way.
        var from = hip.Transform.Position;
        place.Run.Seconds(0.1f);
        var moved = hip.Transform.Position - from;
        Assert.True(MathF.Sign(moved.X) == MathF.Sign(x) && MathF.Sign(moved.Y) == MathF.Sign(y) && moved.Z > 0f, $"swipe ({x}, {y}): moved {moved}");
        Assert.Empty(place.Run.Errors);
    }

    [Theory]
    [InlineData("cut pieces")]
    [InlineData("flung enemy")]
    public void What_a_kill_leaves_on_the_road_waits_ten_seconds_of_real_time_even_in_slow_motion(string leftover)
    {
        using var place = new EnemyPlace();
        place.Run.KeepPassedPieces();
        var left = new List<SceneObject>();
        if (leftover == "cut pieces")
        {
            var enemy = place.Take(ahead: 20f);
            place.Swipe(1f, 1f);
            enemy.Cut(place.Sword);
            // Gathered now, because the pieces are later followed by reference even after they may
            // have been destroyed.
            left.AddRange(place.Active<SliceablePart>().FindAll(p => p.SlicedCount == 1).Select(p => p.SceneObject));
            Assert.Equal(2, left.Count);
        }
        else
        {
            var enemy = place.TakeFlung(1f, 0.9f);
            Assert.Null(enemy.Transform.Parent);
            left.Add(enemy.SceneObject);
        }
        // Slowed only after the kill. The 9.7 seconds below are then under half a second of game
        // time, so a wait in game time would not end within this test.
        place.Run.Scene.Time.TimeScale = 0.05f;
        var whole = left.Select(o => o.Transform.LocalScale.X).ToList();

        place.Run.Seconds(9.7f);
        // A thousandth of leeway keeps rounding from passing for shrinking.
        for (int i = 0; i < left.Count; i++)
            Assert.True(left[i].ActiveInHierarchy && left[i].Transform.LocalScale.X > whole[i] * 0.999f, $"{left[i].Name} still whole");
        // Brings the total to 10.3 seconds, just past the wait. In slow motion the shrinking has
        // hardly started, so any loss beyond a thousandth counts, as does a piece already
        // destroyed.
        place.Run.Seconds(0.6f);
        // The shrinking itself follows game time; that it has begun shows the wait is over.
        for (int i = 0; i < left.Count; i++)
            Assert.True(left[i].IsDestroyed || left[i].Transform.LocalScale.X < whole[i] * 0.999f, $"{left[i].Name} shrinking");
        Assert.Empty(place.Run.Errors);
    }

    [Fact]
    public void A_flung_enemy_that_already_lives_again_is_not_shrunk_by_its_old_removal()
    {
        using var place = new EnemyPlace();
        var enemy = place.TakeFlung(1f, 1f);
        Assert.Empty(place.Sword.EnemiesOnSword);
        // Back to the pool while the removal set off by the fling is still pending, then straight
        // into a new life.
        enemy.PoolableObject!.Destroy();
        var again = place.Take(ahead: 60f);
        Assert.Same(enemy, again);
        // Longer than the 10.5 seconds of the old wait and shrinking, so a removal that still held
        // on to this enemy would have shown itself.
        place.Run.Seconds(11f);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
    }

    [Fact]
    public void An_impaled_enemy_that_is_destroyed_leaves_the_blade_cleanly()
    {
        using var place = new EnemyPlace();
        var gone = place.Take(ahead: 20f);
        var kept = place.Take(ahead: 22f);
        place.Swipe(0f, 0f);
        gone.Cut(place.Sword);
        kept.Cut(place.Sword);
        place.Run.Seconds(0.3f);
        // Destroys the object itself instead of returning it to the pool, while it still hangs on
        // the blade next to another.
        gone.SceneObject.Destroy();
        place.Run.Host.Step();
        // The fling has to work through the blade's list despite the destroyed enemy and still
        // release the living one.
        place.Drag(1f, 1f);
        place.Run.Host.Step(3);
        Assert.Empty(place.Sword.EnemiesOnSword);
        Assert.Null(kept.Transform.Parent);
        // Clearing a blade that is already empty must do nothing and log no error.
        place.Sword.RemoveEnemiesOnSword();
        Assert.Empty(place.Run.Errors);
    }

    [Fact]
    public void The_super_power_clearing_the_blade_sends_every_impaled_enemy_back_to_its_pool()
    {
        using var place = new EnemyPlace();
        var enemies = new[] { place.Take(ahead: 20f), place.Take(ahead: 22f) };
        place.Swipe(0f, 0f);
        foreach (var e in enemies) e.Cut(place.Sword);
        // Takes effect within the call: the enemies are off the blade, switched off and without a
        // parent before any step has run. Losing the parent matters, since a pooled enemy must not
        // move with the sword.
        place.Sword.RemoveEnemiesOnSword();
        Assert.Empty(place.Sword.EnemiesOnSword);
        Assert.All(enemies, e => Assert.False(e.SceneObject.ActiveInHierarchy));
        Assert.All(enemies, e => Assert.Null(e.Transform.Parent));
        place.Run.Host.Step();
        // Getting a known enemy back shows that it was returned for reuse and not merely hidden.
        Assert.Same(enemies[1], place.Take(ahead: 30f));
    }

    [Fact]
    public void A_plane_slice_kill_bakes_the_figure_and_cuts_the_still_copy_in_two()
    {
        using var place = new EnemyPlace();
        var enemy = place.Take(ahead: 20f);
        // Cuts at a point one unit above the enemy's origin, with no swipe and no weapon involved.
        enemy.BakeAndSlice(enemy.Transform.Position + new Vector3(0f, 1f, 0f));
        Assert.False(enemy.SceneObject.ActiveInHierarchy);
        var hulls = place.Active<SliceablePart>().FindAll(p => p.SlicedCount == 1);
        Assert.Equal(2, hulls.Count);
        Assert.All(hulls, h => Assert.Equal(SliceableType.Enemy, h.SliceableType));
        place.Run.Seconds(3.5f);
        // These halves are gone within 3.5 seconds, whereas the pieces left by Cut lie for ten
        // seconds before they shrink.
        Assert.Empty(place.Active<SliceablePart>().FindAll(p => p.SlicedCount == 1));
        Assert.Empty(place.Run.Errors);
    }
}
