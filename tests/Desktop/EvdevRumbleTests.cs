/*
 * Drives EvdevRumble through the in-memory FakeEvdev and checks its device search, effect uploads
 * and clean-up by reading what the fake recorded. Each test adds devices to the fake, builds the
 * rumble with functions it can ask for the pad's name, calls Rumble, then looks at Uploads,
 * SentIds, Writes, Removed and Calls. OpenCount is the leak check: one descriptor stays open while
 * a pad is held, and none after a failure or Dispose. The last test swaps the fake for the real
 * port over a temporary folder, wrapped in CountingPort so that opens and closes can be compared.
 */
using System.Buffers.Binary;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

/// <summary>The Linux rumble finds the pad's force-feedback device, plays its effects, and stays silent without one.</summary>
public class EvdevRumbleTests
{
    /// <summary>
    /// The name most tests give both to the device and to the rumble's name function, so the two
    /// match unless a test says otherwise.
    /// </summary>
    private const string Pad = "Xbox Wireless Controller";

    private static FakeEvdev.Device Keyboard(string path) => new() { Path = path, Name = "AT Translated Set 2 keyboard", Types = new[] { Evdev.EvKey } };
    /// <summary>
    /// Joystick supplies the key, axis and force-feedback types together; with FfRumble among the
    /// effects the device passes the capability check, so tests built on this helper differ only by
    /// path and name.
    /// </summary>
    private static FakeEvdev.Device RumblePad(string path, string name = Pad) =>
        new() { Path = path, Name = name, Types = FakeEvdev.Joystick, Effects = new[] { Evdev.FfRumble, FakeEvdev.FfPeriodic } };

    /// <summary>
    /// Reads the little-endian fields straight from the uploaded bytes: strong motor at 16, weak
    /// motor at 18, replay length in milliseconds at 10. The id is the one the fake holds after the
    /// upload, not the -1 a new effect is sent with.
    /// </summary>
    private static (ushort strong, ushort weak, ushort ms, short id) Uploaded(byte[] effect) =>
        (BinaryPrimitives.ReadUInt16LittleEndian(effect.AsSpan(16)), BinaryPrimitives.ReadUInt16LittleEndian(effect.AsSpan(18)),
         BinaryPrimitives.ReadUInt16LittleEndian(effect.AsSpan(10)), Evdev.EffectIdOf(effect));

    [Fact]
    public void The_rumble_goes_to_the_device_that_is_a_joystick_with_ff_rumble_and_every_other_device_is_closed_again()
    {
        var kernel = new FakeEvdev();
        var keyboard = kernel.Add(Keyboard("/dev/input/event0"));
        // A wheel: a joystick with force feedback, but constant force only.
        var wheel = kernel.Add(new FakeEvdev.Device { Path = "/dev/input/event1", Name = Pad, Types = FakeEvdev.Joystick, Effects = new[] { FakeEvdev.FfConstant } });
        // A keyboard-like device that claims rumble but has no axes.
        var noAxes = kernel.Add(new FakeEvdev.Device { Path = "/dev/input/event2", Name = Pad, Types = new[] { Evdev.EvKey, Evdev.EvFf }, Effects = new[] { Evdev.FfRumble } });
        // The pad's motion sensors: axes only.
        var sensors = kernel.Add(new FakeEvdev.Device { Path = "/dev/input/event3", Name = Pad + " Motion Sensors", Types = new[] { Evdev.EvAbs } });
        // The only device with every needed capability is also one whose name does not match,
        // while the wheel and the device without axes match exactly. A search that put the name
        // before the capabilities would fail here.
        var pad = kernel.Add(RumblePad("/dev/input/event4", "Generic X-Box pad"));
        using var rumble = new EvdevRumble(kernel, () => true, () => Pad);

        rumble.Rumble(0.5f, 0.6f, 0.15f);

        // Strengths scale to 16 bits: 0.5 × 65535 = 32767.5, rounded to 32768, and 0.6 × 65535 =
        // 39321. The 0.15 seconds become 150 ms, and 0 is the first id the fake assigns.
        Assert.Equal((32768, 39321, 150, 0), Uploaded(Assert.Single(pad.Uploads)));
        Assert.All(new[] { keyboard, wheel, noAxes, sensors }, d => Assert.Empty(d.Uploads));
        Assert.Equal(1, kernel.OpenCount);
        // The slice drops the six characters of "close " and leaves the path. The list also fixes
        // the order: each unsuitable device is closed in node order, and the chosen pad is absent.
        Assert.Equal(new[] { "/dev/input/event0", "/dev/input/event1", "/dev/input/event2", "/dev/input/event3" },
            kernel.Calls.Where(c => c.StartsWith("close ")).Select(c => c[6..]));
    }

