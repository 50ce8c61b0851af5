namespace Trellan.Platform;

/// <summary>A drawn UI element with a colour; <see cref="RaycastTarget"/> elements can take presses.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;
}
