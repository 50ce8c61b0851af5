using System.Runtime.InteropServices;

namespace Trellan.Desktop;

/// <summary>
/// Points the process's standard error at /dev/null for a moment (Linux). Opening audio on a machine without a
/// sound card makes ALSA print dozens of lines there; the host says it once, in its own words, instead.
/// </summary>
internal sealed class StderrSilencer : IDisposable
{
    private const int StderrFd = 2;
    private int _saved = -1;

    public StderrSilencer()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
#pragma warning disable RS0030 // flushes what is buffered before the descriptor is swapped; prints nothing
            Console.Error.Flush();
#pragma warning restore RS0030
            int nul = open("/dev/null", 1);
            if (nul < 0) return;
            _saved = dup(StderrFd);
            if (_saved >= 0) dup2(nul, StderrFd);
            close(nul);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, StderrFd);
        close(_saved);
        _saved = -1;
    }

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