    [Fact]
    public void Of_two_rumble_pads_the_one_named_like_the_game_pad_is_chosen()
    {
        var kernel = new FakeEvdev();
        var other = kernel.Add(RumblePad("/dev/input/event5", "Sony Interactive Entertainment Wireless Controller"));
        var pad = kernel.Add(RumblePad("/dev/input/event7"));
        var third = kernel.Add(RumblePad("/dev/input/event9", "8BitDo Pro 2"));
        using var rumble = new EvdevRumble(kernel, () => true, () => Pad);

        rumble.Rumble(1f, 0.8f, 0.3f);

        Assert.Single(pad.Uploads);
        Assert.Empty(other.Uploads);
        // The nodes are tried in list order, so a name match at event7 ends the search before
        // event9 is opened. The earlier pad at event5 was opened as a candidate and must have been
        // closed again for OpenCount to be 1.
        Assert.DoesNotContain("open " + third.Path, kernel.Calls);
        Assert.Equal(1, kernel.OpenCount);
    }

    [Fact]
    public void Without_a_name_match_the_first_rumble_pad_is_chosen()
    {
        var kernel = new FakeEvdev();
        var first = kernel.Add(RumblePad("/dev/input/event5", "Sony Interactive Entertainment Wireless Controller"));
        var second = kernel.Add(RumblePad("/dev/input/event7", "8BitDo Pro 2"));
        // No device carries this name, so the search has to go through both pads and fall back to
        // the first, closing the second.
        using var rumble = new EvdevRumble(kernel, () => true, () => "Unknown");

        rumble.Rumble(1f, 0.8f, 0.3f);

        Assert.Single(first.Uploads);
        Assert.Empty(second.Uploads);
        Assert.Equal(1, kernel.OpenCount);
    }

    [Fact]
    public void One_effect_is_uploaded_then_updated_in_place_each_play_names_it_and_closing_removes_it()
    {
        var kernel = new FakeEvdev();
        var pad = kernel.Add(RumblePad("/dev/input/event2"));
        // A starting id other than 0 shows that the rumble uses the id the kernel wrote back, not
        // a default of zero.
        pad.NextId = 4;
        var rumble = new EvdevRumble(kernel, () => true, () => Pad);

        rumble.Rumble(0f, 0.35f, 0.06f);
        rumble.Rumble(1f, 0.8f, 0.3f);

        // An id of -1 asks for a new effect and the fake answers with 4; sending 4 the second time
        // changes that same effect, so no further slot is taken.
        Assert.Equal(new short[] { -1, 4 }, pad.SentIds);
        // 0.35 × 65535 = 22937.25 is cut to 22937 and 0.8 × 65535 is 52428; the times are 60 and
        // 300 ms. The cast widens the fields to int so the tuples compare with the literals.
        Assert.Equal(new[] { (0, 22937, 60, 4), (65535, 52428, 300, 4) }, pad.Uploads.Select(u => ((int, int, int, int))Uploaded(u)));
        var play = new byte[Evdev.EventBytes];
        Evdev.WritePlay(play, 4, 1);
        Assert.Equal(new[] { play, play }, pad.Writes);
        Assert.Equal(1, kernel.Calls.Count(c => c.StartsWith("open ")));

        rumble.Dispose();
        Assert.Equal(new[] { 4 }, pad.Removed);
        Assert.Equal(0, kernel.OpenCount);
    }

