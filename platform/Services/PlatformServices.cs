namespace Trellan.Platform;

/// <summary>What the platform provides beside the scene: folders, preferences, calendar time, audio, haptics, the publisher SDK.</summary>
public sealed class PlatformServices
{
    public PlatformServices(string dataDirectory, string configDirectory, IClock clock, IAudioDevice audio, IPublisherSdk? publisher = null)
    {
        DataDirectory = dataDirectory;
        ConfigDirectory = configDirectory;
        Clock = clock;
        Audio = audio;
        Prefs = new PreferencesStore(Path.Combine(configDirectory, "preferences.json"), clock);
        Publisher = publisher ?? new PublisherSdkStandIn(Path.Combine(dataDirectory, "publisher-events.jsonl"));
    }

    /// <summary>The persistent data directory (the save file lives under it).</summary>
    public string DataDirectory { get; }
    public string ConfigDirectory { get; }
    public IClock Clock { get; }
    public IAudioDevice Audio { get; }
    public PreferencesStore Prefs { get; }
    public Haptics Haptics { get; } = new();
    /// <summary>Application pause and quit events from the host.</summary>
    public AppLifecycle Lifecycle { get; } = new();
    public IPublisherSdk Publisher { get; }
    /// <summary>The one background writer of save files; drained before the host quits.</summary>
    public BackgroundFileWriter Files { get; init; } = new();

    /// <summary>Silent services with data and preferences under one folder (tests, headless runs).</summary>
    public static PlatformServices Headless(string dataDirectory, IClock? clock = null) =>
        new(dataDirectory, dataDirectory, clock ?? new SystemClock(), new SilentAudioDevice());

    /// <summary>
    /// The per-user data and config folders of the application named <paramref name="appName"/> on this machine, or
    /// <paramref name="dataDirOverride"/> for both data and preferences.
    /// </summary>
    public static (string data, string config) UserFolders(string appName, string? dataDirOverride)
    {
        if (!string.IsNullOrEmpty(dataDirOverride)) return (dataDirOverride, dataDirOverride);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdgData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var xdgConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var data = string.IsNullOrEmpty(xdgData) ? Path.Combine(home, ".local", "share") : xdgData;
            var config = string.IsNullOrEmpty(xdgConfig) ? Path.Combine(home, ".config") : xdgConfig;
            return (Path.Combine(data, appName), Path.Combine(config, appName));
        }
        if (OperatingSystem.IsMacOS())
        {
            var support = Path.Combine(home, "Library", "Application Support", appName);
            return (support, Path.Combine(home, "Library", "Preferences", appName));
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return (Path.Combine(appData, appName), Path.Combine(appData, appName));
    }
}
