namespace Trellan.Desktop;

/// <summary>How the window runs: its size and mode, when it stops, and where its final screenshot goes.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    /// <summary>The size came from the command line: it wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Full screen was asked for on the command line.</summary>
    public bool FullscreenGiven { get; init; }
    /// <summary>Store the window's size and mode when the run ends (interactive runs; scripted and counted ones leave them alone).</summary>
    public bool RememberWindow { get; init; }
    /// <summary>Quit after this many frames; null runs until the window closes (or the script ends).</summary>
    public int? Frames { get; init; }
    /// <summary>Where to write the last frame before quitting, or null.</summary>
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    /// <summary>Steps of exactly 1/60 s instead of the measured frame time (scripted and counted runs repeat exactly).</summary>
    public bool FixedStep { get; init; }
    /// <summary>Frames per second when the scene asks for none; 0 or less draws as fast as it can.</summary>
    public int DefaultFrameRate { get; init; } = 60;
    /// <summary>4x multisampling on or off; null: on, unless the GL driver rasterises in software.</summary>
    public bool? Antialias { get; init; }
    /// <summary>Opens the window hidden (benchmarks).</summary>
    public bool Hidden { get; init; }
    public string Title { get; init; } = TrellanScene.GameName;

    /// <summary>The window options of a parsed command line; a script or a frame count makes the steps fixed.</summary>
    public static DesktopOptions From(CommandLine c) => new()
    {
        Width = c.Width,
        Height = c.Height,
        Fullscreen = c.Fullscreen,
        SizeGiven = c.SizeGiven,
        FullscreenGiven = c.Fullscreen,
        RememberWindow = c.ScriptPath == null && c.Frames == null,
        Frames = c.Frames,
        ScreenshotPath = c.ScreenshotPath,
        DataDir = c.DataDir,
        Antialias = c.Antialias,
        FixedStep = c.ScriptPath != null || c.Frames != null,
    };
}
