// The program's entry: what it prints goes straight to the console.
#pragma warning disable RS0030
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Runs the game without a window: fixed 1/60 s frames, silent audio, optional script. A quit signal ends it
/// like a window close: the quit event (and the game's save), then exit code 0.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(CommandLine options, QuitSignals signals)
    {
        var (data, config) = PlatformServices.UserFolders(TrellanScene.GameName, options.DataDir);
        var services = new PlatformServices(data, config, new SystemClock(), new SilentAudioDevice());
        signals.Forward(services.Lifecycle);
        ScriptPlayer? script = null;
        if (options.ScriptPath != null)
        {
            var commands = InputScript.Parse(File.ReadAllText(options.ScriptPath));
            script = new ScriptPlayer(commands, GameScriptHooks.Create());
        }
        using var scene = TrellanScene.Build(services, options.Seed);
        var host = new HeadlessHost(scene, script);
        // Without --frames the run lasts as long as the script, or until interrupted when there is none.
        var failure = host.Run(options.Frames ?? (script == null ? int.MaxValue : null));
        GameScriptHooks.Quit(scene);
        if (failure != null)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        return 0;
    }
}
