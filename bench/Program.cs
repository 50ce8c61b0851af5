/*
 * Runs the one benchmark named by the first argument and returns its result as the process exit
 * code.
 */
namespace Trellan.Bench;

/// <summary>Benchmarks that print "name: value unit" lines. Usage: Trellan.Bench NAME [args]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "";
        // The name is cut off so that a benchmark finds its own arguments from index 0: "enemies
        // 7" hands over 7 as the seed.
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (name)
        {
            case "slice": return SliceBench.Run(rest);
            case "frame": return FrameBench.Run(rest);
            case "render": return RenderBench.Run(rest);
            case "run": return RunBench.Run(rest);
            case "save": return SaveBench.Run(rest);
            case "enemies": return EnemyBench.Run(rest);
            case "superpower": return SuperPowerBench.Run(rest);
            // A missing name ends here too, with exit code 2.
            default:
                Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- frame|render|save|run|slice|enemies|superpower");
                return 2;
        }
    }
}
