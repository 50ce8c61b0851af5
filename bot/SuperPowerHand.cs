using System.Globalization;
using System.Numerics;
using System.Text;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Bot;

/// <summary>
/// Uses the super power the way a player does: presses its button when it lights up, then draws one line across
/// the enemies on screen, from left to right.
/// </summary>
public sealed class SuperPowerHand
{
    private const int FramesPerStroke = 5;
    private readonly List<Enemy> _enemies = new();
    private readonly List<Vector2> _points = new();
    private bool _drawn;

    /// <summary>The commands for this frame, or null when the super power has nothing for the bot to do.</summary>
    public string? Next(Scene scene)
    {
        var power = GameManager.Instance.SuperPower;
        if (power == null) return null;
        if (!power.SuperPowerActivated)
        {
            _drawn = false;
            var button = scene.Ui.FindButton("SuperPowerButton");
            if (button == null || !button.IsActiveAndEnabled || !button.Interactable) return null;
            // Kept for enemies to strike: with none on screen (the finish) the button waits, unless the game stands
            // still with the tutorial's hand pointing at it.
            bool tutorial = power._hand is { ActiveInHierarchy: true };
            if (!tutorial && !EnemyOnScreen(scene)) return null;
            return SceneProbes.ButtonCenter(scene, "SuperPowerButton") != null ? "click SuperPowerButton" : null;
        }
        // Once the strike has the runner running on at full speed, the finger steers again (a hole may be ahead).
        if (_drawn) return StrikeRunsOn(scene, power) ? null : "wait 1";
        _drawn = true;
        // With nothing on screen to draw across, a tap still starts the drawing time (the first time it is what
        // ends the tutorial's stop).
        return Line(scene) ?? "press 540 960\nwait 2\nrelease";
    }

    private static bool StrikeRunsOn(Scene scene, SuperPower power) =>
        scene.Time.TimeScale >= 1f && power._lineDraw is { } line && !line.SceneObject.ActiveInHierarchy;

    private bool EnemyOnScreen(Scene scene)
    {
        var runner = GameManager.Instance.Player?.CharacterController;
        if (runner == null) return false;
        float z = runner.Transform.Position.Z;
        scene.FindAllActive(_enemies);
        bool any = false;
        foreach (var enemy in _enemies)
            if (enemy.Transform.Position.Z >= z && ScreenPoint(scene, enemy.CutPosition, enemy.SceneObject.Layer) != null) { any = true; break; }
        _enemies.Clear();
        return any;
    }

    private string? Line(Scene scene)
    {
        var runner = GameManager.Instance.Player?.CharacterController;
        if (runner == null) return null;
        float z = runner.Transform.Position.Z;
        _points.Clear();
        scene.FindAllActive(_enemies);
        foreach (var enemy in _enemies)
        {
            if (enemy.Transform.Position.Z < z) continue;
            var p = ScreenPoint(scene, enemy.CutPosition, enemy.SceneObject.Layer);
            if (p != null) _points.Add(p.Value);
        }
        _enemies.Clear();
        if (_points.Count == 0) return null;
        _points.Sort((a, b) => a.X.CompareTo(b.X));
        var sb = new StringBuilder();
        sb.Append(Format("press", _points[0])).Append('\n');
        var last = _points[0];
        for (int i = 1; i < _points.Count; i++)
        {
            for (int f = 1; f <= FramesPerStroke; f++)
                sb.Append(Format("move", Vector2.Lerp(last, _points[i], f / (float)FramesPerStroke))).Append('\n');
            last = _points[i];
        }
        sb.Append("wait 2\nrelease");
        return sb.ToString();
    }

    /// <summary>Where a world point is on the canvas, through the deepest active camera that draws the layer.</summary>
    private static Vector2? ScreenPoint(Scene scene, Vector3 world, int layer)
    {
        var cameras = RenderRegistry.Of(scene).Cameras;
        Camera? best = null;
        Vector3 point = default;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled || !cam.CullingMask.Contains(layer)) continue;
            var p = cam.WorldToScreenPoint(world);
            if (p.Z <= 0f || p.X < 0f || p.X > Screen.Width || p.Y < 0f || p.Y > Screen.Height) continue;
            if (best == null || cam.Depth > best.Depth) { best = cam; point = p; }
        }
        return best == null ? null : new Vector2(point.X, point.Y);
    }

    private static string Format(string verb, Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{verb} {p.X:0.##} {p.Y:0.##}");
}
