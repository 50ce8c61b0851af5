using Trellan.Platform;

namespace Trellan.Tests;

/// <summary>
/// The log lines an action writes on the calling thread. Lines other tests write at the same time on their own
/// threads (the log is shared by the whole test process) are not counted.
/// </summary>
internal static class LogLines
{
    public static List<string> During(Action action)
    {
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Capture(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId != thread) return;
            lock (lines) lines.Add(message);
        }
        Log.Line += Capture;
        try { action(); }
        finally { Log.Line -= Capture; }
        return lines;
    }
}
