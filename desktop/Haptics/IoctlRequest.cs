namespace Trellan.Desktop;

/// <summary>
/// Linux ioctl request numbers, built the way the kernel's _IOC macros build them: direction in bits 30-31, argument
/// size in bits 16-29, type character in bits 8-15 and number in bits 0-7 (the layout of x86-64 and arm64).
/// </summary>
internal static class IoctlRequest
{
    private const int TypeShift = 8, SizeShift = 16, DirectionShift = 30;
    private const uint Write = 1, Read = 2;
    private const int SizeBits = 14;

    public static nuint Of(uint direction, char type, uint number, int size)
    {
        if ((uint)size >= 1u << SizeBits) throw new ArgumentOutOfRangeException(nameof(size));
        return (nuint)(direction << DirectionShift | (uint)size << SizeShift | (uint)type << TypeShift | number);
    }

    /// <summary>_IOW: the caller hands the kernel <paramref name="size"/> bytes.</summary>
    public static nuint Writes(char type, uint number, int size) => Of(Write, type, number, size);
    /// <summary>_IOR: the kernel fills <paramref name="size"/> bytes.</summary>
    public static nuint Reads(char type, uint number, int size) => Of(Read, type, number, size);
}
