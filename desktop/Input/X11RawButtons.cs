using System.Runtime.InteropServices;

namespace Trellan.Desktop;

/// <summary>
/// Counts left-button presses and releases straight from the X server (XInput2 raw events on its own connection).
/// raylib keeps only the button state at each poll, so a press and release that arrive together (a touchpad tap
/// without tap-and-drag, a synthetic click) leave no trace there; these counts reveal them. Linux on X11 only;
/// elsewhere, or without libXi, it is simply unavailable.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // XGenericEventCookie as laid out inside an XEvent on 64-bit systems.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(48)] public IntPtr Data;
    }

    // The start of XIRawEvent: type, serial, send_event, display, extension, evtype, time, deviceid, sourceid, detail.
    [StructLayout(LayoutKind.Explicit)]
    private struct XIRawEvent
    {
        [FieldOffset(56)] public int Detail;
    }

    private IntPtr _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, XEvent*, int> _next;
    private readonly delegate* unmanaged<IntPtr, XEvent*, int> _getData;
    private readonly delegate* unmanaged<IntPtr, XEvent*, void> _freeData;
    private readonly delegate* unmanaged<IntPtr, int> _close;
    private readonly IntPtr _x11, _xi;

    public int Presses { get; private set; }
    public int Releases { get; private set; }
    public bool IsAvailable => _display != IntPtr.Zero;

    private X11RawButtons(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        _x11 = x11; _xi = xi; _display = display; _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _next = (delegate* unmanaged<IntPtr, XEvent*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getData = (delegate* unmanaged<IntPtr, XEvent*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeData = (delegate* unmanaged<IntPtr, XEvent*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Connects to the X display, or returns null where that cannot be done.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) { NativeLibrary.Free(x11); return null; }
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var version = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<IntPtr, IntPtr, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            var display = open(null);
            if (display == IntPtr.Zero) throw new EntryPointNotFoundException();
            int opcode, ev, err, major = 2, minor = 2;
            bool ok;
            fixed (byte* name = "XInputExtension\0"u8) ok = query(display, name, &opcode, &ev, &err) != 0;
            ok = ok && version(display, &major, &minor) == 0;
            if (ok)
            {
                byte* bits = stackalloc byte[4];
                bits[0] = bits[1] = bits[2] = bits[3] = 0;
                bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
                bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
                ok = select(display, root(display), &mask, 1) == 0;
                flush(display);
            }
            if (ok) return new X11RawButtons(x11, xi, display, opcode);
            ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
        }
        catch (EntryPointNotFoundException) { }
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>Reads what the server sent since the last call and adds it to the counts.</summary>
    public void Drain()
    {
        if (_display == IntPtr.Zero) return;
        XEvent e;
        while (_pending(_display) > 0)
        {
            _next(_display, &e);
            if (e.Type != GenericEvent || e.Extension != _opcode) continue;
            if (_getData(_display, &e) == 0) continue;
            if (((XIRawEvent*)e.Data)->Detail == 1)
            {
                if (e.EvType == XIRawButtonPress) Presses++;
                else if (e.EvType == XIRawButtonRelease) Releases++;
            }
            _freeData(_display, &e);
        }
    }

    /// <summary>Forgets the counts (after they were compared with what raylib saw).</summary>
    public void Reset() { Presses = 0; Releases = 0; }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _close(_display);
        _display = IntPtr.Zero;
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
