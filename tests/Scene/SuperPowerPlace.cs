using System.Globalization;
using System.Numerics;
using System.Text;
using Trellan.Platform;

namespace Trellan.Tests.RunScene;

/// <summary>A run on the real scene with no obstacles of its own, enemies placed by the test and the super power at hand.</summary>
internal sealed class SuperPowerPlace : IDisposable
{
    private readonly List<Enemy> _watched = new();

    public SuperPowerPlace(int level = 1, bool tutorialSeen = true)
    {
        Place = new RunScenePlace(level);
        if (tutorialSeen) Place.Scene.Services.Prefs.SetInt(SuperPower.PpkTutorial, 1);
        // The level's own obstacles would stand in the way of the finger's ray; a long straight keeps the finish away.
        var levels = Place.Levels;
        levels.Obstacles.Clear();
        var straight = levels.Tracks.First(t => t.GameObject!.Name == "RoadStraight").GameObject;
        var data = new LevelData { Level = level, FinishLine = levels.DefaultFinishLine };
        for (int i = 0; i < 12; i++) data.Roads.Add(straight);
        levels.Levels.Add(data);
    }

    public RunScenePlace Place { get; }
    public SuperPower Power => Place.Game.SuperPower!;
    public float TimeScale => Place.Scene.Time.TimeScale;
    /// <summary>Watched enemies in the order they left the scene (went back to their pool).</summary>
    public List<Enemy> Gone { get; } = new();

    /// <summary>Starts a run the way a player does (the start button: the run's theme and camera) and waits until the
    /// runner is on its way.</summary>
    public void StartRun()
    {
        Step(2);
        Click("StartButton");
        if (!StepUntil(() => Place.Runner.Transform.Position.Z > 0f, 120)) throw new InvalidOperationException("the runner never set off");
    }

    /// <summary>A standing enemy <paramref name="ahead"/> units in front of the runner on lane x.</summary>
    public Enemy PlaceEnemy(float x, float ahead)
    {
        var levels = Place.Levels;
        var z = Place.Runner.Transform.Position.Z + ahead;
        var o = levels.GetOrAddPool(levels.Enemy!).Get(new Vector3(x, RunTuning.RoadTop, z), Quaternion.Identity);
        var enemy = o.GetComponent<Enemy>()!;
        enemy.SetEnemyType(EnemyType.Stand);
        _watched.Add(enemy);
        return enemy;
    }

    /// <summary>Kills enough for a full meter and waits for the meter to show it.</summary>
    public void FillMeter()
    {
        int kills = (int)MathF.Ceiling(Power.KillsForFullMeter);
        for (int i = 0; i < kills; i++) Power.Increase();
        Step(70);
    }

    public void Click(string button) => Play("click " + button);

    /// <summary>Presses on the first enemy, drags through the others in order and lets go.</summary>
    public void DrawThrough(params Enemy[] enemies)
    {
        var points = enemies.Select(ScreenPoint).ToList();
        var script = new StringBuilder();
        script.Append(Cmd("press", points[0]));
        for (int i = 1; i < points.Count; i++)
        {
            for (int s = 1; s <= 6; s++) script.Append(Cmd("move", Vector2.Lerp(points[i - 1], points[i], s / 6f)));
        }
        script.Append("release\n");
        Play(script.ToString());
    }

    public Vector2 ScreenPoint(Enemy enemy)
    {
        var camera = Camera.GetMain(Place.Scene)!;
        var p = camera.WorldToScreenPoint(enemy.Transform.Position + new Vector3(0f, 0.9f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Steps until the super power is over (with a frame cap).</summary>
    public bool StepUntilOver(int maxFrames = 1200) => StepUntil(() => !Power.SuperPowerActivated, maxFrames);

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1);
        }
        return condition();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Place.Host.Step();
            foreach (var enemy in _watched)
                if (!enemy.SceneObject.ActiveInHierarchy && !Gone.Contains(enemy)) Gone.Add(enemy);
        }
    }

    private void Play(string script)
    {
        Place.Script.Enqueue(script);
        if (!StepUntil(() => Place.Script.Finished, 2000)) throw new InvalidOperationException("the script did not finish");
        Assert.Null(Place.Script.Failure);
    }

    private static string Cmd(string verb, Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{verb} {p.X:0} {p.Y:0}\n");

    public void Dispose() => Place.Dispose();
}
