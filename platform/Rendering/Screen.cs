using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// The game's screen: a portrait canvas of 1080 x 1920 pixels, origin at the top left, y down. The 3D view and the
/// UI both cover it; the window scales and letterboxes it, and pointer positions arrive in these pixels.
/// </summary>
public static class Screen
{
    public const float Width = 1080f;
    public const float Height = 1920f;
    public const float Aspect = Width / Height;
    public static Vector2 Size => new(Width, Height);
    public static Vector2 Center => new(Width / 2, Height / 2);
}
