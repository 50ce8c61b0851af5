namespace Trellan.Platform;

/// <summary>What a tween animates; with the target object it replaces a per-tween closure.</summary>
internal enum TweenKind : byte
{
    Position,
    PositionAxis,
    LocalPosition,
    LocalPositionAxis,
    Jump,
    LocalJump,
    Rotation,
    LocalRotation,
    Scale,
    ScaleAxis,
    MaterialColor,
    LightIntensity,
    GraphicColor,
    GraphicAlpha,
    GroupAlpha,
    FillAmount,
    SliderValue,
    FloatValue,
    VectorValue,
    ColorValue,
}