    [Fact]
    public void A_pad_unplugged_and_plugged_in_again_is_found_again_and_a_pad_swapped_for_another_is_followed()
    {
        var kernel = new FakeEvdev();
        var pad = kernel.Add(RumblePad("/dev/input/event2"));
        string name = Pad;
        using var rumble = new EvdevRumble(kernel, () => true, () => name);
        rumble.Rumble(0.5f, 0.6f, 0.15f);

        // The old descriptor stays known to the fake although the device leaves the list, so calls
        // on it return -1 rather than throw. That failure is what makes the rumble search again.
        pad.Gone = true;
        var back = kernel.Add(RumblePad("/dev/input/event6"));
        kernel.Devices.Remove(pad);
        rumble.Rumble(0.5f, 0.6f, 0.15f);
        // The id held for the old descriptor means nothing on the new one, so the effect must be
        // sent as new.
        Assert.Equal(new short[] { -1 }, back.SentIds);

        var swapped = kernel.Add(RumblePad("/dev/input/event8", "8BitDo Pro 2"));
        // The lambda captured the variable, so this assignment changes what the rumble reads at
        // its next call. The old pad still works here; only the name causes the switch.
        name = "8BitDo Pro 2";
        rumble.Rumble(0.5f, 0.6f, 0.15f);
        Assert.Equal(new short[] { -1 }, swapped.SentIds);
        // Leaving a working pad removes its effect, id 0, before the descriptor is given up.
        Assert.Equal(new[] { 0 }, back.Removed);
        Assert.Equal(1, kernel.OpenCount);
    }

    /// <summary>
    /// 0.0004 s is 0.4 ms and rounds to a length of 0, -1 s is negative, and the last row has a
    /// valid length but no strength in either motor.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.0004f)]
    [InlineData(1f, 1f, -1f)]
    [InlineData(0f, 0f, 0.3f)]
    public void A_rumble_shorter_than_a_millisecond_or_without_strength_is_not_played(float left, float right, float seconds)
    {
        // A replay length of 0 would run the motors until the effect is removed.
        var kernel = new FakeEvdev();
        var pad = kernel.Add(RumblePad("/dev/input/event0"));
        using var rumble = new EvdevRumble(kernel, () => true, () => Pad);
        rumble.Rumble(left, right, seconds);
        Assert.Empty(pad.Uploads);
        Assert.Empty(pad.Writes);
    }

    [Fact]
    public void A_pad_that_takes_no_effect_gets_no_play_event_and_is_tried_once_more_per_haptic()
    {
        var kernel = new FakeEvdev();
        var pad = kernel.Add(new FakeEvdev.Device
        {
            Path = "/dev/input/event0", Name = Pad, Types = FakeEvdev.Joystick, Effects = new[] { Evdev.FfRumble }, RefusesEffects = true,
        });
        using var rumble = new EvdevRumble(kernel, () => true, () => Pad);
        rumble.Rumble(1f, 0.8f, 0.3f);
        Assert.Empty(pad.Writes);
        // The first open ends in a refused upload and a close, then one more search opens the same
        // pad and fails likewise. Exactly two opens shows that the retry does not loop.
        Assert.Equal(2, kernel.Calls.Count(c => c == "open " + pad.Path));
        Assert.Equal(0, kernel.OpenCount);
    }

