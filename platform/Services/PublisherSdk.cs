namespace Trellan.Platform;

/// <summary>The publisher's analytics and advertising SDK as the game sees it.</summary>
public interface IPublisherSdk
{
    bool IsReady { get; }
    /// <summary>Starts the SDK; <paramref name="onReady"/> is called once, on a later frame.</summary>
    void Initialize(Action onReady);
    void LevelStarted(int level);
    void LevelCompleted(int level);
    void LevelFailed(int level);
    /// <summary>Called by the frame loop at the start of each frame.</summary>
    void Tick();
}

/// <summary>
/// Stand-in for the publisher SDK: ready on the frame after initialisation; level events appended as JSON lines
/// to "publisher-events.jsonl" in the data directory. The log stays open once written to, and a line is written from
/// a kept buffer: an event allocates nothing in the frame it happens in (a won level's).
/// </summary>
public sealed class PublisherSdkStandIn(string? logPath) : IPublisherSdk
{
    private Action? _pendingReady;
    private FileStream? _log;
    private readonly byte[] _line = new byte[256];

    public bool IsReady { get; private set; }
    public List<(string Event, int Level)> Events { get; } = new(64);

    public void Initialize(Action onReady)
    {
        _pendingReady = onReady;
    }

    public void Tick()
    {
        // Ticks run at the start of a frame, so a callback registered during a frame fires on the next one.
        if (_pendingReady == null) return;
        var cb = _pendingReady;
        _pendingReady = null;
        IsReady = true;
        cb();
    }

    public void LevelStarted(int level) => Append("started", level);
    public void LevelCompleted(int level) => Append("completed", level);
    public void LevelFailed(int level) => Append("failed", level);

    private void Append(string evt, int level)
    {
        Events.Add((evt, level));
        if (logPath == null) return;
        try
        {
            if (_log == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logPath))!);
                _log = new FileStream(logPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            }
            int length = Line(evt, level);
            _log.Write(_line, 0, length);
            _log.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not append publisher event to {logPath}: {e.Message}");
        }
    }

    // {"event":"completed","levelType":"regular","level":5,"custom":""} and a newline; the event names need no escaping.
    private int Line(string evt, int level)
    {
        var line = _line.AsSpan();
        int at = Put(line, 0, "{\"event\":\"");
        at = Put(line, at, evt);
        at = Put(line, at, "\",\"levelType\":\"regular\",\"level\":");
        level.TryFormat(line[at..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        at += digits;
        return Put(line, at, ",\"custom\":\"\"}\n");
    }

    private static int Put(Span<byte> line, int at, string ascii)
    {
        for (int i = 0; i < ascii.Length; i++) line[at + i] = (byte)ascii[i];
        return at + ascii.Length;
    }
}
