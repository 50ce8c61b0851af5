using System.Diagnostics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

/// <summary>
/// The desktop program started as a process of its own on a data directory, headless or in a window, for what only
/// a real process shows: the folder lock, signals, a kill. Without --frames it runs until it is told to stop.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly IDisposable? _windowTurn;
    private readonly Task<string> _stderr;
    private readonly Task<string> _stdout;

    private GameProcess(Process process, IDisposable? windowTurn = null)
    {
        _process = process;
        _windowTurn = windowTurn;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
        Id = process.Id;
    }

    /// <summary>The game's process id (under a virtual X server, the game's own, not the server wrapper's).</summary>
    public int Id { get; private set; }

    /// <summary>Starts the program headless with <paramref name="args"/>.</summary>
    public static GameProcess Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trellan.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>Runs the program to its end: exit code, standard output, standard error.</summary>
    public static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var game = Start(args);
        return game.WaitForExit();
    }

    /// <summary>
    /// Starts the game on <paramref name="dataDir"/>, headless or in a window, and waits until it holds the folder
    /// (it hears signals from then on).
    /// </summary>
    public static GameProcess StartHolding(string dataDir, bool window = false)
    {
        string[] args = ["--seed", "1", "--data-dir", dataDir];
        GameProcess game;
        if (window)
        {
            var (process, turn) = DesktopProcess.Start(args);
            game = new GameProcess(process, turn);
        }
        else game = Start(["--headless", .. args]);
        var lockFile = Path.Combine(dataDir, DataDirectoryCheck.LockFileName);
        string? holder = null;
        game.WaitUntil(() => (holder = FolderLock.HolderOf(lockFile)) != null && (window || holder == game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), "hold the data directory");
        game.Id = int.Parse(holder!, System.Globalization.CultureInfo.InvariantCulture);
        return game;
    }

    /// <summary>Waits (up to a minute) until <paramref name="condition"/> holds; fails when the program ends first.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited) Assert.Fail($"the game ended (exit code {_process.ExitCode}) before it did {what}: {_stderr.Result}");
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) Assert.Fail($"the game did not {what} within a minute");
            Thread.Sleep(20);
        }
    }

    /// <summary>Sends the signal named <paramref name="signal"/> ("TERM", "INT", "HUP", "KILL").</summary>
    public void Signal(string signal)
    {
        // The shell's own kill: no package to install for it.
        using var kill = Process.Start(new ProcessStartInfo("sh", ["-c", $"kill -s {signal} {Id}"]) { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public (int Code, string Stdout, string Stderr) WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            _process.Kill(true);
            Assert.Fail("the game did not end within a minute");
        }
        return (_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.WaitForExit();
        _process.Dispose();
        _windowTurn?.Dispose();
    }
}
