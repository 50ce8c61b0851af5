/*
 * Resolves four libc exports once into unmanaged function pointers, which the instance methods
 * then call directly. TryOpen is the only way to get an instance and yields null where the calls
 * can't be bound, which EvdevRumble takes as no rumble. Descriptors from Open belong to the
 * caller, who must pass each to Close. Failures come back as negative results, not exceptions.
 */
using System.Runtime.InteropServices;

namespace Trellan.Desktop;

/// <summary>Event devices through the C library's open, ioctl, write and close.</summary>
internal sealed unsafe class LibcEvdevPort : IEvdevPort
{
    /// <summary>
    /// Non-blocking keeps calls on the device from waiting; close-on-exec keeps child processes
    /// from inheriting the descriptor.
    /// </summary>
    private const int ReadWrite = 0x2, NonBlocking = 0x800, CloseOnExec = 0x80000;

    private readonly string _folder;
    private readonly delegate* unmanaged<byte*, int, int> _open;
    /// <summary>
    /// One ioctl address under two signatures: a buffer's address, or the integer itself, as
    /// RemoveEffect needs.
    /// </summary>
    private readonly delegate* unmanaged<int, nuint, void*, int> _ioctlPointer;
    private readonly delegate* unmanaged<int, nuint, nint, int> _ioctlValue;
    private readonly delegate* unmanaged<int, void*, nuint, nint> _write;
    private readonly delegate* unmanaged<int, int> _close;

    private LibcEvdevPort(IntPtr libc, string folder)
    {
        _folder = folder;
        _open = (delegate* unmanaged<byte*, int, int>)NativeLibrary.GetExport(libc, "open");
        // ioctl is variadic; on x86-64 and arm64 Linux its one integer or pointer argument travels as a fixed one.
        var ioctl = NativeLibrary.GetExport(libc, "ioctl");
        _ioctlPointer = (delegate* unmanaged<int, nuint, void*, int>)ioctl;
        _ioctlValue = (delegate* unmanaged<int, nuint, nint, int>)ioctl;
        _write = (delegate* unmanaged<int, void*, nuint, nint>)NativeLibrary.GetExport(libc, "write");
        _close = (delegate* unmanaged<int, int>)NativeLibrary.GetExport(libc, "close");
    }

    /// <summary>The port on a 64-bit Linux with a C library, over the nodes in <paramref name="folder"/>; otherwise null.</summary>
    public static LibcEvdevPort? TryOpen(string folder = "/dev/input")
    {
        // The struct layouts in Evdev hold only for 64-bit systems, hence the pointer size check.
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return null;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc.so", out libc)) return null;
        try { return new LibcEvdevPort(libc, folder); }
        catch (EntryPointNotFoundException) { return null; }
    }

    public IReadOnlyList<string> EventNodes()
    {
        // A missing or unreadable folder ends the listing with whatever was gathered, possibly
        // nothing.
        var nodes = new List<(int number, string path)>();
        try
        {
            // The pattern also matches names like "eventx"; parsing the suffix drops them.
            foreach (var path in Directory.EnumerateFiles(_folder, "event*"))
                if (int.TryParse(Path.GetFileName(path).AsSpan("event".Length), out int number)) nodes.Add((number, path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // Sorting by number puts event2 before event10, which text order would reverse;
        // EvdevRumble.Find prefers earlier nodes.
        nodes.Sort((a, b) => a.number.CompareTo(b.number));
        return nodes.ConvertAll(n => n.path);
    }

    public int Open(string path)
    {
        // C's open reads up to a zero byte, so one is appended.
        var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        fixed (byte* p = bytes) return _open(p, ReadWrite | NonBlocking | CloseOnExec);
    }

    public int Ioctl(int fd, nuint request, Span<byte> argument)
    {
        fixed (byte* p = argument) return _ioctlPointer(fd, request, p);
    }

    public int Ioctl(int fd, nuint request, int argument) => _ioctlValue(fd, request, argument);

    public int Write(int fd, ReadOnlySpan<byte> bytes)
    {
        // Pinning keeps the garbage collector from moving the buffer during the call.
        fixed (byte* p = bytes) return (int)_write(fd, p, (nuint)bytes.Length);
    }

    public void Close(int fd) => _close(fd);
}
