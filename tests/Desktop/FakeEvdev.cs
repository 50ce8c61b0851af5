using System.Buffers.Binary;
using System.Text;
using Trellan.Desktop;

namespace Trellan.Tests.Desktop;

/// <summary>
/// A stand-in for the kernel's event devices: each node has a name, event types and force-feedback codes; it answers
/// the ioctls by their request numbers, assigns effect ids, and records what is uploaded, played and removed.
/// </summary>
internal sealed class FakeEvdev : IEvdevPort
{
    public sealed class Device
    {
        public required string Path { get; init; }
        public string Name { get; init; } = "";
        public int[] Types { get; init; } = Array.Empty<int>();
        public int[] Effects { get; init; } = Array.Empty<int>();
        public bool Refused { get; init; }
        /// <summary>Takes no effect upload (a driver out of effect slots, or one that rejects the effect).</summary>
        public bool RefusesEffects { get; init; }
        /// <summary>Unplugged: every call on an open descriptor fails.</summary>
        public bool Gone { get; set; }
        /// <summary>Each uploaded effect as the kernel holds it (its id assigned), and the id each upload was sent with.</summary>
        public List<byte[]> Uploads { get; } = new();
        public List<short> SentIds { get; } = new();
        public List<byte[]> Writes { get; } = new();
        public List<int> Removed { get; } = new();
        public int NextId { get; set; }
    }

    public static readonly int[] Joystick = { Evdev.EvKey, Evdev.EvAbs, Evdev.EvFf };
    public const int FfConstant = 0x52, FfPeriodic = 0x51;

    private readonly Dictionary<int, Device> _open = new();
    // Descriptor 0 is a valid one (a game started with standard input closed gets it first).
    private int _nextFd;

    public List<Device> Devices { get; } = new();
    public List<string> Calls { get; } = new();
    public int OpenCount => _open.Count;

    public Device Add(Device device) { Devices.Add(device); return device; }

    public IReadOnlyList<string> EventNodes() => Devices.ConvertAll(d => d.Path);

    public int Open(string path)
    {
        Calls.Add("open " + path);
        var device = Devices.Find(d => d.Path == path);
        if (device == null || device.Refused) return -1;
        _open[_nextFd] = device;
        return _nextFd++;
    }

    public int Ioctl(int fd, nuint request, Span<byte> argument)
    {
        var d = _open[fd];
        if (d.Gone) return -1;
        if (request == Evdev.GetBits(0, argument.Length)) return Bits(d.Types, argument);
        if (request == Evdev.GetBits(Evdev.EvFf, argument.Length)) return Bits(d.Effects, argument);
        if (request == Evdev.GetName(argument.Length))
        {
            int n = Encoding.UTF8.GetBytes(d.Name, argument);
            argument[n] = 0;
            return n + 1;
        }
        if (request == Evdev.UploadEffect && argument.Length == Evdev.EffectBytes)
        {
            d.SentIds.Add(Evdev.EffectIdOf(argument));
            if (d.RefusesEffects) return -1;
            if (Evdev.EffectIdOf(argument) == -1) BinaryPrimitives.WriteInt16LittleEndian(argument[2..], (short)d.NextId++);
            d.Uploads.Add(argument.ToArray());
            return 0;
        }
        throw new InvalidOperationException($"unexpected ioctl 0x{request:x} with {argument.Length} bytes");
    }

    public int Ioctl(int fd, nuint request, int argument)
    {
        var d = _open[fd];
        if (request != Evdev.RemoveEffect) throw new InvalidOperationException($"unexpected ioctl 0x{request:x}");
        if (d.Gone) return -1;
        d.Removed.Add(argument);
        return 0;
    }

    public int Write(int fd, ReadOnlySpan<byte> bytes)
    {
        var d = _open[fd];
        if (d.Gone) return -1;
        d.Writes.Add(bytes.ToArray());
        return bytes.Length;
    }

    public void Close(int fd)
    {
        Calls.Add("close " + _open[fd].Path);
        _open.Remove(fd);
    }

    private static int Bits(int[] bits, Span<byte> mask)
    {
        mask.Clear();
        foreach (int bit in bits) mask[bit / 8] |= (byte)(1 << (bit % 8));
        return mask.Length;
    }
}
