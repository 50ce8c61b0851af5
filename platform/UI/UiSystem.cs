namespace Trellan.Platform;

/// <summary>The scene's UI: decides whether a press lands on the UI and delivers button clicks.</summary>
public sealed class UiSystem
{
    private readonly Scene _scene;
    internal UiSystem(Scene scene) { _scene = scene; }
    internal void ProcessInput(InputState input) { _ = _scene; _ = input; }
}
