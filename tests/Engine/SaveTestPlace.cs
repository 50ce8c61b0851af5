using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests.Engine;

/// <summary>
/// A fresh data directory with a fixed clock, a scene on it, and the log lines written meanwhile. Each
/// <see cref="Launch"/> is a new application run on the same directory.
/// </summary>
internal sealed class SaveTestPlace : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);

    public SaveTestPlace()
    {
        Directory.CreateDirectory(Dir);
        Log.Line += OnLine;
    }

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "trellan-save-test-" + Guid.NewGuid().ToString("N"));
    public string SaveFolder => Path.Combine(Dir, "GD");
    /// <summary>The save file's path, once the background writer has written every save asked for so far.</summary>
    public string SaveFile
    {
        get
        {
            Scene?.Services.Files.Drain();
            return Path.Combine(SaveFolder, "Trellan.dat");
        }
    }
    public FixedClock Clock { get; } = new(Now);
    public Scene? Scene { get; private set; }
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>Starts a new application run: a new scene holding one data manager, set up by <paramref name="scene"/> before it loads.</summary>
    public DataManager Launch(Action<DataManager>? scene = null)
    {
        Scene?.Dispose();
        Scene = new Scene(PlatformServices.Headless(Dir, Clock));
        var o = new SceneObject("DataManager");
        var manager = o.AddComponent<DataManager>();
        scene?.Invoke(manager);
        Scene.Load(o);
        return manager;
    }

    public void WriteSave(GameData data)
    {
        Directory.CreateDirectory(SaveFolder);
        TrellanEngine.Scripts.Managers.Helpers.SaveLoadManager.WriteFile(SaveFile, data);
    }

    public void Dispose()
    {
        Log.Line -= OnLine;
        Scene?.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    // Only lines about saving: tests running beside these ones may log too.
    private void OnLine(LogLevel level, string text)
    {
        if (text.Contains("save", StringComparison.OrdinalIgnoreCase)) lock (Lines) Lines.Add((level, text));
    }
}
