using Raylib_cs;

namespace Trellan.Desktop;

/// <summary>The first gamepad's rumble through raylib's gamepad vibration (where the motors cannot be reached directly).</summary>
internal sealed class RaylibGamepadRumble : IGamepadRumble
{
    private const int Gamepad = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(Gamepad);

    public void Rumble(float left, float right, float seconds)
    {
        // raylib's GLFW backend cannot drive the motors and logs a warning on every call; the warning tells a player
        // nothing, so it is kept out of the log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetGamepadVibration(Gamepad, left, right, seconds);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
