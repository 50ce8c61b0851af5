namespace Trellan.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: plain info, warning and error lines. Tests attach a listener to read them.</summary>
public static class Log
{
    /// <summary>Receives every line; the default writes to standard error.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    /// <summary>Extra listeners (tests capture lines here).</summary>
    public static event Action<LogLevel, string>? Line;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Sink(level, message);
        Line?.Invoke(level, message);
    }

    public static void DefaultSink(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Error => "error: ", LogLevel.Warning => "warning: ", _ => "" };
#pragma warning disable RS0030 // the log facility is where lines reach the console
        Console.Error.WriteLine(prefix + message);
#pragma warning restore RS0030
    }

    /// <summary>Drops every line (benchmarks and quiet runs).</summary>
    public static void Silent(LogLevel level, string message) { }
}
