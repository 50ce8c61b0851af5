namespace Trellan.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bot") return PlayBot(args[1..]);
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Trellan: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        try
        {
            switch (options.Command)
            {
                case "help":
                    Console.WriteLine(CommandLine.Usage);
                    return 0;
                case "save show":
                    return TrellanEngine.Scripts.Managers.Helpers.SaveShow.Run(
                        Trellan.Platform.PlatformServices.UserFolders(TrellanScene.GameName, options.DataDir).data, Console.Out, Console.Error);
            }
            if (options.Headless) return HeadlessRunner.Run(options);
            return WindowRunner.Run(options);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Trellan: " + e.Message);
            return 1;
        }
    }

    /// <summary>The <c>bot</c> verb: the game plays itself headless and writes a balance report.</summary>
    private static int PlayBot(string[] args)
    {
        Trellan.Bot.BotOptions options;
        try { options = Trellan.Bot.BotOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Trellan: " + e.Message);
            Console.Error.WriteLine(Trellan.Bot.BotOptions.Usage);
            return 2;
        }
        return Trellan.Bot.BotRunner.Main(options, Console.Out, Console.Error, interactive: !Console.IsErrorRedirected);
    }
}
