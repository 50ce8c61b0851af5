/*
 * Steps a headless scene frame by frame and checks where an enemy ends up relative to a known
 * point. Each test builds its own EnemyPlace, turns the player's movement off and gets its enemy
 * from Fresh, with the set-up shift still to come. That shift is applied at the end of the frame,
 * so the first step after Fresh matters: it is the thing measured, the start of a leap, or the
 * wait before a start position is read.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Combat;

/// <summary>Where enemies go: the placement shift, the leaps over the player and a leaper's knock-back.</summary>
[Collection("Scene")]
public sealed class EnemyMoveTests
{
    /// <summary>
    /// Unlike EnemyPlace.Take, this neither steps the scene nor puts the enemy back afterwards, so
    /// the caller sees the shift happen.
    /// </summary>
    private static Enemy Fresh(EnemyPlace place, EnemyType type, Vector3 at)
    {
        var o = place.Run.Levels.GetOrAddPool(place.Run.Levels.Enemy!).Get(at, Quaternion.Identity);
        var enemy = o.GetComponent<Enemy>()!;
        enemy.SetEnemyType(type);
        return enemy;
    }

    [Theory]
    [InlineData(EnemyType.Stand, false, true)]
    [InlineData(EnemyType.Run, false, true)]
    [InlineData(EnemyType.Jump, false, false)]
    [InlineData(EnemyType.Stand, true, false)]
    public void Standing_and_running_enemies_shift_a_whole_number_along_the_road_after_they_are_placed(EnemyType type, bool cpi, bool shifts)
    {
        using var place = new EnemyPlace();
        place.Player.CharacterController!.SetMovement(false);
        CpiManager.Instance.CpiModeActive = cpi;
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            var at = place.RunnerPosition + new Vector3(0f, 0f, 60f);
            var enemy = Fresh(place, type, at);
            // Nothing has moved yet: the shift waits for the step below.
            Assert.Equal(at, enemy.Transform.Position);
            // Frozen before the step, so that the enemy's own movement does not add to the
            // measured shift.
            enemy.Freeze();
            place.Run.Host.Step();
            float dz = enemy.Transform.Position.Z - at.Z;
            Assert.Equal(MathF.Round(dz), dz, 3);
            Assert.InRange(dz, -3f, 2f);
            // Rounded, so float error cannot make one shift count as two.
            seen.Add(MathF.Round(dz));
            enemy.PoolableObject!.Destroy();
        }
        // The whole numbers from -3 to 2 make six, and thirty rounds must meet them all; without
        // the shift every round gives the same distance.
        Assert.Equal(shifts ? 6 : 1, seen.Count);
    }

    [Theory]
    [InlineData(EnemyType.Jump, 1.3f, 3.5f)]
    [InlineData(EnemyType.Jump, -1.3f, 3.5f)]
    [InlineData(EnemyType.Run, 1.3f, 5f)]
    public void A_leaper_flies_over_the_player_to_its_landing_behind(EnemyType type, float x, float duration)
    {
        // The landing height is drawn: seed 5 draws landings whose hop rises more than a unit over the road.
        using var place = new EnemyPlace(seed: 5);
        place.Player.CharacterController!.SetMovement(false);
        // The leap passes over the blade: here it only flies, and stays where it lands.
        place.Sword.GetComponent<BoxCollider>()!.Enabled = false;
        place.Run.KeepPassedPieces();
        place.Run.Host.Step();
        var player = place.Player.Transform.Position;
        var enemy = Fresh(place, type, new Vector3(x, RunTuning.RoadTop, player.Z + 9f));
        place.Run.Host.Step();
        Assert.True(enemy.IsAttacked, "within reach it leaps at once");
        Assert.Equal("Jump", enemy.EnemyAnimator!.CurrentState);
        float highest = 0f;
        // The extra 0.05 s carries the loop just past the landing: at 60 frames a second, 3.55 s
        // is about 213 frames.
        int frames = (int)MathF.Ceiling((duration + 0.05f) / HeadlessHost.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            place.Run.Host.Step();
            highest = MathF.Max(highest, enemy.Transform.Position.Y);
        }
        Assert.True(highest > RunTuning.RoadTop + 1f, $"a leap, not a walk (up to {highest})");

        var end = enemy.Transform.Position;
        if (type == EnemyType.Jump)
        {
            // A Jump enemy crosses over: from x = 1.3 it lands at -2, from -1.3 at 2.
            Assert.Equal(x > 0f ? -2f : 2f, end.X, 3);
            Assert.Contains(MathF.Round(end.Y), new[] { -1f, 0f });
            Assert.Equal(player.Z - 3f, end.Z, 3);
        }
        else
        {
            Assert.Contains(MathF.Round(end.X), new[] { -1f, 0f });
            Assert.Contains(MathF.Round(end.Y), new[] { 0f, 1f, 2f });
            Assert.Equal(player.Z - 5f, end.Z, 3);
        }
        // The rounding above would accept a height of 0.4 as 0; this holds it to a whole number.
        Assert.Equal(MathF.Round(end.Y), end.Y, 3);
        Assert.DoesNotContain(enemy, place.Run.Levels.Enemies);
    }

    [Fact]
    public void A_knocked_back_leaper_falls_fifteen_back_gets_up_and_stands_from_then_on()
    {
        using var place = new EnemyPlace();
        place.Player.CharacterController!.SetMovement(false);
        var enemy = Fresh(place, EnemyType.Run, place.RunnerPosition + new Vector3(0f, 0f, 60f));
        // Lets the shift happen first, or start.Z could be up to 3 units off.
        place.Run.Host.Step();
        var start = enemy.Transform.Position;
        enemy.Power = 100f;
        enemy.JumpBack();
        Assert.Equal("Fall", enemy.EnemyAnimator!.CurrentState);
        place.Run.Seconds(0.5f);
        Assert.True(enemy.Transform.Position.Y > 2f, "a high fall");
        Assert.True(enemy.IsAttacked);
        // 1.05 s after the knock-back the fall is over, while at 0.5 s it was still in the air.
        place.Run.Seconds(0.55f);
        Assert.Equal(start.Z + 15f, enemy.Transform.Position.Z, 2);
        Assert.Equal(1f, enemy.Transform.Position.Y, 3);
        Assert.Equal("GetUp", enemy.EnemyAnimator.CurrentState);
        Assert.Equal(EnemyType.Stand, enemy.EnemyType);
        Assert.False(enemy.IsAttacked);
        var z = enemy.Transform.Position.Z;
        place.Run.Seconds(0.5f);
        Assert.Equal(z, enemy.Transform.Position.Z, 3);
    }
}
