using Trellan.Platform;

namespace Trellan.Tests.RunScene;

/// <summary>
/// An obstacle group goes once its last member has gone back to its pool, however that member left the group, and is
/// laid out again for a later group.
/// </summary>
[Collection("Scene")]
public sealed class ObstacleGroupTests
{
    /// <summary>A group of two enemies side by side, laid by the level manager as during a run.</summary>
    private static (SceneObject group, Enemy left, Enemy right) EnemyPair(RunScenePlace place)
    {
        var lm = place.Levels;
        var enemy = lm.Obstacles.First(o => o.GameObject!.GetComponent<Enemy>() != null).GameObject!;
        lm.Obstacles.Clear();
        lm.Obstacles.Add(new ObstacleForEditor { GameObject = enemy, ObstaclePlacement = ObstaclePlacement.LeftAndRight, Space = 1.3f });
        place.StartRun();
        place.NoObstacles();
        lm.Reset();
        var group = lm.GetFromPool(LevelManagerObjectType.Obstacles)!;
        // Members made now learn their pool before their first frame.
        place.Host.Step();
        var members = new List<Enemy>();
        group.GetComponentsInChildren(members);
        return (group, members[0], members[1]);
    }

    // Each member leaves by being freed where it stands, or impaled (it hangs on the blade) and freed later.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_group_goes_when_its_last_member_is_freed_even_from_the_blade(bool firstImpaled, bool lastImpaled)
    {
        using var place = new RunScenePlace(level: 12);
        var (group, first, last) = EnemyPair(place);
        var sword = place.Game.Player!.CurrentSword;

        if (firstImpaled) sword.AddEnemyToSword(first);
        first.PoolableObject!.Destroy();
        if (lastImpaled) sword.AddEnemyToSword(last);
        Assert.True(group.ActiveSelf, "a member is still out");
        last.PoolableObject!.Destroy();
        place.Host.Step();

        Assert.False(group.ActiveSelf, "the emptied group is gone from the track");
        Assert.DoesNotContain(group, place.Groups());
        // It is kept, not destroyed: the next group is laid out in it, so a run makes no object per group.
        Assert.False(group.IsDestroyed);
        var next = place.Levels.GetFromPool(LevelManagerObjectType.Obstacles)!;
        Assert.Same(group, next);
        Assert.True(next.ActiveInHierarchy);
        Assert.Equal(2, next.Transform.ChildCount);
    }
}
