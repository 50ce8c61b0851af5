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
}
