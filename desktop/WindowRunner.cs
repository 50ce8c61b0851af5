using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>Runs the game (or the demo scene with --demo) in a window, optionally fed by a script.</summary>
public static class WindowRunner
{
    public static int Run(CommandLine options, QuitSignals signals)
    {
        var host = new DesktopHost(DesktopOptions.From(options), signals);
        ScriptPlayer? script = null;
        if (options.ScriptPath != null)
        {
            var hooks = GameScriptHooks.Create(host.RequestScreenshot);
            script = new ScriptPlayer(InputScript.Parse(File.ReadAllText(options.ScriptPath)), hooks);
        }
        Func<PlatformServices, Scene> build = options.Demo
            ? services => DemoScene.Build(services, options.Seed)
            : services => TrellanScene.Build(services, options.Seed);
        return host.Run(build, script);
    }
}
