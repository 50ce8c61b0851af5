using System.Text.Json;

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
/// to "publisher-events.jsonl" in the data directory.
/// </summary>
public sealed class PublisherSdkStandIn(string? logPath) : IPublisherSdk
{
    private Action? _pendingReady;

    public bool IsReady { get; private set; }
    public List<(string Event, int Level)> Events { get; } = new();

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
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logPath))!);
            var line = JsonSerializer.Serialize(new Dictionary<string, object> { ["event"] = evt, ["levelType"] = "regular", ["level"] = level, ["custom"] = "" });
            File.AppendAllText(logPath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not append publisher event to {logPath}: {e.Message}");
        }
    }
}
