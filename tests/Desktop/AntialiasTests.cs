using Trellan.Desktop;
using Xunit.Abstractions;

namespace Trellan.Tests.Desktop;

/// <summary>
/// Anti-aliasing (4x multisampling) is on by default, off by default on a software renderer, where it halves the
/// frame rate of a busy scene, and <c>--antialias on|off</c> decides it either way.
/// </summary>
public class AntialiasTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("", null)]
    [InlineData("--antialias on", true)]
    [InlineData("--antialias off", false)]
    [InlineData("--size 800x600 --antialias off --frames 3", false)]
    public void The_command_line_asks_for_anti_aliasing_or_leaves_it_to_the_window(string args, bool? expected)
    {
        var options = DesktopOptions.From(CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(expected, options.Antialias);
    }

    [Theory]
    [InlineData("--antialias", "needs a value")]
    [InlineData("--antialias yes", "on or off")]
    [InlineData("--antialias ON", "on or off")]
    public void A_bad_anti_aliasing_value_is_refused_with_what_it_takes(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "softpipe", false)]
    [InlineData(null, "Mesa X11 swrast", false)]
    [InlineData(null, "ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero) (0x0000C0DE)), SwiftShader driver)", false)]
    [InlineData(null, "Apple Software Renderer", false)]
    [InlineData(null, "GDI Generic", false)]
    [InlineData(null, "AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.6, DRM 3.49, 6.1.0-18-amd64)", true)]
    [InlineData(null, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(null, null, true)]
    [InlineData(null, "", true)]
    [InlineData(true, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(false, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Anti_aliasing_is_on_unless_the_renderer_is_software_or_it_is_asked_off(bool? asked, string? renderer, bool expected) =>
        Assert.Equal(expected, WindowOpener.Antialias(asked, renderer));

    /// <summary>
    /// The demo drawn three times: as the window chooses, with anti-aliasing off and with it on. On this machine's
    /// renderer the window's own choice is one of the two, pixel for pixel, and says so when it turned it off;
    /// anti-aliasing changes the edges only.
    /// </summary>
    [SkippableFact]
    public void The_window_draws_anti_aliased_or_not_as_chosen()
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, DesktopProcess.NoDisplay);
        var dir = Directory.CreateTempSubdirectory("trellan-antialias-").FullName;
        var pictures = new Dictionary<string, PngReader>();
        var logs = new Dictionary<string, string>();
        foreach (var mode in new[] { "auto", "off", "on" })
        {
            var png = Path.Combine(dir, mode + ".png");
            var args = new List<string> { "--demo", "--seed", "1", "--size", "540x960", "--frames", "10", "--screenshot", png, "--data-dir", Path.Combine(dir, "data") };
            if (mode != "auto") args.AddRange(new[] { "--antialias", mode });
            var (code, stdout, stderr) = DesktopProcess.Run(args.ToArray());
            output.WriteLine($"{mode}: {stdout}{stderr}");
            Assert.True(code == 0, $"{mode}: exit code {code}: {stderr}");
            pictures[mode] = PngReader.Load(png);
            logs[mode] = stdout + stderr;
        }

        int edges = Differing(pictures["on"], pictures["off"]), pixels = 540 * 960;
        output.WriteLine($"on and off differ in {edges} of {pixels} pixels");
        Assert.InRange(edges, 200, pixels / 20);
        Assert.DoesNotContain("anti-aliasing is off", logs["on"] + logs["off"]);
        bool turnedOff = logs["auto"].Contains("anti-aliasing is off on the software renderer", StringComparison.Ordinal);
        // A virtual X server has no graphics card: its GL is Mesa's software rasteriser.
        if (DesktopProcess.UsesVirtualDisplay) Assert.True(turnedOff, logs["auto"]);
        Assert.Equal(0, Differing(pictures["auto"], pictures[turnedOff ? "off" : "on"]));
        Directory.Delete(dir, true);
    }

    private static int Differing(PngReader a, PngReader b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int n = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
            if (a[x, y] != b[x, y]) n++;
        return n;
    }
}
