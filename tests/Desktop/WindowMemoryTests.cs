/*
 * Checks that window size and full-screen state survive from one start to the next through the
 * preferences file. Most tests write with one PreferencesStore and let WindowMemory.Choose read
 * through another, so the values have to pass through the disk. The last test starts the real game
 * and measures its screenshot.
 */
using Trellan.Desktop;
using Trellan.Platform;
using Xunit.Abstractions;

namespace Trellan.Tests.Desktop;

public sealed class WindowMemoryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own folder and finds no
    /// preferences left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("trellan-window-memory-").FullName;
    private readonly ITestOutputHelper _output;

    public WindowMemoryTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, "preferences.json");

    private static DesktopOptions Options(params string[] args) => DesktopOptions.From(CommandLine.Parse(args));

    // What was remembered at the last quit, the command line of the next start, and the window that start opens.
    [Theory]
    [InlineData(700, 900, false, new string[0], 700, 900, false)]
    [InlineData(700, 900, true, new string[0], 700, 900, true)]
    [InlineData(700, 900, true, new[] { "--size", "400x800" }, 400, 800, false)]
    [InlineData(700, 900, false, new[] { "--fullscreen" }, 540, 960, true)]
    [InlineData(90, 900, false, new string[0], 540, 960, false)]       // too narrow: a damaged file
    [InlineData(700, 99999, false, new string[0], 540, 960, false)]    // too tall
    public void The_next_start_opens_the_window_that_was_remembered_unless_the_command_line_says_otherwise(
        int width, int height, bool fullscreen, string[] args, int expectedWidth, int expectedHeight, bool expectedFullscreen)
    {
        var before = new PreferencesStore(PrefsPath);
        before.SetInt(WindowMemory.PpkWidth, width);
        before.SetInt(WindowMemory.PpkHeight, height);
        before.SetInt(WindowMemory.PpkFullscreen, fullscreen ? 1 : 0);
        before.Save();

        // An explicit size also drops the remembered full screen, while --fullscreen alone falls
        // back to the default 540 x 960 instead of the remembered size.
        var choice = WindowMemory.Choose(Options(args), new PreferencesStore(PrefsPath));
        Assert.Equal(new WindowChoice(expectedWidth, expectedHeight, expectedFullscreen), choice);
    }

    [Fact]
    public void A_first_start_uses_the_default_window_and_a_quit_in_full_screen_keeps_the_windowed_size()
    {
        var prefs = new PreferencesStore(PrefsPath);
        Assert.Equal(new WindowChoice(540, 960, false), WindowMemory.Choose(Options(), prefs));
        WindowMemory.Remember(prefs, 810, 1000, fullscreen: true);
        // A new store sees the values without a call to Save here, so Remember has to write the
        // file itself.
        Assert.Equal(new WindowChoice(810, 1000, true), WindowMemory.Choose(Options(), new PreferencesStore(PrefsPath)));
        Assert.True(Options().RememberWindow);
        // Runs limited by frames or driven by a script must not overwrite the player's window.
        Assert.False(Options("--frames", "10").RememberWindow);
        Assert.False(Options("--script", "x.txt").RememberWindow);
    }

    [SkippableFact]
    public void The_window_opens_at_the_remembered_size()
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, DesktopProcess.NoDisplay);
        WindowMemory.Remember(new PreferencesStore(PrefsPath), 600, 800, fullscreen: false);
        var png = Path.Combine(_dir, "frame.png");
        // The game gets the same folder as its data directory, which is how it finds the
        // preferences written above.
        var (code, stdout, stderr) = DesktopProcess.Run("--seed", "1", "--frames", "5", "--screenshot", png, "--data-dir", _dir);
        _output.WriteLine(stdout);
        _output.WriteLine(stderr);
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var image = PngReader.Load(png);
        Assert.Equal((600, 800), (image.Width, image.Height));
    }
}
