using Trellan.Platform;

namespace Trellan.Tests;

/// <summary>The log lines written while an action runs.</summary>
internal static class LogLines
{
    public static List<string> During(Action action)
    {
        var lines = new List<string>();
        void Capture(LogLevel level, string message) => lines.Add(message);
        Log.Line += Capture;
        try { action(); }
        finally { Log.Line -= Capture; }
        return lines;
    }
}
