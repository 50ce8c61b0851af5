using System.Diagnostics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

/// <summary>
/// The desktop program started headless as a process of its own on a data directory, for what only a real
/// process shows: the folder lock, signals, a kill. Without --frames it runs until it is told to stop.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stderr;
    private readonly Task<string> _stdout;

    private HeadlessGame(Process process)
    {
        _process = process;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <summary>Starts the program with <paramref name="args"/>.</summary>
    public static HeadlessGame Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trellan.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return new HeadlessGame(Process.Start(start)!);
    }

    /// <summary>Runs the program to its end: exit code, standard output, standard error.</summary>
    public static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var game = Start(args);
        return game.WaitForExit();
    }

    /// <summary>Starts the game on <paramref name="dataDir"/> and waits until it holds the folder (it is running from then on).</summary>
    public static HeadlessGame StartHolding(string dataDir, params string[] args)
    {
        var game = Start(["--headless", "--seed", "1", "--data-dir", dataDir, .. args]);
        var lockFile = Path.Combine(dataDir, DataDirectoryCheck.LockFileName);
        game.WaitUntil(() => FolderLock.HolderOf(lockFile) == game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "hold the data directory");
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
    }
}
