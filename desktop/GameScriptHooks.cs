using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>What scripts ask of the game: its state, its buttons and the screen points of its objects.</summary>
public static class GameScriptHooks
{
    public static ScriptHooks Create(Action<string>? screenshot = null) => new()
    {
        CurrentState = TrellanScene.CurrentStateName,
        Screenshot = screenshot,
        ButtonCenter = SceneProbes.ButtonCenter,
        ObjectScreenPoint = SceneProbes.ObjectScreenPoint,
        Debug = DebugCommands.Run,
    };

    /// <summary>Tells the game the application is quitting (it saves).</summary>
    public static void Quit(Scene scene) => scene.Services.Lifecycle.RaiseQuit();
}
