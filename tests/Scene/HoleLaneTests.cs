using Trellan.Platform;

namespace Trellan.Tests.RunScene;

/// <summary>A hole piece leaves only its right lane: nothing may close that lane beside the hole.</summary>
[Collection("Scene")]
public sealed class HoleLaneTests
{
    [Theory]
    [InlineData("RoadGap", false)]
    [InlineData("RoadStraight", true)]
    public void Beside_a_hole_no_power_block_stands_in_the_lane_the_hole_leaves(string road, bool blocksOnTheRight)
    {
        using var place = new RunScenePlace(level: 12);
        var lm = place.Levels;
        var piece = lm.Tracks.First(t => t.GameObject!.Name == road).GameObject!;
        var level = new LevelData { Level = 12, FinishLine = lm.DefaultFinishLine };
        for (int i = 0; i < 9; i++) level.Roads.Add(piece);
        lm.Levels.Add(level);
        // Half the draws a pair of blocks on the left and right lanes, half a gate in the middle.
        var pair = lm.Obstacles.First(o => o.GameObject!.Name == "PowerBlock" && o.ObstaclePlacement == ObstaclePlacement.LeftAndRight);
        var gate = lm.Obstacles.First(o => o.GameObject!.Name == "Gate" && o.ObstaclePlacement == ObstaclePlacement.Center);
        lm.Obstacles.Clear();
        lm.Obstacles.Add(pair);
        lm.Obstacles.Add(gate);
        place.StartRun();
        place.Ghost();

        var seen = new HashSet<SceneObject>();
        int rightBlocks = 0;
        while (place.Runner.Transform.Position.Z < 120f && place.Host.Frames < 2000)
        {
            place.Host.Step();
            foreach (var group in place.Groups())
            {
                if (!seen.Add(group)) continue;
                foreach (var child in group.Transform.Children)
                    if (child.SceneObject.GetComponent<NewObstacle>() != null && child.Position.X > 0.5f) rightBlocks++;
            }
        }
        Assert.True(seen.Count >= 6, $"{seen.Count} groups laid");
        Assert.Equal(blocksOnTheRight, rightBlocks > 0);
    }
}