    public static TheoryData<string> Machines => new() { "no C library", "no devices", "only a keyboard", "pad refused", "pad gone" };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Without_a_pad_it_may_open_nothing_rumbles_nothing_stays_open_and_nothing_is_logged(string machine)
    {
        // The cases fail at different steps: a null port, an empty list, no suitable device, an
        // open that returns -1, and an open that succeeds but whose ioctls all fail.
        var kernel = new FakeEvdev();
        if (machine != "no devices") kernel.Add(Keyboard("/dev/input/event0"));
        if (machine == "pad refused") kernel.Add(new FakeEvdev.Device { Path = "/dev/input/event1", Refused = true, Name = Pad, Types = FakeEvdev.Joystick, Effects = new[] { Evdev.FfRumble } });
        if (machine == "pad gone") kernel.Add(new FakeEvdev.Device { Path = "/dev/input/event1", Gone = true, Name = Pad, Types = FakeEvdev.Joystick, Effects = new[] { Evdev.FfRumble } });
        var lines = LogLines.During(() =>
        {
            using var rumble = new EvdevRumble(machine == "no C library" ? null : kernel, () => true, () => Pad);
            rumble.Rumble(1f, 0.8f, 0.3f);
            // The second haptic covers the state left behind by a failed search.
            rumble.Rumble(0.5f, 0.6f, 0.15f);
        });
        Assert.All(kernel.Devices, d => Assert.Empty(d.Uploads));
        Assert.Equal(0, kernel.OpenCount);
        Assert.Empty(lines);
    }

    [Fact]
    public void With_the_haptics_switch_off_the_device_is_not_even_opened_and_switched_on_again_it_rumbles()
    {
        var kernel = new FakeEvdev();
        var pad = kernel.Add(RumblePad("/dev/input/event3"));
        using var scene = new Scene();
        var haptics = scene.Services.Haptics;
        using var output = new HapticsOutput(haptics, new EvdevRumble(kernel, () => true, () => Pad), () => scene);

        haptics.Active = false;
        haptics.MediumImpact();
        haptics.HeavyImpact();
        // Calls records opens and closes, so an empty list also proves that building the rumble
        // and the output opened nothing.
        Assert.Empty(kernel.Calls);

        haptics.Active = true;
        haptics.MediumImpact();
        Assert.Single(pad.Uploads);
    }

    [Fact]
    public void On_this_machine_the_real_port_over_nodes_that_are_no_devices_rumbles_nothing_leaks_no_descriptor_and_logs_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "event0"), "not a device");
            File.WriteAllText(Path.Combine(folder, "event10"), "");
            File.WriteAllText(Path.Combine(folder, "event2"), "");
            File.WriteAllText(Path.Combine(folder, "mouse0"), "");
            var port = LibcEvdevPort.TryOpen(folder);
            Assert.NotNull(port);
            // Nodes come in numeric order, 2 before 10, where a plain text sort would put event10
            // before event2; mouse0 is left out.
            Assert.Equal(new[] { "event0", "event2", "event10" }, port.EventNodes().Select(Path.GetFileName));
            // A missing folder still yields a port, one that lists no nodes.
            Assert.Empty(LibcEvdevPort.TryOpen(Path.Combine(folder, "missing"))!.EventNodes());

            var counted = new CountingPort(port);
            var lines = LogLines.During(() =>
            {
                using var rumble = new EvdevRumble(counted, () => true, () => Pad);
                rumble.Rumble(1f, 0.8f, 0.3f);
            });
            // Plain files open without error and only then fail the device queries, so all three
            // nodes must be opened and closed, once each.
            Assert.Equal(3, counted.Opened);
            Assert.Equal(counted.Opened, counted.Closed);
            Assert.Empty(lines);
        }
        finally { Directory.Delete(folder, true); }
    }

    // Counts the descriptors the real port hands out and takes back.
    private sealed class CountingPort(IEvdevPort inner) : IEvdevPort
    {
        public int Opened { get; private set; }
        public int Closed { get; private set; }
        public IReadOnlyList<string> EventNodes() => inner.EventNodes();
        /// <summary>
        /// Only successful opens count, since a failed one leaves no descriptor to close and would
        /// upset the comparison with Closed.
        /// </summary>
        public int Open(string path) { int fd = inner.Open(path); if (fd >= 0) Opened++; return fd; }
        public int Ioctl(int fd, nuint request, Span<byte> argument) => inner.Ioctl(fd, request, argument);
        public int Ioctl(int fd, nuint request, int argument) => inner.Ioctl(fd, request, argument);
        public int Write(int fd, ReadOnlySpan<byte> bytes) => inner.Write(fd, bytes);
        public void Close(int fd) { Closed++; inner.Close(fd); }
    }
}
