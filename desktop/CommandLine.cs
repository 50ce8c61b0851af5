/*
 * Turns the argument array into one object with a property per option. Parse walks the arguments
 * once from left to right, taking an option's value from the argument after it, and ParseInt
 * checks the numbers. A repeated option overwrites its earlier value, and the first bad argument
 * ends parsing with an exception. The setters are private, so callers only read the result.
 */
using System.Globalization;

namespace Trellan.Desktop;

/// <summary>The program's options, parsed from its arguments.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    /// <summary>
    /// Without --seed the start value comes from the system's tick counter and differs between
    /// runs; SeedGiven tells the two cases apart.
    /// </summary>
    public int Seed { get; private set; } = Environment.TickCount;
    public bool SeedGiven { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given, which differs from an explicit 0.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Fullscreen { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool SizeGiven { get; private set; }
    public bool Demo { get; private set; }
    /// <summary>4x multisampling asked for (true) or refused (false); null leaves it to the window (off on a software renderer).</summary>
    public bool? Antialias { get; private set; }
    /// <summary>The sub-command ("save show"), or null to play.</summary>
    public string? Command { get; private set; }

    public const string Usage =
        "usage: Trellan [--data-dir DIR] [--seed N] [--headless] [--frames N] [--script FILE] [--screenshot PNG]\n" +
        "               [--fullscreen] [--size WxH] [--antialias on|off] [--demo]\n" +
        "       Trellan save show [--data-dir DIR]\n" +
        "       Trellan bot --levels N [--seed S] [--data-dir DIR] [--report DIR] [--policy greedy|idle]";

    /// <summary>Parses the arguments; a bad one throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i past the value, so the loop does not read it as an option. It takes whatever
            // comes next: in "--script --demo" the script path is "--demo".
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); break;
                // The lowest int as minimum means any int is accepted, negative ones included.
                case "--seed": o.Seed = ParseInt(a, Next(), int.MinValue); o.SeedGiven = true; break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = ParseInt(a, Next(), 0); break;
                case "--script": o.ScriptPath = Next(); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--demo": o.Demo = true; break;
                case "--antialias":
                    o.Antialias = Next() switch
                    {
                        "on" => true,
                        "off" => false,
                        var v => throw new ArgumentException($"--antialias takes on or off, got \"{v}\""),
                    };
                    break;
                case "--size":
                {
                    var v = Next();
                    // "720x1280" splits into two parts. "720" gives one and fails the count, while
                    // "720x" gives an empty second part that ParseInt rejects. Each side must be
                    // at least 100.
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2) throw new ArgumentException($"--size takes WxH, got \"{v}\"");
                    o.Width = ParseInt(a, parts[0], 100);
                    o.Height = ParseInt(a, parts[1], 100);
                    o.SizeGiven = true;
                    break;
                }
                // Matches only when "show" follows directly and no command is set yet; otherwise
                // "save" falls through to the unknown-option error. The extra i++ skips "show".
                case "save" when i + 1 < args.Length && args[i + 1] == "show" && o.Command == null:
                    o.Command = "save show"; i++; break;
                // Replaces a command set earlier, so "save show --help" ends up as help.
                case "-h": case "--help": o.Command = "help"; break;
                default: throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        return o;
    }

    private static int ParseInt(string option, string value, int min)
    {
        // Text that is not a number and a number too large for an int both fail TryParse, so they
        // give the same message as one below the minimum. The message names the minimum only when
        // there is a real one.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new ArgumentException($"{option} takes a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, got \"{value}\"");
        return n;
    }
}
