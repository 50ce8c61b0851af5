namespace Trellan.Platform;

/// <summary>What a camera clears before it draws: everything to its background colour, only depth, or nothing.</summary>
public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }
