using System.Numerics;
using Constraint = Jitter2.Dynamics.Constraints.Constraint;
using Trellan.Platform;
using Xunit.Abstractions;

namespace Trellan.Tests.Combat;

/// <summary>An enemy impaled, pooled and impaled again: its ragdoll is the one it had, and hangs as it did.</summary>
[Collection("Scene")]
public sealed class EnemyRagdollReuseTests(ITestOutputHelper output)
{
    private sealed record Life(List<object> Bodies, HashSet<Constraint> Constraints, float Stretch, float Sag, List<string> Errors);

    /// <summary>Takes an enemy, impales it and lets it hang for half a second; its ragdoll as it was, then back to the pool.</summary>
    private static Life ImpaleAndPool(EnemyPlace place, Enemy? expected)
    {
        var enemy = place.Take();
        if (expected != null) Assert.Same(expected, enemy);
        var rest = enemy.RigidBodies.Select(rb => rb.Transform.LocalPosition).ToArray();
        var hips = enemy.HipRigidBody!.Transform;
        var shin = enemy.RigidBodies[EnemySkeleton.KneeR].Transform;
        var shinBefore = hips.InverseTransformPoint(shin.Position);
        place.Swipe(0f, 0f);
        enemy.Cut(place.Sword);
        place.Run.Seconds(0.5f);
        // Where the figure has settled on the blade, each limb on its socket (the hips are carried by the blade, so
        // the bones hung from them are dragged to the slack the enemy allows).
        float stretch = 0f;
        for (int b = 0; b < rest.Length; b++)
            if (EnemySkeleton.Parents[b] > EnemySkeleton.Hips)
                stretch = MathF.Max(stretch, Vector3.Distance(rest[b], enemy.RigidBodies[b].Transform.LocalPosition));
        float sag = Vector3.Distance(shinBefore, hips.InverseTransformPoint(shin.Position));
        var bodies = enemy.RigidBodies.Select(rb => (object)rb.Body!).ToList();
        var constraints = new HashSet<Constraint>();
        foreach (var rb in enemy.RigidBodies)
            foreach (var c in rb.Body!.Constraints) constraints.Add(c);
        Assert.All(enemy.GetComponentsInChildren<Joint>(), j => Assert.True(j.IsHolding, $"{j.Name} lets go"));
        place.Run.Levels.GetOrAddPool(place.Run.Levels.Enemy!).Free(enemy.SceneObject);
        place.Run.Host.Step();
        return new Life(bodies, constraints, stretch, sag, [.. place.Run.Errors]);
    }

    [Fact]
    public void An_enemy_impaled_again_after_the_pool_hangs_on_the_ragdoll_it_had()
    {
        using var place = new EnemyPlace();
        var enemy = place.Take();
        place.Run.Levels.GetOrAddPool(place.Run.Levels.Enemy!).Free(enemy.SceneObject);

        var first = ImpaleAndPool(place, enemy);
        var second = ImpaleAndPool(place, enemy);
        output.WriteLine($"stretch {first.Stretch} / {second.Stretch}, shin moved {first.Sag} / {second.Sag}");

        Assert.Equal(first.Bodies, second.Bodies);
        Assert.Equal(26, first.Constraints.Count);
        Assert.True(first.Constraints.SetEquals(second.Constraints), "the second life made new constraints");
        // Limp both times (the shin fell away from its animated place) and in one piece (no bone left its socket).
        Assert.True(first.Sag > 0.1f && second.Sag > 0.1f, $"the shin moved {first.Sag}, then {second.Sag}");
        Assert.True(second.Stretch < 0.1f, $"a bone drifted {second.Stretch} from its socket");
        Assert.InRange(second.Sag, first.Sag * 0.5f, first.Sag * 2f);
        Assert.Empty(second.Errors);
    }
}
