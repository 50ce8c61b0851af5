namespace Trellan.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
                    if (options.DataDir == "") return Refuse(DataDirectoryCheck.Problem("")!);
                    return TrellanEngine.Scripts.Managers.Helpers.SaveShow.Run(
                        Trellan.Platform.PlatformServices.UserFolders(TrellanScene.GameName, options.DataDir).data, Console.Out, Console.Error);
            }
            var (data, config) = options.DataDir != null
                ? (options.DataDir, options.DataDir)
                : Trellan.Platform.PlatformServices.UserFolders(TrellanScene.GameName, null);
            var problem = DataDirectoryCheck.Problem(data) ?? DataDirectoryCheck.Problem(config);
            if (problem != null) return Refuse(problem);
            if (options.Headless) return HeadlessRunner.Run(options);
            return WindowRunner.Run(options);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Trellan: " + e.Message);
            return 1;
        }
    }

    /// <summary>A setting the game cannot run with: one line, exit code 2, before any window opens.</summary>
    private static int Refuse(string problem)
    {
        Console.Error.WriteLine("Trellan: " + problem);
        return 2;
    }
}
