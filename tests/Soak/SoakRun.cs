using System.Diagnostics;
using Trellan.Desktop;
using Trellan.Platform;
using Trellan.Testing;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Soak;

/// <summary>
/// Plays the real scene headless run after run the way a player would: start, steer toward the middle of the road,
/// then on a win take the next level, on a loss restart from the loadout screen. It records how each run ended, the
/// error lines logged, and how many objects the pools hold after each run.
/// </summary>
internal sealed class SoakRun : IDisposable
{
    private const int RunFrameCap = 6000;
    private const int ScreenFrameCap = 600;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trellan-soak-" + Guid.NewGuid().ToString("N"));
    private readonly Scene _scene;
    private readonly ScriptPlayer _script;
    private readonly HeadlessHost _host;

    public SoakRun(int seed)
    {
        Directory.CreateDirectory(_dir);
        Log.Line += Capture;
        // The first sword fully upgraded: the first finish is passed to its weapon, later ones stop at a tank.
        var save = new GameData { GridData = new List<GridData>() };
        for (int i = 0; i < 3; i++) save.GridData.Add(new GridData("Slot_0_" + i, 3, 2));
        SaveLoadManager.WriteFile(SaveLoadManager.FilePath(_dir, "Trellan.dat"), save);
        _scene = TrellanScene.Build(PlatformServices.Headless(_dir), seed);
        _script = new ScriptPlayer(InputScript.Parse(""), GameScriptHooks.Create());
        _host = new HeadlessHost(_scene, _script);
    }

    public List<string> Errors { get; } = new();
    /// <summary>How each run ended: "Win" or "GameOver", with the level it was played on.</summary>
    public List<(int Level, string End)> Runs { get; } = new();
    /// <summary>Objects held by all pools (handed out or free) after each run.</summary>
    public List<int> PooledObjects { get; } = new();
    /// <summary>Objects held by the largest pool after each run.</summary>
    public List<int> LargestPool { get; } = new();
    /// <summary>Root objects of the scene that no pool holds (obstacle groups, cut pieces, the scene itself) after each run.</summary>
    public List<int> OtherRoots { get; } = new();
    public int Frames => _host.Frames;
    public TimeSpan Elapsed { get; private set; }

    private string? State => TrellanScene.CurrentStateName();

    public void Play(int runs)
    {
        var watch = Stopwatch.StartNew();
        _host.Step(2);
        Do("click StartButton", () => State == GameStateName.GameInProgress);
        for (int run = 0; run < runs; run++)
        {
            int level = LevelManager.Instance.CurrentLevel;
            PlayRun();
            var end = State ?? "none";
            Runs.Add((level, end));
            Measure();
            if (run == runs - 1) break;
            if (end == GameStateName.Win)
            {
                WaitFor(() => ButtonShown("NextLevelButton"));
                Do("click NextLevelButton", () => State == GameStateName.GameInProgress);
            }
            else
            {
                Do("click RestartButton", () => State == GameStateName.Loadout);
                Do("click StartButton", () => State == GameStateName.GameInProgress);
            }
        }
        Elapsed = watch.Elapsed;
    }

    /// <summary>Steers with <see cref="RunPilot"/> (free lanes, the whole lane beside a gap) until the run ends.</summary>
    private void PlayRun()
    {
        _scene.InputSource = new RunPilot();
        for (int frame = 0; frame < RunFrameCap && State == GameStateName.GameInProgress; frame++) _host.Step();
        _scene.InputSource = _script;
        if (State == GameStateName.GameInProgress) Errors.Add($"a run on level {LevelManager.Instance.CurrentLevel} did not end");
    }

    private void Do(string command, Func<bool> done)
    {
        _script.Enqueue(command);
        WaitFor(() => _script.Finished && done());
        if (_script.Failure != null) Errors.Add(_script.Failure);
    }

    private void WaitFor(Func<bool> condition)
    {
        if (!_host.StepUntil(condition, ScreenFrameCap)) Errors.Add($"waited in vain in state {State}");
    }

    private bool ButtonShown(string name)
    {
        var state = GameManager.Instance.FindState(GameStateName.Win) as WinState;
        return name == "NextLevelButton" && state?.NextLevelButton != null && state.NextLevelButton.SceneObject.ActiveInHierarchy;
    }

    private void Measure()
    {
        var pooled = new HashSet<SceneObject>();
        int largest = 0;
        foreach (var pool in LevelManager.Instance.Pools.Values)
        {
            var own = new HashSet<SceneObject>(pool.Instances);
            own.UnionWith(pool.FreeInstances);
            own.RemoveWhere(o => o.IsDestroyed);
            largest = Math.Max(largest, own.Count);
            pooled.UnionWith(own);
        }
        int other = 0;
        foreach (var root in _scene.Roots) if (!root.IsDestroyed && !pooled.Contains(root)) other++;
        PooledObjects.Add(pooled.Count);
        LargestPool.Add(largest);
        OtherRoots.Add(other);
    }

    private void Capture(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

    public string PoolSizes()
    {
        var parts = new List<string>();
        foreach (var (key, pool) in LevelManager.Instance.Pools)
        {
            var seen = new HashSet<SceneObject>(pool.Instances);
            seen.UnionWith(pool.FreeInstances);
            parts.Add($"{key} {seen.Count} (handed out {pool.Instances.Count} times)");
        }
        return string.Join(", ", parts);
    }

    public void Dispose()
    {
        Log.Line -= Capture;
        _scene.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
