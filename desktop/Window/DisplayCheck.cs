using System.Runtime.InteropServices;

namespace Trellan.Desktop;

/// <summary>
/// Decides before any window call whether a window can open here: without an X display the native window
/// library crashes the process instead of failing, so the host checks first and explains.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>The variable a launcher (play.sh) sets to the command that starts the game, for the advice to repeat.</summary>
    public const string LauncherVariable = "TRELLAN_LAUNCHER";
    /// <summary>The same, baked into a release build's runtime configuration (publish.sh sets it).</summary>
    public const string LauncherSwitch = "Trellan.Launcher";
    public const string DefaultLauncher = "dotnet run --project desktop";

    /// <summary>What to do without a display, naming the command that started the game under xvfb-run.</summary>
    public static string Advice => AdviceFor(Launcher(Environment.GetEnvironmentVariable));

    internal static string AdviceFor(string launcher) => "run with --headless, or under a virtual X server: xvfb-run -a " + launcher;

    internal static string Launcher(Func<string, string?> env)
    {
        var given = env(LauncherVariable);
        if (!string.IsNullOrWhiteSpace(given)) return given.Trim();
        return AppContext.GetData(LauncherSwitch) is string baked && baked.Length > 0 ? baked : DefaultLauncher;
    }

    /// <summary>Null when a window can be opened, else one line saying why not and what to do.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, ProbeX11);

    /// <summary>The decision, given the environment and a probe that tries to connect to the X display.</summary>
    internal static string? Problem(Func<string, string?> env, Func<string, bool?> connect)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var advice = AdviceFor(Launcher(env));
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "Trellan: no display (DISPLAY is not set); " + advice + "."
                : "Trellan: the window needs X11 or XWayland, and DISPLAY is not set in this Wayland session; " + advice + ".";
        }
        // A probe that cannot run (no libX11) leaves the decision to the window library.
        return connect(display) == false ? $"Trellan: cannot connect to the X display \"{display}\"; " + advice + "." : null;
    }

    private static bool? ProbeX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            return Connect(open, close);
        }
        finally { NativeLibrary.Free(lib); }
    }

    private static unsafe bool Connect(IntPtr open, IntPtr close)
    {
        var xOpen = (delegate* unmanaged<byte*, IntPtr>)open;
        var xClose = (delegate* unmanaged<IntPtr, int>)close;
        var handle = xOpen(null);
        if (handle == IntPtr.Zero) return false;
        xClose(handle);
        return true;
    }
}
