/*
 * Covers the parts around the window that need no window themselves: the display check, screenshot
 * names, pause and quit events, and the options that fix the time step. Environment, display
 * connection, clock and file lookup are passed in as values or delegates, so these tests touch
 * neither a display nor the disk.
 */
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

public class WindowPlumbingTests
{
    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData(null, "wayland-0", null, true)]
    [InlineData(":99", null, false, true)]
    [InlineData(":99", null, true, false)]
    [InlineData(":99", null, null, false)]
    public void The_display_check_explains_what_is_missing(string? display, string? wayland, bool? connects, bool refused)
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // With DISPLAY set, only a definite false from the connection attempt refuses the start;
        // an unknown result, null, lets it go on. Wayland alone is refused.
        var problem = DisplayCheck.Problem(k => env.GetValueOrDefault(k), _ => connects);

        Assert.Equal(refused, problem != null);
        if (problem != null)
        {
            Assert.Contains("--headless", problem);
            Assert.Contains("xvfb-run", problem);
            Assert.DoesNotContain('\n', problem);
        }
    }

    [Theory]
    [InlineData(null, "xvfb-run -a dotnet run --project desktop")]
    [InlineData("./play.sh", "xvfb-run -a ./play.sh")]
    public void The_advice_without_a_display_repeats_the_command_that_started_the_game(string? launcher, string command)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { [DisplayCheck.LauncherVariable] = launcher };
        var problem = DisplayCheck.Problem(k => env.GetValueOrDefault(k), _ => null);
        // The full stop proves that the command ends there, with nothing added after it.
        Assert.Contains(command + ".", problem);
    }

    [Fact]
    public void Screenshots_are_named_by_time_under_the_data_folder_and_never_overwrite()
    {
        var taken = new HashSet<string>();
        var now = new DateTime(2026, 3, 4, 5, 6, 7);
        var first = ScreenshotWriter.TimestampPath("/data", now, taken.Contains);
        // The set plays the part of the disk: once the first path is taken, the same second has to
        // yield the suffix _2.
        taken.Add(first);
        var second = ScreenshotWriter.TimestampPath("/data", now, taken.Contains);

        Assert.Equal(Path.Combine("/data", "screenshots", "2026-03-04_05-06-07.png"), first);
        Assert.Equal(Path.Combine("/data", "screenshots", "2026-03-04_05-06-07_2.png"), second);
    }

    [Fact]
    public void Pause_reports_changes_only_and_quit_comes_once_even_when_a_handler_throws()
    {
        var life = new AppLifecycle();
        var pauses = new List<bool>();
        int quits = 0;
        var lines = new List<string>();
        void Capture(LogLevel _, string line) => lines.Add(line);
        // The throwing handler is registered first, so the recording one is reached only if its
        // exception is caught separately.
        life.ApplicationPause += _ => throw new InvalidOperationException("boom");
        life.ApplicationPause += pauses.Add;
        life.ApplicationQuit += () => quits++;
        Log.Line += Capture;
        var sink = Log.Sink;
        // The sink is static and shared with other tests, so it is silenced only for this block
        // and restored in the finally. Line events still arrive.
        Log.Sink = Log.Silent;
        try
        {
            // Not paused is the starting state, so this reports nothing. The next call reports
            // true, its repeat nothing, then false is reported; after the quit, pausing is
            // ignored. Two reports make two logged exceptions.
            life.RaisePause(false);
            life.RaisePause(true);
            life.RaisePause(true);
            life.RaisePause(false);
            life.RaiseQuit();
            life.RaiseQuit();
            life.RaisePause(true);
        }
        finally
        {
            Log.Line -= Capture;
            Log.Sink = sink;
        }

        Assert.Equal(new[] { true, false }, pauses);
        Assert.Equal(1, quits);
        Assert.Equal(2, lines.Count(l => l.Contains("boom")));
    }

    [Fact]
    public void A_scripted_or_counted_run_steps_a_fixed_time()
    {
        Assert.True(DesktopOptions.From(CommandLine.Parse(new[] { "--frames", "10" })).FixedStep);
        Assert.True(DesktopOptions.From(CommandLine.Parse(new[] { "--script", "s.txt" })).FixedStep);
        var plain = DesktopOptions.From(CommandLine.Parse(new[] { "--size", "800x600", "--fullscreen", "--screenshot", "a.png" }));
        // A screenshot path alone does not make the step fixed; only a frame count or a script
        // does in these cases.
        Assert.False(plain.FixedStep);
        Assert.Equal((800, 600, true, "a.png"), (plain.Width, plain.Height, plain.Fullscreen, plain.ScreenshotPath));
    }
}
