using System.Globalization;

namespace Trellan.Platform;

/// <summary>One line of an input script.</summary>
public readonly record struct ScriptCommand(string Verb, string[] Args, int Line)
{
    public float Float(int i) => float.Parse(Args[i], CultureInfo.InvariantCulture);
    public int Int(int i) => int.Parse(Args[i], CultureInfo.InvariantCulture);
}

/// <summary>
/// A script of player input, one command a line, '#' comments: wait N, press X Y, move X Y, release,
/// drag X1 Y1 X2 Y2 FRAMES, key NAME, click NAME, drag-object A B FRAMES, screenshot PNG, expect-state NAME, and
/// debug WORDS (a developer command of the host, for screenshots and checks; no player input).
/// Pointer coordinates are canvas pixels (1080 x 1920).
/// </summary>
public static class InputScript
{
    private static readonly Dictionary<string, int> Arity = new()
    {
        ["wait"] = 1, ["press"] = 2, ["move"] = 2, ["release"] = 0, ["drag"] = 5, ["key"] = 1,
        ["click"] = 1, ["drag-object"] = 3, ["screenshot"] = 1, ["expect-state"] = 1,
        ["debug"] = 1,
    };

    /// <summary>Parses a script; a malformed line throws <see cref="FormatException"/> naming the line.</summary>
    public static List<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            list.Add(ParseLine(line, n + 1));
        }
        return list;
    }

    public static ScriptCommand ParseLine(string line, int lineNumber = 1)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var verb = parts[0].ToLowerInvariant();
        if (!Arity.TryGetValue(verb, out int arity))
            throw new FormatException($"line {lineNumber}: unknown command \"{parts[0]}\"");
        var args = parts[1..];
        // A screenshot path may contain spaces; everything after the verb is the path.
        if (verb == "screenshot" && args.Length > 1) args = new[] { string.Join(' ', args) };
        // A developer command passes its own words on to the host.
        if (verb == "debug" && args.Length > 1) args = new[] { string.Join(' ', args) };
        if (args.Length != arity)
            throw new FormatException($"line {lineNumber}: \"{verb}\" takes {arity} argument(s), got {args.Length}");
        var cmd = new ScriptCommand(verb, args, lineNumber);
        try
        {
            switch (verb)
            {
                case "wait": if (cmd.Int(0) < 0) throw new FormatException("negative"); break;
                case "press": case "move": Coordinate(cmd, 0); Coordinate(cmd, 1); break;
                case "drag": for (int i = 0; i < 4; i++) Coordinate(cmd, i); if (cmd.Int(4) < 1) throw new FormatException("frames"); break;
                case "drag-object": if (cmd.Int(2) < 1) throw new FormatException("frames"); break;
                case "key": if (!Enum.TryParse<Key>(args[0], true, out _)) throw new FormatException("key"); break;
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormatException($"line {lineNumber}: bad arguments for \"{verb}\": {string.Join(' ', args)}");
        }
        return cmd;
    }

    // "NaN" and "Infinity" parse as floats but name no point on the screen.
    private static void Coordinate(ScriptCommand cmd, int i)
    {
        if (!float.IsFinite(cmd.Float(i))) throw new FormatException("not a finite number");
    }
}
