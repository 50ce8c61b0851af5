using System.Diagnostics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Bot;

/// <summary>
/// Plays the real scene headless through the script player's input (buttons, drags, the held pointer), level after
/// level, and records what happened. Everything is counted in frames of the fixed step, so one seed, policy and
/// starting save always give the same records.
/// </summary>
public sealed class BotRunner
{
    private readonly BotOptions _options;
    private readonly LoadoutPlanner _planner = new();
    private readonly RunPilot _pilot = new();
    private readonly CombatTally _tally = new();
    private readonly EncounterLog _encounters = new();
    private readonly SuperPowerHand _superPower = new();
    private readonly List<LevelRecord> _records = new();
    private Scene _scene = null!;
    private HeadlessHost _host = null!;
    private ScriptPlayer _input = null!;

    public BotRunner(BotOptions options) => _options = options;

    public IReadOnlyList<LevelRecord> Records => _records;
    /// <summary>Called after each level with the records so far.</summary>
    public Action<IReadOnlyList<LevelRecord>>? LevelDone { get; set; }

    // The level being played: filled as the run goes, closed when its end screen is left.
    private LevelRecord? _current;
    private int _coinsAtStart;
    private int _weaponAtStart;
    private int _runFrames;
    private int _levelFrames;
    private int _loadoutMoves;
    private int _boughtThisLevel;
    private string? _lastState;

    public IReadOnlyList<LevelRecord> Play(string dataDir)
    {
        var services = new PlatformServices(dataDir, dataDir, new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            new SilentAudioDevice());
        _scene = TrellanScene.Build(services, _options.Seed);
        try
        {
            _input = new ScriptPlayer(Array.Empty<ScriptCommand>(), new ScriptHooks
            {
                CurrentState = TrellanScene.CurrentStateName,
                ButtonCenter = SceneProbes.ButtonCenter,
                ObjectScreenPoint = SceneProbes.ObjectScreenPoint,
            });
            _host = new HeadlessHost(_scene, _input);
            _host.Step(2);
            while (_records.Count < _options.Levels)
            {
                Decide();
                _host.Step();
                if (_input.Failure != null) throw new InvalidOperationException("bot input failed: " + _input.Failure);
            }
            services.Lifecycle.RaiseQuit();
            return _records;
        }
        finally
        {
            _scene.Dispose();
        }
    }

    private void Decide()
    {
        var state = TrellanScene.CurrentStateName();
        bool entered = state != _lastState;
        _lastState = state;
        if (state != GameStateName.Win && state != GameStateName.GameOver && _current is { Reason.Length: > 0 }) CloseLevel();
        switch (state)
        {
            case GameStateName.Loadout: Loadout(entered); break;
            case GameStateName.GameInProgress: Run(entered); break;
            case GameStateName.Win:
            case GameStateName.GameOver: EndScreen(state, entered); break;
        }
    }

    private void Loadout(bool entered)
    {
        if (entered)
        {
            _planner.Visit();
            _loadoutMoves = 0;
        }
        if (!_input.Finished) return;
        var controller = GameManager.Instance.ChestController;
        // A bounded number of moves a visit: a policy that cannot settle still starts the level.
        string? move = controller != null && _loadoutMoves < 200 ? _planner.Next(controller) : null;
        if (move != null)
        {
            _loadoutMoves++;
            if (move == "click BuyButton") _boughtThisLevel++;
            _input.Enqueue(move + "\nwait 2");
            return;
        }
        if (SceneProbes.ButtonCenter(_scene, "StartButton") != null) _input.Enqueue("click StartButton");
    }

    private void Run(bool entered)
    {
        var game = GameManager.Instance;
        var runner = game.Player?.CharacterController;
        if (entered || _current == null)
        {
            _weaponAtStart = WeaponManager.Instance.CurrentWeaponIndex;
            _current = new LevelRecord
            {
                Level = DataManager.Instance.Level, ChestsBought = _boughtThisLevel, WeaponIndex = _weaponAtStart,
            };
            _boughtThisLevel = 0;
            _coinsAtStart = DataManager.Instance.Coins;
            _runFrames = 0;
            _levelFrames = 0;
            _pilot.Reset();
            _tally.Reset();
            _encounters.Reset();
            FillSword(_current);
        }
        _runFrames++;
        _levelFrames++;
        if (_levelFrames > _options.MaxFramesPerLevel)
        {
            // A run that never ends is reported and abandoned, the way a player would give up.
            _current.Reason = _current.LossCause = "timeout";
            _current.RunSeconds = _runFrames * HeadlessHost.FrameTime;
            TakeTally(_current);
            game.SwitchState(GameStateName.Loadout);
            return;
        }
        if (_current.Theme.Length == 0) _current.Theme = EncounterLog.Theme(_scene);
        if (runner != null)
        {
            _tally.Watch(_scene, runner.Transform.Position.Z);
            _encounters.Watch(_scene, runner.Transform.Position.Z, ShownDamage());
        }
        if (_options.Policy == BotPolicy.Idle || runner == null || !_input.Finished) return;
        var power = _superPower.Next(_scene);
        if (power != null)
        {
            // The finger lifts first; what the super power asks for is looked at again on the next frame, when the
            // button may have gone (the run ended).
            var lift = _pilot.Release();
            _input.Enqueue(lift ?? power);
            return;
        }
        var sword = game.Player?.SwordInHand;
        _input.Enqueue(_pilot.Steer(_scene, runner.Transform.Position, ShownDamage(), sword?.EnemiesOnSword.Count ?? 0, swipes: true));
    }

