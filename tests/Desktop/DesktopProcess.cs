using System.Diagnostics;

namespace Trellan.Tests.Desktop;

/// <summary>Starts the desktop program in a window, under its own virtual X server when there is no display.</summary>
internal static class DesktopProcess
{
    /// <summary>False when there is no display and no xvfb-run: window tests then report that and pass.</summary>
    public static bool CanOpenWindow => !NeedsVirtualDisplay || XvfbRun != null;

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

    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Trellan.Desktop.dll");
        var start = new ProcessStartInfo(NeedsVirtualDisplay ? XvfbRun! : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (NeedsVirtualDisplay)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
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
