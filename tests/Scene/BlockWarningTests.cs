/*
 * Follows one power block through its life in a run: taken from its pool ahead of the runner,
 * touched once, broken, sent back and taken out again. The scene is stepped before each reading of
 * the warning, so the block has had a frame to show or hide it. The stages build on each other and
 * share the one block.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.RunScene;

/// <summary>A power block the runner has bounced off once says, until it breaks, that the next touch ends the run.</summary>
[Collection("Scene")]
public sealed class BlockWarningTests
{
    [Fact]
    public void After_the_first_touch_the_block_shows_its_warning_until_it_breaks_or_comes_back_fresh()
    {
        using var place = new RunScenePlace();
        FinishTests.PlainLevels(place);
        place.StartRun();
        place.NoObstacles();
        var runner = place.Runner.Transform.Position;
        var pool = place.Levels.Pools["PowerBlock"];
        var o = pool.Get(new Vector3(0f, RunTuning.RoadTop, runner.Z + 8f));
        var block = o.GetComponent<NewObstacle>()!;
        var warning = o.Transform.Find("Warning")!.SceneObject;
        place.Host.Step();
        Assert.False(warning.ActiveSelf, "warning before any touch");
        Assert.True(place.Host.StepUntil(() => block.PlayerHitTime == 1, 120), "the runner touches the block");
        place.Host.Step();
        Assert.True(warning.ActiveInHierarchy, "no warning after the first touch");
        Assert.Contains(o.GetComponentsInChildren<Text>(), t => t.Value == "NEXT HIT ENDS THE RUN" && t.SceneObject.ActiveInHierarchy);

        // The block is broken by a direct hit, because a second touch by the runner would end the
        // run.
        block.GetHit(1000f);
        place.Host.Step();
        Assert.False(warning.ActiveSelf, "a broken block still warns");

        block.SendPool();
        var again = pool.Get(new Vector3(0f, RunTuning.RoadTop, runner.Z + 60f));
        place.Host.Step();
        // The pool has to hand back the same object; with another block the check below would pass
        // without testing a reset.
        Assert.Same(o, again);
        Assert.False(warning.ActiveSelf, "a block from the pool starts with the last one's warning");
    }
}
