using Raylib_cs;

namespace Trellan.Desktop;

/// <summary>
/// The rumble of the pad the game sees (raylib's first gamepad), driven where the motors can be reached: the Linux
/// kernel's force feedback, Windows' XInput; elsewhere (macOS) raylib's own call, which cannot move them.
/// </summary>
internal static class GamepadRumbles
{
    private const int Gamepad = 0;

    public static IGamepadRumble ForThisMachine()
    {
        static bool Connected() => Raylib.IsGamepadAvailable(Gamepad);
        if (OperatingSystem.IsLinux()) return new EvdevRumble(LibcEvdevPort.TryOpen(), Connected, () => Raylib.GetGamepadName_(Gamepad));
        if (OperatingSystem.IsWindows()) return new XInputRumble(XInputLibrary.Load(XInputLibrary.Names), Connected, TimeProvider.System);
        return new RaylibGamepadRumble();
    }
}
