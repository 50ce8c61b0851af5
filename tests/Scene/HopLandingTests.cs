using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>
/// Every hop the generated levels hold, the jump pads the level manager lays beside ramp roads and the hops back
/// down at the ramps' ends, comes down on road: a side hop on the raised lane of the ramp it was laid for, and no
/// point of any hop's track over a hole.
/// </summary>
[Collection("Scene")]
public sealed class HopLandingTests
{
    private const int Levels = 100;

    private readonly record struct Hop(Vector3 From, float ToX, JumpType Type, string What, int Level);

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void Every_hop_on_levels_1_to_100_comes_down_on_the_road_it_was_laid_for(int seed)
    {
        using var place = new RunScenePlace(seed: seed);
        var lm = place.Levels;
        float reach = place.Runner.ForwardSpeed * Player.JumpDuration;
        var failures = new List<string>();
        int sideHops = 0, ramps = 0;
        for (int level = 1; level <= Levels; level++)
        {
            if (level > 1)
            {
                place.Game.SwitchState(GameStateName.Loadout);
                lm.NextLevel();
            }
            Assert.Equal(level, lm.CurrentLevel);
            var hops = WalkLevel(place, level);
            foreach (var hop in hops)
            {
                if (hop.Type == JumpType.Forward) ramps++; else sideHops++;
                var problem = Check(place, hop, reach);
                if (problem != null) failures.Add($"level {level}: {hop.What} at {hop.From}: {problem}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        Assert.True(sideHops > 20 && ramps > 20, $"{sideHops} side hops and {ramps} ramp ends walked");
    }

    /// <summary>Carries the runner through the level faster than it runs, its own contacts off, recording every hop laid.</summary>
    private static List<Hop> WalkLevel(RunScenePlace place, int level)
    {
        var lm = place.Levels;
        place.Host.Step();
        place.Game.SwitchState(GameStateName.GameInProgress);
        place.Ghost();
        var runner = place.Runner;
        runner.SetMovement(false);
        var seen = new HashSet<SceneObject>();
        var hops = new List<Hop>();
        for (int frame = 0; frame < 3000 && place.State == GameStateName.GameInProgress; frame++)
        {
            // The right lane: the side every hole leaves whole.
            var p = runner.Transform.Position;
            runner.Transform.Position = new Vector3(1.5f, p.Y, p.Z + 3f);
            place.Host.Step();
            foreach (var group in place.Groups())
            {
                if (!group.Name.StartsWith("Jumper", StringComparison.Ordinal) || !seen.Add(group)) continue;
                foreach (var child in group.Transform.Children)
                    if (child.SceneObject.GetComponent<JumpTrigger>() is { } pad) hops.Add(HopFrom(pad, level));
            }
            if (lm.Finished && lm.CurrentFinish != null && runner.Transform.Position.Z > lm.CurrentFinish.Transform.Position.Z) break;
        }
        foreach (var road in lm.CurrentRoads)
        {
            if (road.GetComponent<RaisedLane>() == null) continue;
            foreach (var pad in road.GetComponentsInChildren<JumpTrigger>()) hops.Add(HopFrom(pad, level));
        }
        return hops;
    }

    private static Hop HopFrom(JumpTrigger pad, int level)
    {
        // The hop starts where the player's collider leaves the pad's volume.
        var box = pad.GetComponent<BoxCollider>()!.Bounds;
        var from = new Vector3(box.Center.X, RunTuning.RoadTop, box.Max.Z + RunTuning.PlayerColliderSize.Z * 0.5f);
        float toX = pad.JumpType switch { JumpType.Rigth => 2f, JumpType.Left => -2f, _ => 0f };
        return new Hop(from, toX, pad.JumpType, pad.SceneObject.Transform.Parent!.SceneObject.Name, level);
    }

    private static string? Check(RunScenePlace place, Hop hop, float reach)
    {
        var landing = new Vector3(hop.ToX, 0f, hop.From.Z + reach);
        if (hop.Type != JumpType.Forward)
        {
            bool onLane = place.Levels.CurrentRoads.Any(r => r.GetComponent<RaisedLane>() is { } lane &&
                MathF.Abs(lane.WorldX - hop.ToX) < 0.01f && lane.TopHolds(landing.Z, 0f));
            if (!onLane) return $"lands at {landing} off any raised lane's top; roads " +
                string.Join(", ", place.Levels.CurrentRoads.Select(r => $"{r.Name} {r.Transform.Position.Z}"));
        }
        // From just after the start: a runner on a raised lane may stand beyond the road's edge, over the verge.
        for (int i = 1; i <= 12; i++)
        {
            float e = i / 12f;
            var at = new Vector3(hop.From.X + (hop.ToX - hop.From.X) * e, 0f, hop.From.Z + reach * e);
            if (!RoadUnder(place.Scene, at)) return $"no road under {at} ({e:0.00} of the way)";
        }
        return null;
    }

    private static bool RoadUnder(Scene scene, Vector3 at)
    {
        var down = new Ray(new Vector3(at.X, 20f, at.Z), -Vector3.UnitY);
        if (!scene.Physics.Raycast(down, 40f, LayerMask.GetMask("Road"), out _, hitTriggers: false)) return false;
        return !scene.Physics.Raycast(down, 40f, LayerMask.GetMask("Gap"), out _, hitTriggers: true);
    }
}
