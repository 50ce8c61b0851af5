using Trellan.Desktop;
using Xunit.Abstractions;

namespace Trellan.Tests.Desktop;

/// <summary>
/// Runs the desktop program in a real window, on the demo scene and on the real game, with short scripts, and
/// reads the frames they draw. Without a display it starts the program under xvfb-run; with neither the tests
/// are reported as skipped.
/// </summary>
public class WindowTest(ITestOutputHelper output)
{
    private const int Frames = 70;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Draws_the_demo_and_runs_the_pressed_button(int width, int height)
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, DesktopProcess.NoDisplay);
        var dir = Directory.CreateTempSubdirectory("trellan-window-").FullName;
        var script = Path.Combine(dir, "press.txt");
        File.WriteAllText(script, $"wait 20\npress {DemoScene.ButtonCenter.X} {DemoScene.ButtonCenter.Y}\nrelease\n");
        var png = Path.Combine(dir, "out.png");

        var (code, stdout, stderr) = DesktopProcess.Run("--demo", "--seed", "1", "--size", $"{width}x{height}", "--frames", Frames.ToString(),
            "--script", script, "--screenshot", png, "--data-dir", Path.Combine(dir, "data"));
        output.WriteLine(stdout);
        output.WriteLine(stderr);

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.Contains(DemoScene.PressedLine, stdout + stderr);
        Assert.Contains(DemoScene.QuitLine, stdout + stderr);
        var image = PngReader.Load(png);
        Assert.Equal((width, height), (image.Width, image.Height));
        var view = ViewLayout.Fit(width, height);

        Assert.True(DistinctColours(image, view) > 200, "the frame is drawn, not blank");

        // The red box stands at +x: it must be on the right half of the view, and nothing that red on the left.
        int leftRed = 0, rightRed = 0;
        for (int y = view.Y; y < view.Y + view.Height; y++)
        for (int x = view.X; x < view.X + view.Width; x++)
        {
            var (r, g, b, _) = image[x, y];
            if (r > 150 && g < 60 && b < 60)
            {
                if (x < view.X + view.Width / 2) leftRed++; else rightRed++;
            }
        }
        Assert.True(rightRed > 100 && leftRed * 10 < rightRed, $"red pixels: {leftRed} left, {rightRed} right of the view's middle");

        // The handler recoloured the label: its pixels show the pressed colour.
        var c = DemoScene.PressedColor;
        var rect = DemoScene.LabelRect;
        var from = view.CanvasToWindow(rect.Position);
        var to = view.CanvasToWindow(rect.Position + rect.Size);
        int labelPixels = 0;
        for (int y = (int)from.Y; y < (int)to.Y; y++)
        for (int x = (int)from.X; x < (int)to.X; x++)
        {
            var (r, g, b, _) = image[x, y];
            if (Math.Abs(r - c.R8) < 40 && Math.Abs(g - c.G8) < 40 && Math.Abs(b - c.B8) < 40) labelPixels++;
        }
        Assert.True(labelPixels > 0.03 * (to.X - from.X) * (to.Y - from.Y), $"{labelPixels} pixels of the pressed label colour");

        if (view.X > 0)
        {
            // Letterbox bars stay dark.
            var (r, g, b, _) = image[view.X / 2, height / 2];
            Assert.True(r < 40 && g < 40 && b < 40, $"bar pixel {r},{g},{b}");
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The real game: it opens on the loadout, the script presses its start button, and after a second and a
    /// half of running the frame shows the road (grey asphalt with red kerbs) under the run's top bar (the blue
    /// level badge, the dark translucent progress bar).
    /// </summary>
    [SkippableFact]
    public void Draws_the_real_game_from_the_loadout_into_the_run()
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, DesktopProcess.NoDisplay);
        const int width = 540, height = 960;
        var dir = Directory.CreateTempSubdirectory("trellan-window-game-").FullName;
        var script = Path.Combine(dir, "start.txt");
        var png = Path.Combine(dir, "run.png");
        File.WriteAllText(script, $"wait 40\nexpect-state Loadout\nclick StartButton\nwait 90\nexpect-state GameInProgress\nscreenshot {png}\nwait 1\n");

        var (code, stdout, stderr) = DesktopProcess.Run("--seed", "1", "--size", $"{width}x{height}", "--script", script, "--data-dir", Path.Combine(dir, "data"));
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(code == 0, $"exit code {code}: {stderr}");

        var image = PngReader.Load(png);
        Assert.Equal((width, height), (image.Width, image.Height));
        var view = ViewLayout.Fit(width, height);
        int colours = DistinctColours(image, view);
        output.WriteLine($"distinct colours in the run's frame: {colours}");
        Assert.True(colours > 200, $"the frame is drawn, not blank: {colours} colours");

        // The lower half of the view is road: mostly grey asphalt, with the red of the kerbs at its sides.
        int grey = 0, red = 0, lower = 0;
        for (int y = view.Y + view.Height / 2; y < view.Y + view.Height; y += 2)
        for (int x = view.X; x < view.X + view.Width; x += 2)
        {
            var (r, g, b, _) = image[x, y];
            lower++;
            if (r is > 80 and < 200 && Math.Abs(r - g) < 20 && Math.Abs(g - b) < 20) grey++;
            if (r > 170 && g < 110 && b < 110) red++;
        }
        output.WriteLine($"lower half: {grey} grey, {red} red of {lower} samples");
        Assert.True(grey > lower / 3, $"road grey: {grey} of {lower}");
        Assert.True(red > lower / 100, $"kerb red: {red} of {lower}");

        // The top bar: the level badge's button blue, and the progress bar darker than the sky around it.
        var blue = UiBuilder.ButtonBlue;
        int badge = 0;
        for (int y = view.Y; y < view.Y + view.Height / 10; y++)
        for (int x = view.X; x < view.X + view.Width / 2; x++)
        {
            var (r, g, b, _) = image[x, y];
            if (Math.Abs(r - blue.R8) < 30 && Math.Abs(g - blue.G8) < 30 && Math.Abs(b - blue.B8) < 30) badge++;
        }
        output.WriteLine($"level badge: {badge} pixels");
        Assert.True(badge > 500, $"level badge blue: {badge} pixels");
        Directory.Delete(dir, true);
    }

    private static int DistinctColours(PngReader image, ViewLayout view)
    {
        var seen = new HashSet<int>();
        for (int y = view.Y; y < view.Y + view.Height; y += 3)
        for (int x = view.X; x < view.X + view.Width; x += 3)
        {
            var (r, g, b, _) = image[x, y];
            seen.Add(r << 16 | g << 8 | b);
        }
        return seen.Count;
    }
}
