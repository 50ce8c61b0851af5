namespace Trellan.Desktop;

/// <summary>
/// A gamepad's rumble on Linux, straight through the kernel's force feedback: the pad's event device (a joystick,
/// with event types EV_KEY, EV_ABS and EV_FF, and FF_RUMBLE among its effects; the one named like the pad raylib
/// reports, else the first such device) gets one rumble effect, updated and played for each haptic. The kernel
/// stops it after its length. A missing device, one the user may not open, or one that went away means no rumble
/// and no message; the device is looked for again at the next haptic.
/// </summary>
internal sealed class EvdevRumble : IGamepadRumble, IDisposable
{
    private readonly IEvdevPort? _port;
    private readonly Func<bool> _connected;
    private readonly Func<string?> _padName;
    private readonly byte[] _effect = new byte[Evdev.EffectBytes];
    private readonly byte[] _event = new byte[Evdev.EventBytes];
    private readonly byte[] _mask = new byte[Evdev.FfMaskBytes];
    private readonly byte[] _name = new byte[Evdev.NameBytes];
    private int _fd = -1;
    private short _effectId = -1;
    private string _openedFor = "";

    /// <param name="port">the system calls; null where there are none (then nothing rumbles)</param>
    /// <param name="connected">whether the game sees a gamepad</param>
    /// <param name="padName">the name of the pad the game sees</param>
    public EvdevRumble(IEvdevPort? port, Func<bool> connected, Func<string?> padName)
    {
        _port = port;
        _connected = connected;
        _padName = padName;
    }

    public bool IsConnected => _connected();

    public void Rumble(float left, float right, float seconds)
    {
        if (_port == null) return;
        var (strong, weak, milliseconds) = MotorsOf(left, right, seconds);
        if (milliseconds == 0 || strong == 0 && weak == 0) return;
        var pad = _padName() ?? "";
        if (_fd >= 0 && pad != _openedFor) Release();
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (_fd < 0 && !Find(pad)) return;
            if (Play(strong, weak, milliseconds)) return;
            // The device went away (unplugged, or replaced under the same name): look for it once more.
            Release();
        }
    }

    /// <summary>The magnitudes (0..0xFFFF) of the strong (low-frequency) and weak motors, and the length in ms.</summary>
    public static (ushort strong, ushort weak, ushort milliseconds) MotorsOf(float left, float right, float seconds) =>
        (MotorSpeed.Of(left), MotorSpeed.Of(right), (ushort)Math.Clamp(MathF.Round(seconds * 1000f, MidpointRounding.AwayFromZero), 0f, 0x7fff));

    private bool Play(ushort strong, ushort weak, ushort milliseconds)
    {
        Evdev.WriteRumble(_effect, _effectId, strong, weak, milliseconds);
        if (_port!.Ioctl(_fd, Evdev.UploadEffect, _effect) < 0) return false;
        _effectId = Evdev.EffectIdOf(_effect);
        Evdev.WritePlay(_event, _effectId, 1);
        return _port.Write(_fd, _event) == Evdev.EventBytes;
    }

    // Opens the rumble device of the pad: the first that can rumble and carries its name, else the first that can rumble.
    private bool Find(string pad)
    {
        int chosen = -1;
        foreach (var node in _port!.EventNodes())
        {
            int fd = _port.Open(node);
            if (fd < 0) continue;
            if (!CanRumble(fd)) { _port.Close(fd); continue; }
            bool named = pad.Length > 0 && NameOf(fd) == pad;
            if (chosen >= 0 && !named) { _port.Close(fd); continue; }
            if (chosen >= 0) _port.Close(chosen);
            chosen = fd;
            if (named) break;
        }
        if (chosen < 0) return false;
        _fd = chosen;
        _effectId = -1;
        _openedFor = pad;
        return true;
    }

    private bool CanRumble(int fd)
    {
        var types = _mask.AsSpan(0, Evdev.EventTypeMaskBytes);
        types.Clear();
        if (_port!.Ioctl(fd, Evdev.GetBits(0, types.Length), types) < 0) return false;
        if (!Evdev.HasBit(types, Evdev.EvKey) || !Evdev.HasBit(types, Evdev.EvAbs) || !Evdev.HasBit(types, Evdev.EvFf)) return false;
        var effects = _mask.AsSpan();
        effects.Clear();
        return _port.Ioctl(fd, Evdev.GetBits(Evdev.EvFf, effects.Length), effects) >= 0 && Evdev.HasBit(effects, Evdev.FfRumble);
    }

    private string NameOf(int fd)
    {
        Array.Clear(_name);
        if (_port!.Ioctl(fd, Evdev.GetName(_name.Length), _name) < 0) return "";
        int end = Array.IndexOf(_name, (byte)0);
        return System.Text.Encoding.UTF8.GetString(_name, 0, end < 0 ? _name.Length : end);
    }

    // Removes the effect and closes the device (the kernel would drop the effect with the descriptor anyway).
    private void Release()
    {
        if (_fd < 0) return;
        if (_effectId >= 0) _port!.Ioctl(_fd, Evdev.RemoveEffect, _effectId);
        _port!.Close(_fd);
        _fd = -1;
        _effectId = -1;
    }

    public void Dispose() => Release();
}
