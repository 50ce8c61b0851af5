using System.Globalization;
using Trellan.Desktop;
using Trellan.Platform;
using Trellan.Testing;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Tests.Replay;

/// <summary>
/// Plays runs of the real scene headless, each from the loadout screen with the game's random stream reseeded and
/// <see cref="RunPilot"/> steering, and writes down what happened in each: every change of state, level coins,
/// health and enemy count with its frame; every second the runner's and the blade's exact places and the blade's
/// turn; and how the run ended.
/// </summary>
internal sealed class RunReplay : IDisposable
{
    public const int RunFrameCap = 4000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trellan-replay-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public RunReplay(int level)
    {
        Directory.CreateDirectory(_dir);
        SaveLoadManager.WriteFile(SaveLoadManager.FilePath(_dir, "Trellan.dat"), new GameData { Level = level });
        Scene = TrellanScene.Build(PlatformServices.Headless(_dir), seed: 1);
        _host = new HeadlessHost(Scene, Idle());
        _host.Step(30);
    }

    public Scene Scene { get; }

    private static ScriptPlayer Idle() => new(InputScript.Parse(""), GameScriptHooks.Create());

    /// <summary>Plays <paramref name="level"/> with the stream reseeded to <paramref name="seed"/>; back on the loadout screen after.</summary>
    public List<string> Play(int level, int seed)
    {
        var lines = new List<string>();
        DataManager.Instance.Level = level;
        LevelManager.Instance.SetCurrentLevel(level);
        Scene.Random.Reseed(seed);
        int banked = DataManager.Instance.Coins;
        var script = new ScriptPlayer(InputScript.Parse("click StartButton"), GameScriptHooks.Create());
        Scene.InputSource = script;
        if (!_host.StepUntil(() => script.Finished && TrellanScene.CurrentStateName() == GameStateName.GameInProgress, 600))
            throw new InvalidOperationException("the run did not start");
        Scene.InputSource = new RunPilot();
        var runner = GameManager.Instance.Player!.CharacterController!.Transform;
        string last = "";
        int frame = 0;
        for (; frame < RunFrameCap && TrellanScene.CurrentStateName() == GameStateName.GameInProgress; frame++)
        {
            _host.Step();
            var now = string.Create(CultureInfo.InvariantCulture,
                $"{TrellanScene.CurrentStateName()} coins {ScoreManager.Instance.GetCurrentCoin()} health {GameManager.Instance.HealthBar!.CurrentHealth} " +
                $"enemies {LevelManager.Instance.Enemies.Count} set up {LevelManager.Instance.CurrentEnemyCount}");
            if (now != last) lines.Add($"frame {frame}: {now}");
            last = now;
            if (frame % 60 == 0)
            {
                var player = GameManager.Instance.Player!;
                var blade = player.Weapons.Count > 0 ? player.CurrentSword.Transform.Position : default;
                var turn = player.Weapons.Count > 0 ? player.CurrentSword.Transform.Rotation : default;
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"frame {frame}: runner {runner.Position.X:R} {runner.Position.Y:R} {runner.Position.Z:R}, blade {blade.X:R} {blade.Y:R} {blade.Z:R} " +
                    $"turned {turn.X:R} {turn.Y:R} {turn.Z:R} {turn.W:R}"));
            }
        }
        var end = runner.Position;
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"end after {frame} frames: {TrellanScene.CurrentStateName()}, runner {end.X:R} {end.Y:R} {end.Z:R}, " +
            $"level coins {ScoreManager.Instance.GetCurrentCoin()}, banked {DataManager.Instance.Coins - banked}"));
        Scene.InputSource = Idle();
        GameManager.Instance.SwitchState(GameStateName.Loadout);
        _host.Step(30);
        return lines;
    }

    public void Dispose()
    {
        Scene.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
