using System.Runtime.InteropServices;

namespace Trellan.Platform;

/// <summary>
/// Lowers the calling thread's scheduling priority (Linux: a nice value for that thread alone). A background thread
/// woken by the game thread then does not take the game thread's core from it on a busy machine; it runs in the
/// time the game leaves. Elsewhere, or where the call fails, nothing changes.
/// </summary>
internal static class WriterThreadPriority
{
    /// <summary>Nice 10: about a tenth of a normal thread's share when the cores are all busy.</summary>
    public const int Nice = 10;

    public static void LowerCurrentThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // PRIO_PROCESS with a thread id sets that thread's nice value only.
            setpriority(0, gettid(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int setpriority(int which, int who, int priority);

    [DllImport("libc")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int gettid();
}
