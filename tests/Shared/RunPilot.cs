/*
 * Turns the scene into one steering value: Fill takes the player's position, Target picks an X to
 * aim for, and the difference becomes the horizontal axis. Target asks GapAhead first, then finds
 * the nearest obstacle row and a lane in it. Nothing is remembered between calls, so every Fill
 * decides afresh.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Testing;

/// <summary>
/// Plays a run the way an attentive player would, through the "Horizontal" axis: it steers for a lane the next
/// obstacle group leaves free (a gate when the row is full), and onto the right lane, which a gap leaves whole,
/// when a gap piece is ahead.
/// </summary>
internal sealed class RunPilot : IInputSource
{
    private const float LookAhead = 16f;
    private static readonly float[] Lanes = { 1.5f, 0f, -1.5f };

    public void Fill(InputState input, Scene scene)
    {
        var player = GameManager.HasInstance ? GameManager.Instance.Player : null;
        if (player == null) return;
        var at = player.Transform.Position;
        float target = Target(scene, at);
        // Full deflection holds until a third of a unit from the target; 0.1 off gives 0.3, so the
        // steering eases out near the lane.
        input.SetAxes(Math.Clamp((target - at.X) * 3f, -1f, 1f), 0f);
    }

    private static float Target(Scene scene, System.Numerics.Vector3 at)
    {
        if (GapAhead(at.Z)) return Lanes[0];
        SceneObject? next = null;
        float nearest = float.MaxValue;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveInHierarchy || !r.Name.EndsWith("Root", StringComparison.Ordinal)) continue;
            var children = r.Transform.Children;
            for (int c = 0; c < children.Count; c++)
            {
                float dz = children[c].Position.Z - at.Z;
                // A child up to 0.5 behind the player still counts, so a row keeps its hold until
                // it is passed.
                if (dz > -0.5f && dz < LookAhead && dz < nearest) { nearest = dz; next = r; }
            }
        }
        if (next == null) return at.X;
        // NaN stands for no gate, since 0 is the middle lane.
        float gate = float.NaN;
        for (int l = 0; l < Lanes.Length; l++)
        {
            bool taken = false;
            var children = next.Transform.Children;
            for (int c = 0; c < children.Count; c++)
            {
                // Lane 1.5 is tested at 1.305, so a child at X 0.505 to 2.105 takes it; one at 0.6
                // takes the middle lane too.
                if (MathF.Abs(children[c].Position.X - Lanes[l] * 0.87f) > 0.8f) continue;
                taken = true;
                if (children[c].SceneObject.Name.Contains("Gate", StringComparison.Ordinal)) gate = Lanes[l];
            }
            if (!taken) return Lanes[l];
        }
        return float.IsNaN(gate) ? at.X : gate;
    }

    private static bool GapAhead(float z)
    {
        var roads = LevelManager.Instance.CurrentRoads;
        for (int i = 0; i < roads.Count; i++)
        {
            var road = roads[i];
            if (!road.ActiveInHierarchy || !road.Name.StartsWith("RoadGap", StringComparison.Ordinal)) continue;
            float dz = road.Transform.Position.Z - z;
            if (dz > -RunTuning.RoadLength * 0.5f && dz < RunTuning.RoadLength * 0.5f + LookAhead) return true;
        }
        return false;
    }
}
