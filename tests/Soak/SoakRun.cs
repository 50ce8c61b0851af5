using System.Globalization;
using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Variables;
using BotPilot = Trellan.Bot.RunPilot;

namespace Trellan.Tests.Soak;

/// <summary>
/// Plays combat levels of the real scene headless, run after run, as the greedy bot does: on the loadout screen it
/// buys and merges chests into the sword; in the run it steers for the best lane, cuts and impales the enemies it
/// can beat and flings what hangs on the blade. A won level goes on to the next; a lost one is played again, up to
/// three times, then the next level comes. Every run ends by way of the loadout screen, where everything of the run
/// has been put away: there it counts the objects that no pool holds. It notes for each run how it ended, the error
/// lines logged, and a runner that stood still in a run for more than <see cref="StallSeconds"/> of game time.
/// </summary>
internal sealed class SoakRun : IDisposable
{
    public const int FirstLevel = 10;
    /// <summary>Game time a runner may stand still in a run that is not paused (a bounce, a fall, the super power's wait take less).</summary>
    public const float StallSeconds = 5f;
    private const int RunFrameCap = 6000;
    public const int LossesBeforeSkip = 3;
    private int _lossesHere;
    private const int ScreenFrameCap = 600;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trellan-soak-" + Guid.NewGuid().ToString("N"));
    private readonly Scene _scene;
    private readonly ScriptPlayer _script;
    private readonly HeadlessHost _host;
    private readonly BotPilot _pilot = new();
    private readonly Trellan.Bot.LoadoutPlanner _planner = new();
    private readonly List<string> _runErrors = new();

    public SoakRun(int seed)
    {
        Directory.CreateDirectory(_dir);
        Log.Line += Capture;
        // The first sword fully upgraded, on a combat level: enemies from the first run on.
        var save = new GameData { Level = FirstLevel, GridData = new List<GridData>() };
        for (int i = 0; i < 3; i++) save.GridData.Add(new GridData("Slot_0_" + i, 3, 2));
        SaveLoadManager.WriteFile(SaveLoadManager.FilePath(_dir, "Trellan.dat"), save);
        _scene = TrellanScene.Build(PlatformServices.Headless(_dir), seed);
        // The super power's tutorial would stop time until tapped; this player has seen it.
        _scene.Services.Prefs.SetInt(SuperPower.PpkTutorial, 1);
        _script = new ScriptPlayer(InputScript.Parse(""), GameScriptHooks.Create());
        _host = new HeadlessHost(_scene, _script);
    }

    /// <summary>One line per run, as it is played (the soak script shows them as they come).</summary>
    public Action<string>? RunDone { get; set; }
    public List<RunResult> Runs { get; } = new();
    /// <summary>Every error: logged error lines, stalls, runs that did not end, screens that did not come.</summary>
    public List<string> Errors { get; } = new();
    public int Frames => _host.Frames;

    private static string State => TrellanScene.CurrentStateName() ?? "none";

    /// <summary>Objects outside the pools on the loadout screen before the first run: the scene's own.</summary>
    public int Baseline { get; private set; }

    public void Play(int runs)
    {
        _host.Step(2);
        Baseline = OutsidePools();
        for (int run = 1; run <= runs; run++)
        {
            Upgrade();
            Do("click StartButton", () => State == GameStateName.GameInProgress);
            int level = LevelManager.Instance.CurrentLevel;
            var (frames, stall) = PlayRun();
            string end = State;
            if (end == GameStateName.Win)
            {
                // A won sword's screen leads to the loadout by its own button.
                _host.StepUntil(() => ButtonShown("GoLoadoutButton") || ButtonShown("NewSwordButton"), ScreenFrameCap);
                string back = ButtonShown("NewSwordButton") ? "NewSwordButton" : "GoLoadoutButton";
                Do("click " + back, () => State == GameStateName.Loadout, wait: () => ButtonShown(back));
            }
            else if (end == GameStateName.GameOver) Do("click RestartButton", () => State == GameStateName.Loadout);
            else GameManager.Instance.SwitchState(GameStateName.Loadout);
            _host.Step(2);
            // A level lost three times in a row is left for the next, so the soak goes on through the levels.
            _lossesHere = end == GameStateName.Win ? 0 : _lossesHere + 1;
            if (_lossesHere >= LossesBeforeSkip)
            {
                _lossesHere = 0;
                DataManager.Instance.Level = level + 1;
                LevelManager.Instance.SetCurrentLevel(level + 1);
            }
            var result = new RunResult(run, level, end, frames, stall, _runErrors.Count, OutsidePools(), Environment.WorkingSet,
                GC.GetTotalMemory(forceFullCollection: true));
            Runs.Add(result);
            Errors.AddRange(_runErrors);
            _runErrors.Clear();
            RunDone?.Invoke(Detail ? result + " | " + Inside() : result.ToString());
        }
    }

    /// <summary>On the loadout screen, buys and merges chests into the sword's slots as the greedy bot does.</summary>
    private void Upgrade()
    {
        var controller = GameManager.Instance.ChestController;
        if (controller == null) return;
        _planner.Visit();
        for (int moves = 0; moves < 200 && _planner.Next(controller) is { } move; moves++)
        {
            _script.Enqueue(move + "\nwait 2");
            if (!_host.StepUntil(() => _script.Finished, ScreenFrameCap)) _runErrors.Add($"'{move}' did not finish");
        }
    }

