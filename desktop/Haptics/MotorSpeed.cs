namespace Trellan.Desktop;

/// <summary>Motor strengths as the system calls take them.</summary>
internal static class MotorSpeed
{
    /// <summary>A strength 0..1 as a 16-bit speed or magnitude, 0..65535 (out-of-range strengths are clamped).</summary>
    public static ushort Of(float strength) =>
        (ushort)MathF.Round(Math.Clamp(strength, 0f, 1f) * ushort.MaxValue, MidpointRounding.AwayFromZero);
}
