using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class StartStretchTests
{
    /// <summary>Three seconds of running after the runner sets off.</summary>
    private const float CalmStretch = 3f * RunTuning.ForwardSpeed;

    /// <summary>Seeds and levels whose first or second road piece has a hole.</summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(6, 1)]
    [InlineData(12, 2)]
    [InlineData(4, 3)]
    [InlineData(21, 3)]
    public void The_first_seconds_of_an_early_level_hold_no_hole_and_nothing_to_dodge(int seed, int level)
    {
        using var place = new RunScenePlace(level, seed);
        place.StartRun();
        // The spawners lay the road and the first groups ahead within the first frames.
        place.Host.Step(30);
        var roads = place.Levels.CurrentRoads;
        Assert.Contains(roads, r => HoleStart(r) is not null);

        foreach (var road in roads)
            if (HoleStart(road) is float z) Assert.True(z >= CalmStretch, $"a hole begins {z:0.0} ahead of the start");
        var groups = place.Groups();
        Assert.NotEmpty(groups);
        Assert.All(groups, g => Assert.True(g.Transform.Position.Z >= CalmStretch, $"{g.Name} stands {g.Transform.Position.Z:0.0} ahead of the start"));
        Assert.Empty(place.Errors);
    }

    private static float? HoleStart(SceneObject road)
    {
        float? start = null;
        var colliders = new List<Collider>();
        road.GetComponentsInChildren(colliders);
        foreach (var collider in colliders)
        {
            if (collider.SceneObject.LayerName != "Gap") continue;
            float z = collider.Bounds.Min.Z;
            if (start is null || z < start) start = z;
        }
        return start;
    }
}
