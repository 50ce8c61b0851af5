using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>The window's size and mode for this start.</summary>
public readonly record struct WindowChoice(int Width, int Height, bool Fullscreen);

/// <summary>
/// Remembers the window between launches in the preferences store: its last windowed size and whether it was full
/// screen. A size or mode given on the command line wins over what is remembered; a remembered size outside sane
/// bounds (a damaged file) is ignored.
/// </summary>
public static class WindowMemory
{
    public const string PpkWidth = "WindowWidth";
    public const string PpkHeight = "WindowHeight";
    public const string PpkFullscreen = "WindowFullscreen";
    public const int MinWidth = 180;
    public const int MinHeight = 320;
    public const int MaxSide = 16384;

    public static WindowChoice Choose(DesktopOptions options, PreferencesStore prefs)
    {
        var chosen = new WindowChoice(options.Width, options.Height, options.Fullscreen);
        if (options.SizeGiven || options.FullscreenGiven) return chosen;
        int w = prefs.GetInt(PpkWidth), h = prefs.GetInt(PpkHeight);
        if (w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide) chosen = chosen with { Width = w, Height = h };
        return chosen with { Fullscreen = prefs.GetInt(PpkFullscreen) == 1 };
    }

    /// <summary>Stores the windowed size (the size to come back to from full screen) and the mode, and writes the store.</summary>
    public static void Remember(PreferencesStore prefs, int windowedWidth, int windowedHeight, bool fullscreen)
    {
        if (windowedWidth >= MinWidth && windowedHeight >= MinHeight)
        {
            prefs.SetInt(PpkWidth, Math.Min(windowedWidth, MaxSide));
            prefs.SetInt(PpkHeight, Math.Min(windowedHeight, MaxSide));
        }
        prefs.SetInt(PpkFullscreen, fullscreen ? 1 : 0);
        prefs.Save();
    }
}
