namespace Trellan.Platform;

/// <summary>A pressable UI element; a press and release on it while interactable runs its click handlers.</summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public readonly List<Action> OnClick = new();
}
