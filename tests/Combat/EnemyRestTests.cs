using System.Numerics;
using Trellan.Platform;
using Xunit.Abstractions;

namespace Trellan.Tests.Combat;

/// <summary>A limp enemy dropped on the road settles there: every bone comes to rest on the road within seconds.</summary>
[Collection("Scene")]
public sealed class EnemyRestTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // back from its pool after a life it ended limp
    public void A_limp_enemy_dropped_on_the_road_comes_to_rest_on_it(bool fromThePool)
    {
        using var place = new EnemyPlace();
        place.Run.Runner.AutoMoveForward = false;
        var pool = place.Run.Levels.GetOrAddPool(place.Run.Levels.Enemy!);
        var enemy = place.Take(ahead: 8f);
        if (fromThePool)
        {
            GoLimp(enemy, lift: 1f);
            place.Run.Seconds(2f);
            pool.Free(enemy.SceneObject);
            place.Run.Host.Step();
            Assert.Same(enemy, place.Take(ahead: 8f));
        }
        GoLimp(enemy, lift: 1f);

        // Within ten seconds of game time every bone is asleep: a figure that never sleeps keeps being solved and creeps.
        int frames = 0;
        while (frames < 600 && !enemy.RigidBodies.All(b => b.IsSleeping))
        {
            place.Run.Host.Step();
            frames++;
        }
        var awake = enemy.RigidBodies.Where(b => !b.IsSleeping).Select(b => $"{b.SceneObject.Name} at {b.Velocity.Length():0.000}");
        output.WriteLine($"asleep after {frames} frames");
        Assert.True(frames < 600, $"awake after 10 s: {string.Join(", ", awake)}");
        var hips = enemy.HipRigidBody!.Transform.Position;
        Assert.True(hips.Y > RunTuning.RoadTop && hips.Y < RunTuning.RoadTop + 0.5f && MathF.Abs(hips.X) < RunTuning.RoadWidth / 2f,
            $"the figure lies on the road: hips at {hips}");
        Assert.Empty(place.Run.Errors);
    }

    /// <summary>The figure without its animation, every bone left to its joints, lifted off the road to drop on it.</summary>
    private static void GoLimp(Enemy enemy, float lift)
    {
        if (enemy.EnemyAnimator != null) enemy.EnemyAnimator.Enabled = false;
        if (enemy._collider != null) enemy._collider.Enabled = false;
        enemy.Transform.Position += new Vector3(0f, lift, 0f);
        foreach (var rb in enemy.RigidBodies) rb.IsKinematic = false;
    }
}
