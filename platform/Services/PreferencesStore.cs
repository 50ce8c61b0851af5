using System.Text.Json;

namespace Trellan.Platform;

/// <summary>
/// Persistent integers and strings by key. Changes live in memory until <see cref="Save"/> writes the file
/// (atomically); a file that cannot be read gives defaults and is moved aside, never overwritten.
/// </summary>
public sealed class PreferencesStore
{
    private const int MaxFileBytes = 1 << 20;
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly IClock _clock;
    private bool _writeFailureReported;

    public PreferencesStore(string? filePath, IClock? clock = null)
    {
        FilePath = filePath;
        _clock = clock ?? new SystemClock();
        Load();
    }

    /// <summary>Where the preferences are stored; null keeps them in memory only.</summary>
    public string? FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value) { _strings.Remove(key); _ints[key] = value; }
    public void SetString(string key, string value) { _ints.Remove(key); _strings[key] = value; }
    public void DeleteKey(string key) { _ints.Remove(key); _strings.Remove(key); }
    public void DeleteAll() { _ints.Clear(); _strings.Clear(); }

    /// <summary>
    /// Flushes the preferences to disk. A failure is logged once (a warning) until a write succeeds again;
    /// the values stay in memory and the file on disk is kept.
    /// </summary>
    public void Save()
    {
        if (FilePath == null) return;
        try
        {
            var doc = new PrefsFile { Ints = new(_ints), Strings = new(_strings) };
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(doc, PrefsJson.Default.PrefsFile));
            _writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            Log.Warning($"Could not write preferences to {FilePath} ({e.Message}); the game goes on with them in memory.");
        }
    }

    private void Load()
    {
        if (FilePath == null) return;
        AtomicFile.RemoveStaleTemps(FilePath);
        var kind = FileKind.Of(FilePath);
        if (kind == FileKind.Kind.Missing) return;
        try
        {
            // A pipe or a device would block or stream for ever: it is never opened.
            if (kind != FileKind.Kind.Regular) throw new InvalidDataException(FileKind.Describe(kind));
            var info = new FileInfo(FilePath);
            if (info.Length > MaxFileBytes) throw new InvalidDataException("file too large");
            var doc = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), PrefsJson.Default.PrefsFile)
                      ?? throw new InvalidDataException("empty document");
            foreach (var kv in doc.Ints ?? new()) _ints[kv.Key] = kv.Value;
            foreach (var kv in doc.Strings ?? new())
                if (kv.Value != null) _strings[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _ints.Clear(); _strings.Clear();
            var aside = AtomicFile.MoveAside(FilePath, _clock.Now);
            Log.Error($"Preferences file {FilePath} is unreadable ({e.Message}); using defaults" +
                      (aside != null ? $", moved it to {aside}" : ""));
        }
    }

    internal sealed class PrefsFile
    {
        public Dictionary<string, int>? Ints { get; set; }
        public Dictionary<string, string>? Strings { get; set; }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(PreferencesStore.PrefsFile))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
internal partial class PrefsJson : System.Text.Json.Serialization.JsonSerializerContext { }
