using System.Buffers.Binary;

namespace Trellan.Desktop;

/// <summary>
/// The parts of the Linux input interface (linux/input.h) a rumble needs: event types and force-feedback codes, the
/// ioctl requests on an event device, and the byte layouts of <c>struct ff_effect</c> and <c>struct input_event</c>
/// on a 64-bit system (x86-64, arm64), written little-endian.
/// </summary>
internal static class Evdev
{
    public const int EvKey = 0x01, EvAbs = 0x03, EvFf = 0x15;
    public const int FfRumble = 0x50;
    /// <summary>Bytes in the bit mask of event types (EV_MAX 0x1f) and of force-feedback codes (FF_MAX 0x7f).</summary>
    public const int EventTypeMaskBytes = 0x1f / 8 + 1, FfMaskBytes = 0x7f / 8 + 1;
    public const int NameBytes = 256;

    /// <summary>sizeof(struct ff_effect): the effect's header, padding to the pointer-aligned union, the 32-byte union.</summary>
    public const int EffectBytes = 48;
    /// <summary>sizeof(struct input_event): a 16-byte struct timeval, then type, code and value.</summary>
    public const int EventBytes = 24;

    private const char Type = 'E';

    /// <summary>EVIOCGBIT(ev, len): the bit mask of the codes of event type <paramref name="eventType"/> (0: of the types).</summary>
    public static nuint GetBits(int eventType, int bytes) => IoctlRequest.Reads(Type, 0x20u + (uint)eventType, bytes);
    /// <summary>EVIOCGNAME(len): the device's name.</summary>
    public static nuint GetName(int bytes) => IoctlRequest.Reads(Type, 0x06, bytes);
    /// <summary>EVIOCSFF: uploads an effect (id -1: a new one; the kernel writes the id it gave back into the struct).</summary>
    public static readonly nuint UploadEffect = IoctlRequest.Writes(Type, 0x80, EffectBytes);
    /// <summary>EVIOCRMFF: removes the effect whose id is passed as the argument itself.</summary>
    public static readonly nuint RemoveEffect = IoctlRequest.Writes(Type, 0x81, sizeof(int));

    private const int EffectType = 0, EffectId = 2, ReplayLength = 10, StrongMagnitude = 16, WeakMagnitude = 18;
    private const int EventType = 16, EventCode = 18, EventValue = 20;

    /// <summary>Writes an FF_RUMBLE effect: both motors' magnitudes (0..0xFFFF) for <paramref name="milliseconds"/>, no delay or trigger.</summary>
    public static void WriteRumble(Span<byte> effect, short id, ushort strong, ushort weak, ushort milliseconds)
    {
        effect[..EffectBytes].Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(effect[EffectType..], FfRumble);
        BinaryPrimitives.WriteInt16LittleEndian(effect[EffectId..], id);
        BinaryPrimitives.WriteUInt16LittleEndian(effect[ReplayLength..], milliseconds);
        BinaryPrimitives.WriteUInt16LittleEndian(effect[StrongMagnitude..], strong);
        BinaryPrimitives.WriteUInt16LittleEndian(effect[WeakMagnitude..], weak);
    }

    /// <summary>The id in an effect struct (the one the kernel assigned after an upload).</summary>
    public static short EffectIdOf(ReadOnlySpan<byte> effect) => BinaryPrimitives.ReadInt16LittleEndian(effect[EffectId..]);

    /// <summary>Writes the event that starts (value 1) or stops (0) the uploaded effect <paramref name="id"/>.</summary>
    public static void WritePlay(Span<byte> inputEvent, short id, int value)
    {
        inputEvent[..EventBytes].Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(inputEvent[EventType..], EvFf);
        BinaryPrimitives.WriteUInt16LittleEndian(inputEvent[EventCode..], (ushort)id);
        BinaryPrimitives.WriteInt32LittleEndian(inputEvent[EventValue..], value);
    }

    /// <summary>Whether bit <paramref name="bit"/> is set in a kernel bit mask (an array of longs, read byte-wise on a little-endian machine).</summary>
    public static bool HasBit(ReadOnlySpan<byte> mask, int bit) => bit / 8 < mask.Length && (mask[bit / 8] & 1 << (bit % 8)) != 0;
}
