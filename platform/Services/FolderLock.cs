using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Trellan.Platform;

/// <summary>
/// An advisory lock that one process at a time holds on a lock file: taken with <c>flock</c> and held until this
/// object is disposed or the process ends, however it ends, so a crashed holder never blocks the next one. The
/// holder writes its process id into the file, for the message of a process that finds the lock taken.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private readonly FileStream? _file;

    private FolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the lock on <paramref name="path"/> (created when missing). Null when another process holds it;
    /// <paramref name="holder"/> is then the process id that process wrote, when it could be read. A lock file
    /// that cannot be opened gives a lock that holds nothing, so a read-only folder still runs.
    /// </summary>
    public static FolderLock? TryTake(string path, out string? holder)
    {
        holder = null;
        if (!OperatingSystem.IsLinux()) return TakeShareNone(path);
        var file = OpenUnlocked(path, create: true);
        if (file == null) return new FolderLock(null);
        if (flock((int)file.SafeFileHandle.DangerousGetHandle(), LockEx | LockNb) != 0 && Marshal.GetLastPInvokeError() == EWouldBlock)
        {
            holder = ReadHolder(file);
            file.Dispose();
            return null;
        }
        if (file.CanWrite)
        {
            try
            {
                file.SetLength(0);
                file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            }
            catch (IOException) { /* the lock holds without the id */ }
        }
        return new FolderLock(file);
    }

    /// <summary>What the holder of <paramref name="path"/> wrote (its process id), without taking the lock; null when there is nothing.</summary>
    public static string? HolderOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        using var file = OpenUnlocked(path, create: false);
        return file == null ? null : ReadHolder(file);
    }

    public void Dispose() => _file?.Dispose();

    // Elsewhere the runtime's exclusive sharing mode is the lock.
    private static FolderLock? TakeShareNone(string path)
    {
        try { return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
        catch (IOException) { return File.Exists(path) ? null : new FolderLock(null); }
        catch (UnauthorizedAccessException) { return new FolderLock(null); }
    }

    // Opened by hand, not by FileStream: the runtime takes a shared flock on every file it opens, which would keep
    // the process that finds the lock taken from reading the holder's id. Read-only when it cannot be written.
    private static FileStream? OpenUnlocked(string path, bool create)
    {
        bool writable = create;
        int fd = create ? open(path, ORdWr | OCreat | OCloExec, 0b110_100_100) : -1;
        if (fd < 0)
        {
            writable = false;
            fd = open(path, ORdOnly | OCloExec, 0);
        }
        if (fd < 0) return null;
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), writable ? FileAccess.ReadWrite : FileAccess.Read, bufferSize: 0);
    }

    private static string? ReadHolder(FileStream file)
    {
        try
        {
            var buffer = new byte[32];
            int n = RandomAccess.Read(file.SafeFileHandle, buffer, 0);
            var text = System.Text.Encoding.ASCII.GetString(buffer, 0, n).Trim();
            return text.Length == 0 ? null : text;
        }
        catch (IOException) { return null; }
    }

    private const int ORdOnly = 0, ORdWr = 2, OCreat = 0x40, OCloExec = 0x80000;
    private const int LockEx = 2, LockNb = 4, EWouldBlock = 11;

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int flock(int fd, int operation);
}
