/*
 * Compares the ioctl request numbers and byte buffers made by Evdev with values worked out
 * independently of it. A rumble passes through three steps: HapticsOutput.RumbleOf turns a pattern
 * into strengths and seconds, EvdevRumble.MotorsOf clamps and scales these to 16-bit values, and
 * Evdev.WriteRumble lays them out in the buffer. Nothing is sent to a device, so the tests need no
 * gamepad.
 */
using System.Buffers.Binary;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

/// <summary>The bytes the rumble hands the Linux kernel, as x86-64 lays them out (checked against linux/input.h).</summary>
public class EvdevLayoutTests
{
    /// <summary>
    /// A request packs direction, size, type and number into 32 bits. In 0x40304580 the top two
    /// bits say write, the size is 0x30 (48 bytes), the type is 0x45 ('E') and the number 0x80. The
    /// two EVIOCGNAME rows step the size from 255 to 256, where it carries into the next byte.
    /// </summary>
    public static TheoryData<string, ulong> Requests => new()
    {
        { "EVIOCSFF", 0x40304580 },
        { "EVIOCRMFF", 0x40044581 },
        { "EVIOCGBIT(0, 4)", 0x80044520 },
        { "EVIOCGBIT(EV_FF, 16)", 0x80104535 },
        { "EVIOCGBIT(EV_KEY, 96)", 0x80604521 },
        { "EVIOCGNAME(255)", 0x80ff4506 },
        { "EVIOCGNAME(256)", 0x81004506 },
    };

    /// <summary>
    /// Maps the readable name of a row to the value under test, so a failure is reported by request
    /// name.
    /// </summary>
    private static nuint Computed(string name) => name switch
    {
        "EVIOCSFF" => Evdev.UploadEffect,
        "EVIOCRMFF" => Evdev.RemoveEffect,
        "EVIOCGBIT(0, 4)" => Evdev.GetBits(0, Evdev.EventTypeMaskBytes),
        "EVIOCGBIT(EV_FF, 16)" => Evdev.GetBits(Evdev.EvFf, Evdev.FfMaskBytes),
        "EVIOCGBIT(EV_KEY, 96)" => Evdev.GetBits(Evdev.EvKey, 96),
        "EVIOCGNAME(255)" => Evdev.GetName(255),
        "EVIOCGNAME(256)" => Evdev.GetName(256),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Ioctl_requests_built_by_the_kernel_rules_equal_the_kernel_constants(string name, ulong expected) =>
        Assert.Equal(expected, (ulong)Computed(name));

    /// <summary>
    /// Fourteen bits hold at most 16383, so 1 &lt;&lt; 14 is the first size that would spill into
    /// the direction bits.
    /// </summary>
    [Theory]
    [InlineData(1 << 14)]
    [InlineData(-1)]
    public void A_request_size_outside_its_fourteen_bits_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Evdev.GetName(size));

    // strong and weak magnitudes (0..0xFFFF) and the replay length in ms of each pattern
    [Theory]
    [InlineData(HapticPattern.Light, 0, 22937, 60)]
    [InlineData(HapticPattern.Medium, 32768, 39321, 150)]
    [InlineData(HapticPattern.Heavy, 65535, 52428, 300)]
    public void Each_pattern_becomes_a_rumble_effect_with_its_magnitudes_and_length(HapticPattern pattern, int strong, int weak, int milliseconds)
    {
        var (left, right, seconds) = HapticsOutput.RumbleOf(pattern);
        var (s, w, ms) = EvdevRumble.MotorsOf(left, right, seconds);
        var effect = new byte[Evdev.EffectBytes];
        // The buffer starts full of junk, so any byte WriteRumble leaves unset differs from the
        // zeros expected below.
        effect.AsSpan().Fill(0xAA);
        Evdev.WriteRumble(effect, 7, s, w, ms);

        var expected = new byte[48];
        expected[0] = 0x50;                                   // type FF_RUMBLE
        expected[2] = 7;                                      // id
        BinaryPrimitives.WriteUInt16LittleEndian(expected.AsSpan(10), (ushort)milliseconds); // replay.length
        BinaryPrimitives.WriteUInt16LittleEndian(expected.AsSpan(16), (ushort)strong);       // u.rumble.strong_magnitude
        BinaryPrimitives.WriteUInt16LittleEndian(expected.AsSpan(18), (ushort)weak);         // u.rumble.weak_magnitude
        Assert.Equal(expected, effect);
    }

    [Fact]
    public void A_new_effect_carries_id_minus_one_and_the_id_the_kernel_writes_back_is_read()
    {
        var effect = new byte[Evdev.EffectBytes];
        Evdev.WriteRumble(effect, -1, 1, 2, 3);
        // The id is a signed 16-bit field at offset 2, where -1 is stored as two 0xff bytes.
        Assert.Equal(new byte[] { 0xff, 0xff }, effect[2..4]);
        effect[2] = 5; effect[3] = 0;
        Assert.Equal(5, Evdev.EffectIdOf(effect));
    }

    /// <summary>
    /// Strengths are limited to 0..1 and scaled by 65535 with rounding: 0.25 gives 16383.75, so
    /// 16384. Lengths become milliseconds with a ceiling of 0x7fff: 100 s would be 100000 and ends
    /// at 32767, while 0.0004 s comes to 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 2f, 0f, 0, 65535, 0)]
    [InlineData(0.25f, 0.75f, 100f, 16384, 49151, 0x7fff)]
    [InlineData(1f, 1f, 0.0004f, 65535, 65535, 0)]
    public void Strengths_and_lengths_outside_what_the_struct_holds_are_clamped(float left, float right, float seconds, int strong, int weak, int milliseconds) =>
        Assert.Equal(((ushort)strong, (ushort)weak, (ushort)milliseconds), EvdevRumble.MotorsOf(left, right, seconds));

    // The kernel's masks are arrays of longs: on a little-endian machine bit n is bit n % 8 of byte n / 8.
    [Theory]
    [InlineData(new byte[] { 0x0a, 0x00, 0x20, 0x00 }, 1, true)]
    [InlineData(new byte[] { 0x0a, 0x00, 0x20, 0x00 }, 3, true)]
    [InlineData(new byte[] { 0x0a, 0x00, 0x20, 0x00 }, 0x15, true)]
    [InlineData(new byte[] { 0x0a, 0x00, 0x20, 0x00 }, 0x14, false)]
    [InlineData(new byte[] { 0x0a, 0x00, 0x20, 0x00 }, 2, false)]
    [InlineData(new byte[] { 0xff, 0xff, 0xff, 0xff }, 32, false)]
    public void A_bit_is_read_from_its_byte_and_a_bit_beyond_the_mask_is_unset(byte[] mask, int bit, bool set) =>
        Assert.Equal(set, Evdev.HasBit(mask, bit));

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_play_event_is_an_ev_ff_input_event_naming_the_effect(int value)
    {
        var ev = new byte[Evdev.EventBytes];
        // As with the effect, junk beforehand proves that WritePlay clears the time field and sets
        // every other byte.
        ev.AsSpan().Fill(0xAA);
        Evdev.WritePlay(ev, 3, value);

        var expected = new byte[24];                          // time (16 bytes) left zero
        expected[16] = 0x15;                                  // type EV_FF
        expected[18] = 3;                                     // code: the effect id
        expected[20] = (byte)value;                           // value: 1 plays, 0 stops
        Assert.Equal(expected, ev);
    }
}
