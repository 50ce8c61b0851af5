using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Trellan.Platform;

/// <summary>
/// Writes a whole file and flushes it to disk, reads one into a buffer the caller keeps, or renames one over another,
/// with no stream and no buffer of its own. On Linux it goes straight to the system calls by file descriptor, so it allocates nothing at
/// all; elsewhere through a <see cref="SafeFileHandle"/> (one small object a file).
/// </summary>
internal static class WholeFile
{
    /// <summary>Creates or truncates <paramref name="file"/>, writes <paramref name="bytes"/> and returns once they are on the disk.</summary>
    public static void WriteFlushed(string file, ReadOnlySpan<byte> bytes)
    {
        if (UsesLibc) Linux.WriteFlushed(file, bytes);
        else Portable.WriteFlushed(file, bytes);
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> (replacing it), in one step of the file system.</summary>
    public static void Replace(string from, string to)
    {
        if (UsesLibc) Linux.Replace(from, to);
        else Portable.Replace(from, to);
    }

    /// <summary>
    /// Reads all of <paramref name="file"/> into <paramref name="buffer"/> and returns its length; the buffer is
    /// replaced by a larger one only when the file fills it.
    /// </summary>
    public static int ReadAll(string file, ref byte[] buffer) =>
        UsesLibc ? Linux.ReadAll(file, ref buffer) : Portable.ReadAll(file, ref buffer);

    // The open flags below are the values of x86-64 and 64-bit ARM Linux; other architectures number some of them
    // differently, so they go through the runtime's handles.
    private static readonly bool UsesLibc = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    // A buffer a file has filled: twice as long, so that a file of the same length is read next time without growing.
    private static void Grow(ref byte[] buffer, string file)
    {
        if (buffer.Length >= Array.MaxLength / 2) throw new IOException($"{file} is too large to be read whole.");
        Array.Resize(ref buffer, Math.Max(256, buffer.Length * 2));
    }

    internal static class Portable
    {
        public static void Replace(string from, string to) => File.Move(from, to, overwrite: true);

        public static void WriteFlushed(string file, ReadOnlySpan<byte> bytes)
        {
            using var handle = File.OpenHandle(file, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.WriteThrough);
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
        }

        public static int ReadAll(string file, ref byte[] buffer)
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            int length = 0;
            while (true)
            {
                if (length == buffer.Length) Grow(ref buffer, file);
                int read = RandomAccess.Read(handle, buffer.AsSpan(length), length);
                if (read == 0) return length;
                length += read;
            }
        }
    }

    /// <summary>The same through libc. The flag values are those of x86-64 and arm64.</summary>
    internal static class Linux
    {
        private const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Truncate = 0x200, CloseOnExec = 0x80000, Sync = 0x101000;
        // rw-rw-rw- less the process's umask, as the runtime creates files.
        private const int NewFileMode = 438;
        private const int EPERM = 1, ENOENT = 2, EINTR = 4, EACCES = 13;

        public static void WriteFlushed(string file, ReadOnlySpan<byte> bytes)
        {
            int fd = Open(file, WriteOnly | Create | Truncate | CloseOnExec | Sync);
            try
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    nint wrote = write(fd, ref Unsafe.AsRef(in bytes[done]), bytes.Length - done);
                    if (wrote < 0) { ThrowUnlessInterrupted(file); continue; }
                    done += (int)wrote;
                }
                while (fsync(fd) != 0) ThrowUnlessInterrupted(file);
            }
            catch
            {
                close(fd);
                throw;
            }
            // A failed close can be the first report of a failed write.
            if (close(fd) != 0) ThrowUnlessInterrupted(file);
        }

        // The runtime's File.Move is this call too, but on a thread's first use (or later, as the runtime's state
        // grows) its own interop can allocate.
        public static void Replace(string from, string to)
        {
            while (rename(from, to) != 0) ThrowUnlessInterrupted(to);
        }

        public static int ReadAll(string file, ref byte[] buffer)
        {
            int fd = Open(file, ReadOnly | CloseOnExec);
            try
            {
                int length = 0;
                while (true)
                {
                    if (length == buffer.Length) Grow(ref buffer, file);
                    nint got = read(fd, ref buffer[length], buffer.Length - length);
                    if (got < 0) { ThrowUnlessInterrupted(file); continue; }
                    if (got == 0) return length;
                    length += (int)got;
                }
            }
            finally
            {
                close(fd);
            }
        }

        private static int Open(string file, int flags)
        {
            while (true)
            {
                int fd = open(file, flags, NewFileMode);
                if (fd >= 0) return fd;
                ThrowUnlessInterrupted(file);
            }
        }

        private static void ThrowUnlessInterrupted(string file)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EINTR) return;
            var reason = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{file}' is denied ({reason})."),
                ENOENT => new FileNotFoundException($"{reason} : '{file}'", file),
                _ => new IOException($"{reason} : '{file}'", errno),
            };
        }

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern nint write(int fd, ref byte bytes, nint count);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern nint read(int fd, ref byte bytes, nint count);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);
    }
}
