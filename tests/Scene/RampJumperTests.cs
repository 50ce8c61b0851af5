using Trellan.Platform;

namespace Trellan.Tests.RunScene;

[Collection("Scene")]
public sealed class RampJumperTests
{
    [Theory]
    [InlineData("RoadRight", "JumperLeftLane")]
    [InlineData("RoadLeft", "JumperRightLane")]
    public void Groups_placed_beside_a_ramp_road_during_the_prefill_are_its_jumper(string ramp, string jumper)
    {
        using var place = new RunScenePlace(level: 1, seed: 5);
        var lm = place.Levels;
        SceneObject Road(string name) => lm.Tracks.Find(t => t.GameObject!.Name == name)!.GameObject!;
        var level = new LevelData { Level = 1, FinishLine = lm.DefaultFinishLine };
        foreach (var name in new[] { "RoadStraight", ramp, ramp, ramp, "RoadStraight" }) level.Roads.Add(Road(name));
        lm.Levels.Add(level);
        place.StartRun();
        place.Host.Step(10);

        int checkedGroups = 0;
        foreach (var group in place.Groups())
        {
            float z = group.Transform.Position.Z;
            bool besideRamp = lm.CurrentRoads.Any(r => r.Name.StartsWith(ramp, StringComparison.Ordinal) &&
                                                       MathF.Abs(r.Transform.Position.Z - z) <= 10f);
            if (!besideRamp) continue;
            checkedGroups++;
            Assert.Equal(jumper + "Root", group.Name);
        }
        Assert.True(checkedGroups >= 2, $"{checkedGroups} groups beside the ramps");
    }
}
