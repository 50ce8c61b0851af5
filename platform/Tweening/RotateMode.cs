namespace Trellan.Platform;

/// <summary>How a rotation tween gets from the start orientation to the target Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn; never more than 180 degrees.</summary>
    Fast,
    /// <summary>Interpolates the Euler angles literally, so 0 to 720 spins twice.</summary>
    FastBeyond360,
}