    /// <summary>The bot's hand until the run ends; the longest stand-still in game time.</summary>
    private (int frames, float stall) PlayRun()
    {
        var game = GameManager.Instance;
        var runner = game.Player!.CharacterController!.Transform;
        _pilot.Reset();
        float still = 0f, longest = 0f, lastZ = runner.Position.Z;
        int frame = 0;
        for (; frame < RunFrameCap && State == GameStateName.GameInProgress; frame++)
        {
            if (_script.Finished)
            {
                var sword = game.Player.SwordInHand;
                _script.Enqueue(_pilot.Steer(_scene, runner.Position, game.Player.Damage, sword?.EnemiesOnSword.Count ?? 0, swipes: true));
            }
            _host.Step();
            float z = runner.Position.Z;
            if (z > lastZ + 0.01f || Paused()) still = 0f;
            else still += _scene.Time.FrameDeltaTime;
            lastZ = MathF.Max(lastZ, z);
            longest = MathF.Max(longest, still);
            if (still > StallSeconds)
            {
                _runErrors.Add($"level {LevelManager.Instance.CurrentLevel}: the runner stood still in the run for {StallSeconds} s at z {z:0.0}");
                break;
            }
        }
        var release = _pilot.Release();
        if (release != null) _script.Enqueue(release);
        if (State == GameStateName.GameInProgress && longest <= StallSeconds)
            _runErrors.Add($"level {LevelManager.Instance.CurrentLevel}: the run did not end in {RunFrameCap} frames");
        return (frame, longest);
    }

    /// <summary>Also prints what the scene holds after each run (what to look at when memory grows).</summary>
    public bool Detail { get; set; }

    private string Inside()
    {
        int handedOut = 0, free = 0;
        foreach (var p in LevelManager.Instance.Pools.Values) { handedOut += p.Instances.Count; free += p.FreeInstances.Count; }
        int objects = 0;
        void Count(Transform t) { objects++; for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i)); }
        foreach (var r in _scene.Roots) Count(r.Transform);
        var drawn = RenderRegistry.Of(_scene);
        return $"objects {objects}, pooled copies free {free}, hand-outs so far {handedOut}, levels laid {LevelManager.Instance.Levels.Count}, " +
               $"mesh renderers {drawn.MeshRenderers.Count}, colliders {_scene.Physics.ColliderCount}, tweens {_scene.Tweens.ActiveCount}, " +
               $"sequences {_scene.Sequences.RunningCount}, cut pieces {GameManager.Instance.CuttedMeshes.Count}";
    }

    private bool Paused() => _scene.FindFirstActive<PauseMenu>() is { IsPaused: true };

    private void Do(string command, Func<bool> done, Func<bool>? wait = null)
    {
        if (wait != null && !_host.StepUntil(wait, ScreenFrameCap)) _runErrors.Add($"waited in vain in state {State} before '{command}'");
        _script.Enqueue(command);
        if (!_host.StepUntil(() => _script.Finished && done(), ScreenFrameCap)) _runErrors.Add($"'{command}' led nowhere from state {State}");
        if (_script.Failure != null) _runErrors.Add(_script.Failure);
    }

    private static bool ButtonShown(string name)
    {
        var win = GameManager.Instance.FindState(GameStateName.Win) as WinState;
        var button = name switch
        {
            "GoLoadoutButton" => win?.GoLoadoutButton,
            "NewSwordButton" => win?.NewSwordButton,
            _ => win?.NextLevelButton,
        };
        return button != null && button.SceneObject.ActiveInHierarchy && win!.IsCounting == false;
    }

    /// <summary>Root objects of the scene that no pool holds: the scene's own, and whatever a run left behind.</summary>
    public int OutsidePools()
    {
        var pooled = new HashSet<SceneObject>();
        foreach (var pool in LevelManager.Instance.Pools.Values)
        {
            pooled.UnionWith(pool.Instances);
            pooled.UnionWith(pool.FreeInstances);
        }
        int other = 0;
        foreach (var root in _scene.Roots) if (!root.IsDestroyed && !pooled.Contains(root)) other++;
        return other;
    }

    /// <summary>The names of the roots no pool holds, counted by name (what piles up, when something does).</summary>
    public string OutsidePoolNames()
    {
        var pooled = new HashSet<SceneObject>();
        foreach (var pool in LevelManager.Instance.Pools.Values)
        {
            pooled.UnionWith(pool.Instances);
            pooled.UnionWith(pool.FreeInstances);
        }
        return string.Join(", ", _scene.Roots.Where(r => !r.IsDestroyed && !pooled.Contains(r))
            .GroupBy(r => r.Name).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}"));
    }

    private void Capture(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _runErrors.Add(message);
    }

    public void Dispose()
    {
        Log.Line -= Capture;
        _scene.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>One soak run: how it ended and what was left after it.</summary>
internal readonly record struct RunResult(int Run, int Level, string End, int Frames, float LongestStill, int Errors, int OutsidePools, long Rss, long Heap)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"run {Run}: level {Level} {End} after {Frames} frames, errors {Errors}, outside pools {OutsidePools}, " +
        $"longest stand-still {LongestStill:0.0} s, RSS {Rss / (1024 * 1024)} MB, managed heap {Heap / (1024 * 1024)} MB");
}
