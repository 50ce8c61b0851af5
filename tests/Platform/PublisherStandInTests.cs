/*
 * Checks the lines written for level events against System.Text.Json output, and the bytes
 * allocated while writing them. The log lives in a temporary directory that Dispose removes with
 * its contents.
 */
using System.Text.Json;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>The publisher stand-in's event log: one JSON line per level event, written without garbage once open.</summary>
public sealed class PublisherStandInTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trellan-publisher-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Each_level_event_is_a_json_line_as_the_serializer_writes_it_and_allocates_nothing_once_the_log_is_open()
    {
        var path = Path.Combine(_dir, "logs", "publisher-events.jsonl");
        var sdk = new PublisherSdkStandIn(path);
        // Runs before the measurement because the first event bears the cost of opening the log.
        sdk.LevelStarted(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sdk.LevelCompleted(1);
        sdk.LevelFailed(12);
        sdk.LevelStarted(2147483647);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Built after the byte count is taken, since the serializer allocates.
        var expected = new (string Event, int Level)[] { ("started", 1), ("completed", 1), ("failed", 12), ("started", int.MaxValue) }
            .Select(e => JsonSerializer.Serialize(new Dictionary<string, object> { ["event"] = e.Event, ["levelType"] = "regular", ["level"] = e.Level, ["custom"] = "" }));
        Assert.Equal(expected, File.ReadAllLines(path));
        Assert.Equal(0, bytes);
    }
}
