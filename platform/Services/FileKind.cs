using System.Runtime.InteropServices;

namespace Trellan.Platform;

/// <summary>
/// What a path names, found without opening it: opening a FIFO for reading blocks until a writer comes, and a
/// device can stream for ever, so files the game reads are checked to be regular files first.
/// </summary>
public static class FileKind
{
    public enum Kind { Missing, Regular, Directory, Other }

    /// <summary>What <paramref name="path"/> names, following symbolic links.</summary>
    public static Kind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var mode = LinuxMode(path, 0);
            if (mode != null)
            {
                return (mode.Value & 0xF000) switch
                {
                    0 => Kind.Missing,
                    0x8000 => Kind.Regular,
                    0x4000 => Kind.Directory,
                    _ => Kind.Other,
                };
            }
        }
        if (Directory.Exists(path)) return Kind.Directory;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    public static bool IsRegular(string path) => Of(path) == Kind.Regular;

    /// <summary>Whether <paramref name="path"/> itself is a symbolic link (what it points to is not looked at).</summary>
    public static bool IsLink(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxMode(path, AtSymlinkNoFollow) is { } mode) return (mode & 0xF000) == 0xA000;
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>A sentence for a log line: why <paramref name="path"/> is not read.</summary>
    public static string Describe(Kind kind) => kind switch
    {
        Kind.Directory => "it is a directory, not a file",
        Kind.Other => "it is not a regular file (a pipe, socket or device)",
        Kind.Missing => "it does not exist",
        _ => "it is a regular file",
    };

    // statx has the same layout on every Linux architecture: stx_mode is the 16-bit field at offset 28.
    // Asked at every save, so it allocates nothing: the buffer is on the stack, and the runtime passes a path of
    // usual length to the call in a stack buffer too.
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 1, ENOENT = 2, ENOTDIR = 20;
    private static bool _noStatx;

    private static int? LinuxMode(string path, int flags)
    {
        if (_noStatx) return null;
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            if (statx(AtFdCwd, path, flags, StatxType, ref MemoryMarshal.GetReference(buffer)) == 0) return BitConverter.ToUInt16(buffer[28..]);
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? 0 : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _noStatx = true;
            return null;
        }
    }

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
}
