using System.Globalization;
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Desktop;

/// <summary>
/// Developer commands of scripts ("debug ..."), for screenshots and checks of what the game never does on its own:
/// placing a track piece in front of the runner and firing bullets. They are no control of the game.
/// <list type="bullet">
/// <item>place POOL AHEAD X [VALUE]: a piece from its pool AHEAD units in front of the runner at lane x X; VALUE sets
/// a power block's power or a gate's count; an enemy placed so stands still.</item>
/// <item>fire AHEAD X Y DAMAGE DISTANCE: a bullet from there, flying DISTANCE along the track.</item>
/// <item>level ROAD...: the current level becomes these road pieces (template names), the finish after them; given on
/// the loadout screen, it is the level the next run plays.</item>
/// </list>
/// </summary>
public static class DebugCommands
{
    public static string? Run(Scene scene, string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        try
        {
            return words.Length == 0 ? "empty debug command" : words[0] switch
            {
                "place" when words.Length is >= 4 and <= 6 => Place(words),
                "clear" when words.Length == 1 => Clear(scene),
                "fire" when words.Length == 6 => Fire(words),
                "level" when words.Length > 1 => Level(words),
                _ => $"unknown debug command \"{line}\"",
            };
        }
        catch (FormatException)
        {
            return $"bad numbers in \"{line}\"";
        }
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static Vector3 Ahead(float ahead, float x, float y)
    {
        var runner = GameManager.Instance.Player?.CharacterController?.Transform.Position ?? Vector3.Zero;
        return new Vector3(x, y, runner.Z + ahead);
    }

    private static string? Place(string[] w)
    {
        if (!LevelManager.Instance.Pools.TryGetValue(w[1], out var pool)) return $"no pool named {w[1]}";
        var o = pool.Get(Ahead(F(w[2]), F(w[3]), RunTuning.RoadTop));
        o.GetComponent<Enemy>()?.SetEnemyType(EnemyType.Stand);
        if (w.Length < 5) return null;
        float value = F(w[4]);
        if (o.GetComponent<NewObstacle>() is { } block) block.SetStartPower(value);
        else if (o.GetComponent<Enemy>() is { } enemy)
        {
            enemy.Power = enemy.MaxPower = value;
            enemy.SetPowerText();
        }
        else if (o.GetComponent<NewGate>() is { } gate)
        {
            gate.SetCount((int)value);
            if (w.Length == 6)
            {
                if (!Enum.TryParse<GateTypes>(w[5], out var type)) return $"no gate type {w[5]}";
                gate.SetGateType(type);
            }
        }
        return null;
    }

    private static string? Clear(Scene scene)
    {
        if (GameManager.Instance.ObstacleSpawner is { } spawner) spawner.Enabled = false;
        foreach (var root in scene.Roots.ToList())
            if (root.ActiveInHierarchy && root.Name.EndsWith("Root", StringComparison.Ordinal)) root.SetActive(false);
        return null;
    }

    private static string? Fire(string[] w)
    {
        if (!LevelManager.Instance.Pools.TryGetValue("Bullet", out var pool)) return "no bullet pool";
        var bullet = pool.Get(Ahead(F(w[1]), F(w[2]), F(w[3]))).GetComponent<Bullet>();
        if (bullet == null) return "the bullet template has no Bullet";
        bullet.ResetBullet(F(w[4]));
        bullet.Fired(F(w[5]));
        return null;
    }

    private static string? Level(string[] w)
    {
        var lm = LevelManager.Instance;
        var level = new LevelData { Level = lm.CurrentLevel, FinishLine = lm.DefaultFinishLine };
        for (int i = 1; i < w.Length; i++)
        {
            var track = lm.Tracks.Find(t => t.GameObject?.Name == w[i]);
            if (track == null) return $"no road piece named {w[i]}";
            level.Roads.Add(track.GameObject);
        }
        lm.Levels.RemoveAll(l => l.Level == lm.CurrentLevel);
        lm.Levels.Insert(0, level);
        return null;
    }
}
