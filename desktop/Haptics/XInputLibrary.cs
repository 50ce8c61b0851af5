using System.Runtime.InteropServices;

namespace Trellan.Desktop;

/// <summary>Windows' XInput: xinput1_4.dll (Windows 8 and later), else xinput9_1_0.dll (every Windows since Vista).</summary>
internal static unsafe class XInputLibrary
{
    public static readonly string[] Names = { "xinput1_4.dll", "xinput9_1_0.dll" };
    private const uint Success = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vibration
    {
        public ushort LeftMotorSpeed;
        public ushort RightMotorSpeed;
    }

    /// <summary>XInputSetState from the first of <paramref name="names"/> that loads and has it; null when none does.</summary>
    public static XInputRumble.SetState? Load(IReadOnlyList<string> names)
    {
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "XInputSetState", out var export))
            {
                var setState = (delegate* unmanaged[Stdcall]<uint, Vibration*, uint>)export;
                return (user, left, right) =>
                {
                    var vibration = new Vibration { LeftMotorSpeed = left, RightMotorSpeed = right };
                    return setState(user, &vibration) == Success;
                };
            }
            NativeLibrary.Free(library);
        }
        return null;
    }
}
