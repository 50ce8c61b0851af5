using System.Diagnostics;

namespace Trellan.Tests.Desktop;

/// <summary>
/// Starts the desktop program in a window, under its own virtual X server when there is no display. Runs go one at a
/// time, each on a server number of its own: `xvfb-run -a` picks the first free number, and two started at once (the
/// other window tests run in parallel) can pick the same one.
/// </summary>
internal static class DesktopProcess
{
    private static readonly object OneAtATime = new();

    /// <summary>False when there is no display and no xvfb-run: window tests then report themselves as skipped.</summary>
    public static bool CanOpenWindow => !NeedsVirtualDisplay || XvfbRun != null;

    public const string NoDisplay = "no display and no xvfb-run: the window is not tested (setup.sh installs xvfb)";

    /// <summary>The program runs under a virtual X server started for it (no display here).</summary>
    public static bool UsesVirtualDisplay => NeedsVirtualDisplay;

    private static bool NeedsVirtualDisplay =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string? XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                if (dir.Length == 0) continue;
                var candidate = Path.Combine(dir, "xvfb-run");
                if (File.Exists(candidate)) return candidate;
            }
            return null;
        }
    }

    /// <summary>
    /// Runs the program; under a virtual X server, a server that failed to start (another one took its number) is
    /// retried, not taken for a failure of the game.
    /// </summary>
    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        lock (OneAtATime)
        {
            for (int attempt = 1; ; attempt++)
            {
                var result = RunAlone(args);
                if (!NeedsVirtualDisplay || result.code == 0 || attempt == 3 || !result.stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
                    return result;
            }
        }
    }

    /// <summary>
    /// Starts the program in a window and returns at once, holding the turn of window runs until the returned turn is
    /// disposed (after the process has ended).
    /// </summary>
    public static (Process process, IDisposable turn) Start(params string[] args)
    {
        Monitor.Enter(OneAtATime);
        return (Process.Start(StartInfo(args))!, new Turn());
    }

    private sealed class Turn : IDisposable
    {
        public void Dispose() => Monitor.Exit(OneAtATime);
    }

    private static ProcessStartInfo StartInfo(string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Trellan.Desktop.dll");
        var start = new ProcessStartInfo(NeedsVirtualDisplay ? XvfbRun! : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (NeedsVirtualDisplay)
        {
            string server = (300 + Random.Shared.Next(600)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-n", server, "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static (int code, string stdout, string stderr) RunAlone(string[] args)
    {
        using var p = Process.Start(StartInfo(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(true);
            return (-1, stdout.Result, "timed out after 120 s\n" + stderr.Result);
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
