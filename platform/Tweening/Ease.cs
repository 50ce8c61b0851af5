namespace Trellan.Platform;

/// <summary>Shape of a tween's progress over time. <see cref="Default"/> is out-quad.</summary>
public enum Ease
{
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
}
