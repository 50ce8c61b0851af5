// The program's entry: what it prints goes straight to the console.
#pragma warning disable RS0030
namespace Trellan.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The program with its two output streams given (tests run it in-process).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length > 0 && args[0] == "bot") return PlayBot(args[1..], output, error);
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            error.WriteLine("Trellan: " + e.Message);
            error.WriteLine(CommandLine.Usage);
            return 2;
        }
        try
        {
            switch (options.Command)
            {
                case "help":
                    output.WriteLine(CommandLine.Usage);
                    return 0;
                case "save show":
                    if (options.DataDir == "") return Refuse(error, DataDirectoryCheck.Problem("")!);
                    return TrellanEngine.Scripts.Managers.Helpers.SaveShow.Run(
                        Trellan.Platform.PlatformServices.UserFolders(TrellanScene.GameName, options.DataDir).data, output, error);
            }
            var (data, config) = options.DataDir != null
                ? (options.DataDir, options.DataDir)
                : Trellan.Platform.PlatformServices.UserFolders(TrellanScene.GameName, null);
            var problem = DataDirectoryCheck.Problem(data) ?? DataDirectoryCheck.Problem(config) ?? DataDirectoryCheck.SaveFolderProblem(data);
            if (problem != null) return Refuse(error, problem);
            // Signals are heard from here on: once the folder is claimed, a polite kill always ends in a save.
            using var signals = QuitSignals.Listen();
            using var claim = DataDirectoryCheck.Claim(data, out problem);
            if (claim == null) return Refuse(error, problem!);
            if (options.Headless) return HeadlessRunner.Run(options, signals);
            return WindowRunner.Run(options, signals);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("Trellan: " + e.Message);
            return 1;
        }
    }

    /// <summary>A setting the game cannot run with: one line, exit code 2, before any window opens.</summary>
    private static int Refuse(TextWriter error, string problem)
    {
        error.WriteLine("Trellan: " + problem);
        return 2;
    }

    /// <summary>The <c>bot</c> verb: the game plays itself headless and writes a balance report.</summary>
    private static int PlayBot(string[] args, TextWriter output, TextWriter error)
    {
        Trellan.Bot.BotOptions options;
        try { options = Trellan.Bot.BotOptions.Parse(args); }
        catch (ArgumentException e)
        {
            error.WriteLine("Trellan: " + e.Message);
            error.WriteLine(Trellan.Bot.BotOptions.Usage);
            return 2;
        }
        foreach (var dir in new[] { options.DataDir, options.ReportDir })
        {
            var problem = dir == null ? null : DataDirectoryCheck.Problem(dir);
            if (problem != null) return Refuse(error, problem);
        }
        // A bot told to play on a folder plays there as a game would: not beside a running game.
        string? inUse = null;
        using var claim = options.DataDir == null ? null : DataDirectoryCheck.Claim(options.DataDir, out inUse);
        if (inUse != null) return Refuse(error, inUse);
        return Trellan.Bot.BotRunner.Main(options, output, error, interactive: !Console.IsErrorRedirected);
    }
}
