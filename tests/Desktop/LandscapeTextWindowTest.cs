using Trellan.Desktop;
using Trellan.Platform;
using Xunit.Abstractions;

namespace Trellan.Tests.Desktop;

/// <summary>Text drawn larger in a short wide window is drawn with a larger font, not only in a larger box.</summary>
public class LandscapeTextWindowTest(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_start_caption_is_as_many_pixels_wide_and_high_at_1280_by_720_as_at_540_by_960()
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, DesktopProcess.NoDisplay);
        var dir = Directory.CreateTempSubdirectory("trellan-landscape-").FullName;
        var portrait = CaptionSpan(dir, 540, 960);
        var landscape = CaptionSpan(dir, 1280, 720);
        output.WriteLine($"540x960: {portrait}, 1280x720: {landscape}");
        Assert.True(portrait.width > 100, $"no caption found at 540x960: {portrait}");
        Assert.Equal(portrait.width, landscape.width, 3f);
        Assert.Equal(portrait.height, landscape.height, 2f);
        Directory.Delete(dir, true);
    }

    // The extent of the white caption's pixels inside the start button, in window pixels.
    private (float width, float height) CaptionSpan(string dir, int width, int height)
    {
        string shot = Path.Combine(dir, $"loadout-{width}.png"), script = Path.Combine(dir, $"shot-{width}.txt");
        File.WriteAllText(script, $"wait 10\nscreenshot {shot}\n");
        var (code, stdout, stderr) = DesktopProcess.Run("--seed", "1", "--size", $"{width}x{height}", "--script", script,
            "--data-dir", Path.Combine(dir, $"data-{width}"));
        output.WriteLine(stdout);
        Assert.True(code == 0, $"exit code {code}: {stderr}");

        var image = PngReader.Load(shot);
        var area = new ScreenArea();
        area.FitWindow(image.Width, image.Height);
        var zoom = LandscapeLoadout.Controls(area);
        var view = ViewLayout.Fit(image.Width, image.Height);
        // The start button's canvas rectangle, inset so its rounded edge is left out.
        var from = view.CanvasToWindow(zoom.Apply(new(590f, 1670f)));
        var to = view.CanvasToWindow(zoom.Apply(new(1000f, 1830f)));
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int y = (int)from.Y; y < (int)to.Y; y++)
        for (int x = (int)from.X; x < (int)to.X; x++)
        {
            var (r, g, b, _) = image[x, y];
            if (r < 235 || g < 235 || b < 235) continue;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return (maxX - minX, maxY - minY);
    }
}
