using Trellan.Desktop;
using Xunit.Abstractions;

namespace Trellan.Tests.Desktop;

/// <summary>A script's screenshot is the picture of the game as the command finds it, not of the frame after.</summary>
public class ScriptScreenshotWindowTest(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_screenshot_followed_at_once_by_a_click_shows_the_grid_before_the_chest_appears()
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, DesktopProcess.NoDisplay);
        var dir = Directory.CreateTempSubdirectory("trellan-shot-").FullName;
        string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
        var script = Path.Combine(dir, "buy.txt");
        File.WriteAllText(script, $"wait 10\nscreenshot {before}\nclick BuyButton\nwait 30\nscreenshot {after}\n");

        var (code, stdout, stderr) = DesktopProcess.Run("--seed", "1", "--size", "540x960", "--script", script,
            "--data-dir", Path.Combine(dir, "data"));
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(code == 0, $"exit code {code}: {stderr}");

        // The first plain cell (canvas 210, 870) is where the bought chest lands; the level-1 chest is green.
        Assert.True(GreenPixels(before, FirstCell) < 20, "the first screenshot already shows the bought chest");
        Assert.True(GreenPixels(after, FirstCell) > 500, "the chest never appeared");
        // A held button takes its darker pressed tint at once.
        Assert.True(Pixels(before, BuyButtonBack, UnpressedGreen) > 100, "the first screenshot shows the buy button pressed");
        Directory.Delete(dir, true);
    }

    private static readonly (float x0, float y0, float x1, float y1) FirstCell = (130f, 790f, 290f, 950f);
    private static readonly (float x0, float y0, float x1, float y1) BuyButtonBack = (75f, 1700f, 100f, 1830f);

    private static bool Green(byte r, byte g, byte b) => g > r + 40 && g > b + 40;
    private static bool UnpressedGreen(byte r, byte g, byte b) => Green(r, g, b) && g > 180;

    private static int GreenPixels(string png, (float x0, float y0, float x1, float y1) area) => Pixels(png, area, Green);

    private static int Pixels(string png, (float x0, float y0, float x1, float y1) area, Func<byte, byte, byte, bool> match)
    {
        var image = PngReader.Load(png);
        var view = ViewLayout.Fit(image.Width, image.Height);
        var from = view.CanvasToWindow(new(area.x0, area.y0));
        var to = view.CanvasToWindow(new(area.x1, area.y1));
        int n = 0;
        for (int y = (int)from.Y; y < (int)to.Y; y++)
        for (int x = (int)from.X; x < (int)to.X; x++)
        {
            var (r, g, b, _) = image[x, y];
            if (match(r, g, b)) n++;
        }
        return n;
    }
}
