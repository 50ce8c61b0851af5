namespace Trellan.Desktop;

/// <summary>The few system calls a rumble makes on Linux event devices; a fake stands in for the kernel in tests.</summary>
internal interface IEvdevPort
{
    /// <summary>The event device nodes (<c>/dev/input/eventN</c>), in the order of their numbers.</summary>
    IReadOnlyList<string> EventNodes();

    /// <summary>Opens a node for reading and writing; a negative result when that is refused or fails.</summary>
    int Open(string path);

    /// <summary>An ioctl whose argument is a buffer the kernel reads or fills; negative on failure.</summary>
    int Ioctl(int fd, nuint request, Span<byte> argument);

    /// <summary>An ioctl whose argument is the integer itself; negative on failure.</summary>
    int Ioctl(int fd, nuint request, int argument);

    /// <summary>Writes the bytes; the count written, negative on failure.</summary>
    int Write(int fd, ReadOnlySpan<byte> bytes);

    void Close(int fd);
}
