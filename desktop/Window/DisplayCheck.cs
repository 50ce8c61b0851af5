using System.Runtime.InteropServices;

namespace Trellan.Desktop;

/// <summary>
/// Decides before any window call whether a window can open here: without an X display the native window
/// library crashes the process instead of failing, so the host checks first and explains.
/// </summary>
internal static class DisplayCheck
{
    public const string Advice = "run with --headless, or under a virtual X server: xvfb-run -a dotnet run --project desktop";

    /// <summary>Null when a window can be opened, else one line saying why not and what to do.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, ProbeX11);

    /// <summary>The decision, given the environment and a probe that tries to connect to the X display.</summary>
    internal static string? Problem(Func<string, string?> env, Func<string, bool?> connect)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "Trellan: no display (DISPLAY is not set); " + Advice + "."
                : "Trellan: the window needs X11 or XWayland, and DISPLAY is not set in this Wayland session; " + Advice + ".";
        }
        // A probe that cannot run (no libX11) leaves the decision to the window library.
        return connect(display) == false ? $"Trellan: cannot connect to the X display \"{display}\"; " + Advice + "." : null;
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
