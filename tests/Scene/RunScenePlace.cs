using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.RunScene;

/// <summary>The real scene on a fresh data directory (optionally saved at a level), stepped by a script player.</summary>
internal sealed class RunScenePlace : IDisposable
{
    public RunScenePlace(int level = 1, int seed = 7, GameData? save = null)
    {
        Log.Line += Capture;
        Directory.CreateDirectory(Dir);
        if (save != null) SaveLoadManager.WriteFile(SaveLoadManager.FilePath(Dir, "Trellan.dat"), save);
        else if (level != 1) SaveLoadManager.WriteFile(SaveLoadManager.FilePath(Dir, "Trellan.dat"), new GameData { Level = level });
        Scene = TrellanScene.Build(PlatformServices.Headless(Dir), seed);
        Script = new ScriptPlayer(InputScript.Parse(""), GameScriptHooks.Create());
        Host = new HeadlessHost(Scene, Script);
    }

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "trellan-run-test-" + Guid.NewGuid().ToString("N"));
    public Scene Scene { get; }
    public ScriptPlayer Script { get; }
    public HeadlessHost Host { get; }
    /// <summary>Error lines logged since the scene was built.</summary>
    public List<string> Errors { get; } = new();

    public GameManager Game => GameManager.Instance;
    public LevelManager Levels => LevelManager.Instance;
    public CharacterController Runner => Game.Player!.CharacterController!;
    public string? State => TrellanScene.CurrentStateName();

    /// <summary>Starts a run and steps until the runner, its movement delay over, is on its way.</summary>
    public void StartRun()
    {
        Host.Step();
        Game.SwitchState(GameStateName.GameInProgress);
        if (!Host.StepUntil(() => Runner.Transform.Position.Z > 0f, 120)) throw new InvalidOperationException("the runner never set off");
    }

    /// <summary>
    /// Turns the player's own collider and its health trigger off and makes it refuse gates: blocks, enemies, gates,
    /// jump triggers and the finish weapon no longer take the runner in, so a run goes the whole level (gaps still do).
    /// </summary>
    public void Ghost()
    {
        var player = Game.Player!;
        player._canTriggerGate = false;
        player.GetComponent<BoxCollider>()!.Enabled = false;
        player.GetComponentInChildren<HealthTrigger>()!.GetComponent<BoxCollider>()!.Enabled = false;
    }

    /// <summary>Stops the obstacle spawner and takes away the groups it laid, so a test meets only what it places.</summary>
    public void NoObstacles()
    {
        Game.ObstacleSpawner!.Enabled = false;
        foreach (var group in Groups()) group.SetActive(false);
    }

    /// <summary>
    /// Takes <paramref name="count"/> standing enemies from their pool, in the middle lane one unit apart from
    /// <paramref name="ahead"/> units in front of the runner, and steps a few frames so they stand there.
    /// </summary>
    public List<Enemy> StandEnemies(int count, float ahead = 6f)
    {
        float z = Runner.Transform.Position.Z + ahead;
        var pool = Levels.GetOrAddPool(Levels.Enemy!);
        var enemies = new List<Enemy>();
        for (int i = 0; i < count; i++)
        {
            var enemy = pool.Get(new System.Numerics.Vector3(0f, RunTuning.RoadTop, z + i), System.Numerics.Quaternion.Identity).GetComponent<Enemy>()!;
            enemy.SetEnemyType(EnemyType.Stand);
            enemies.Add(enemy);
        }
        Host.Step(3);
        return enemies;
    }

    /// <summary>Kills the enemies without a weapon along a sideways swipe: the mesh cutter cuts each in two.</summary>
    public static void CutInTwo(IEnumerable<Enemy> enemies)
    {
        InputManager.Instance.TouchX = 1f;
        InputManager.Instance.TouchY = 0f;
        foreach (var enemy in enemies) enemy.Cut(null);
    }

    /// <summary>Switches the pool destroyer behind the runner off, so the pieces it has passed stay where they were.</summary>
    public void KeepPassedPieces() => Scene.FindByName("PoolableObjectDestroyer")!.SetActive(false);

    /// <summary>Drags the runner over to the right edge of the road, the side the gap pieces leave whole.</summary>
    public void SteerRight() => Script.Enqueue("drag 540 1500 1040 1500 40");

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / HeadlessHost.FrameTime));

    /// <summary>Live obstacle groups, nearest first.</summary>
    public List<SceneObject> Groups()
    {
        var list = new List<SceneObject>();
        foreach (var root in Scene.Roots)
            if (root.ActiveInHierarchy && !root.IsDestroyed && root.Name.EndsWith("Root", StringComparison.Ordinal)) list.Add(root);
        list.Sort((a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
        return list;
    }

    /// <summary>The save file as it is on disk.</summary>
    public GameData Saved()
    {
        // Saves are written by the background writer; a test reading the file mid-frame waits for it first.
        Scene.Services.Files.Drain();
        var data = SaveLoadManager.Read(Dir, "Trellan.dat").Data;
        return data ?? throw new InvalidOperationException("no save file");
    }

    private void Capture(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

    public void Dispose()
    {
        Log.Line -= Capture;
        Scene.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
