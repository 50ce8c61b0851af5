using System.Globalization;

namespace Trellan.Bot;

/// <summary>What the bot is asked to do: <c>bot --levels N [--seed S] [--data-dir D] [--report DIR] [--policy NAME]</c>.</summary>
public sealed class BotOptions
{
    public int Levels { get; private set; } = 10;
    public int Seed { get; private set; } = 1;
    public string? DataDir { get; private set; }
    public string? ReportDir { get; private set; }
    public BotPolicy Policy { get; private set; } = BotPolicy.Greedy;
    /// <summary>Frames a single level may take before the bot gives up on it (a stuck run is reported, not waited on).</summary>
    public int MaxFramesPerLevel { get; private set; } = 60 * 240;

    public const string Usage = "usage: Trellan bot --levels N [--seed S] [--data-dir DIR] [--report DIR] [--policy greedy|idle]";

    /// <summary>Parses the arguments after the verb; a bad one throws <see cref="ArgumentException"/>.</summary>
    public static BotOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BotOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--levels": o.Levels = Whole(a, Next(), 1); break;
                case "--seed": o.Seed = Whole(a, Next(), int.MinValue); break;
                case "--data-dir": o.DataDir = NonEmpty(a, Next()); break;
                case "--report": o.ReportDir = NonEmpty(a, Next()); break;
                case "--max-frames": o.MaxFramesPerLevel = Whole(a, Next(), 60); break;
                case "--policy":
                {
                    var name = Next();
                    o.Policy = name switch
                    {
                        "greedy" => BotPolicy.Greedy,
                        "idle" => BotPolicy.Idle,
                        _ => throw new ArgumentException($"--policy takes greedy or idle, got \"{name}\""),
                    };
                    break;
                }
                default: throw new ArgumentException($"unknown bot option \"{a}\"");
            }
        }
        return o;
    }

    private static string NonEmpty(string option, string value) =>
        value.Length > 0 ? value : throw new ArgumentException($"{option} needs a non-empty value");

    private static int Whole(string option, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new ArgumentException($"{option} takes a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, got \"{value}\"");
        return n;
    }
}

/// <summary>How the bot plays: <see cref="Greedy"/> does its best; <see cref="Idle"/> never steers nor swipes (the floor).</summary>
public enum BotPolicy { Greedy, Idle }