    private void EndScreen(string state, bool entered)
    {
        if (_current != null && _current.Reason.Length == 0)
        {
            _current.Won = state == GameStateName.Win;
            _current.Reason = ReasonFor(_current.Won);
            _current.LossCause = LossCauseOf(_current.Reason);
            _current.RunSeconds = _runFrames * HeadlessHost.FrameTime;
            TakeTally(_current);
            var release = _pilot.Release();
            if (release != null) _input.Enqueue(release);
        }
        if (!_input.Finished) return;
        if (state == GameStateName.GameOver)
        {
            if (SceneProbes.ButtonCenter(_scene, "RestartButton") != null) _input.Enqueue("click RestartButton");
            return;
        }
        // A sword won: its screen leads only to the loadout, where its empty slots are filled.
        if (SceneProbes.ButtonCenter(_scene, "NewSwordButton") != null)
        {
            _input.Enqueue("click NewSwordButton");
            return;
        }
        // Back to the loadout when there is something to buy or merge there, else straight on.
        var controller = GameManager.Instance.ChestController;
        bool upgrade = _options.Policy == BotPolicy.Greedy && controller != null && LoadoutPlanner.HasWork(controller);
        string button = upgrade ? "GoLoadoutButton" : "NextLevelButton";
        if (SceneProbes.ButtonCenter(_scene, button) != null) _input.Enqueue("click " + button);
        _ = entered;
    }

    private string ReasonFor(bool won)
    {
        if (won) return WeaponManager.Instance.CurrentWeaponIndex != _weaponAtStart ? "finish-weapon" : "finish";
        return ReasonOfTitle(_scene.FindFirstActive<GameOverState>()?.CauseText?.Value);
    }

    /// <summary>The loss as the game-over screen names it: "...POWER BLOCK...", "...HOLE", "...HEALTH RAN OUT".</summary>
    public static string ReasonOfTitle(string? title) => title switch
    {
        null => "unnamed",
        _ when title.Contains("POWER BLOCK", StringComparison.Ordinal) => "block",
        _ when title.Contains("HOLE", StringComparison.Ordinal) => "gap",
        _ when title.Contains("HEALTH", StringComparison.Ordinal) => "health",
        _ => "unnamed",
    };

    /// <summary>The loss as a player names it: the block hit twice, the hole, the enemies' blows; empty for a win.</summary>
    public static string LossCauseOf(string reason) => reason switch
    {
        "block" => "block",
        "gap" => "hole",
        "health" => "enemies",
        "timeout" => "timeout",
        "unnamed" => "unnamed",
        _ => "",
    };

    /// <summary>The damage the run's HUD shows now (gates change it), or the sword's at the start.</summary>
    private float ShownDamage()
    {
        var shown = GameManager.Instance.RunStats?.DamageValue;
        return float.TryParse(shown, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
            ? d : _current?.Damage ?? 0f;
    }

    private void CloseLevel()
    {
        var record = _current!;
        var data = DataManager.Instance;
        record.CoinBalanceAfter = data.Coins;
        record.CoinsEarned = data.Coins - _coinsAtStart;
        record.SwordIndex = WeaponManager.Instance.CurrentWeaponIndex;
        var controller = GameManager.Instance.ChestController;
        if (controller != null)
        {
            record.HighestChestLevel = LoadoutPlanner.HighestChest(controller);
            record.CouldAffordChest = data.Coins >= controller._currentChestPrice;
        }
        _records.Add(record);
        _current = null;
        LevelDone?.Invoke(_records);
    }

    private void TakeTally(LevelRecord record)
    {
        record.EnemiesCut = _tally.Cut;
        record.EnemiesImpaled = _tally.Impaled;
        record.EnemiesKnockedBack = _tally.KnockedBack;
        record.TanksCut = _tally.TanksCut;
        record.SuperPowersUsed = _tally.SuperPowers;
        record.EnemiesMet = _encounters.Met;
        record.EnemiesStronger = _encounters.Stronger;
        record.ObstacleKinds = _encounters.Kinds;
    }

    private static void FillSword(LevelRecord record)
    {
        var stats = SwordReading.Read();
        record.Damage = stats.Damage;
        record.Health = stats.Health;
        record.Length = stats.Length;
    }

    /// <summary>Plays, then writes the report; returns the process exit code.</summary>
    public static int Main(BotOptions options, TextWriter output, TextWriter errors, bool interactive)
    {
        var dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "trellan-bot-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        var terminal = new TerminalReport(errors, output, interactive);
        var bot = new BotRunner(options);
        var clock = Stopwatch.StartNew();
        int errorLines = 0;
        void CountErrors(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errorLines++;
        }
        bot.LevelDone = rows => terminal.Progress(rows.Count, options.Levels, rows.Count(r => r.Won), clock.Elapsed);
        Log.Line += CountErrors;
        try { bot.Play(dataDir); }
        finally
        {
            Log.Line -= CountErrors;
            // A save the bot made up for itself is not kept.
            if (options.DataDir == null)
            {
                try { Directory.Delete(dataDir, recursive: true); }
                catch (IOException) { }
            }
        }

        if (options.ReportDir != null)
        {
            Directory.CreateDirectory(options.ReportDir);
            LevelsCsv.Write(Path.Combine(options.ReportDir, "levels.csv"), bot.Records);
            BalancePlot.Write(Path.Combine(options.ReportDir, "balance.png"), bot.Records,
                $"Trellan balance: {options.Policy.ToString().ToLowerInvariant()} bot, seed {options.Seed}");
        }
        terminal.Summary(bot.Records);
        if (errorLines > 0)
        {
            errors.WriteLine($"bot: the game logged {errorLines} error line(s)");
            return 1;
        }
        return 0;
    }
}
