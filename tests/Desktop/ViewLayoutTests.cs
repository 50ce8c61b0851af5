using System.Numerics;
using Trellan.Desktop;

namespace Trellan.Tests.Desktop;

public class ViewLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1280, 720, 437, 0, 405, 720)]
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    [InlineData(540, 2000, 0, 520, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_view_is_the_largest_centred_9_by_16_area(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new ViewLayout(x, y, vw, vh), ViewLayout.Fit(w, h));
    }

    [Fact]
    public void Window_and_canvas_points_map_both_ways_through_the_bars()
    {
        var layout = ViewLayout.Fit(1280, 720);
        Assert.Equal(new Vector2(0f, 0f), layout.WindowToCanvas(new Vector2(layout.X, 0f)));
        var centre = layout.WindowToCanvas(new Vector2(layout.X + 405f / 2f, 360f));
        Assert.Equal(540f, centre.X, 0.01f);
        Assert.Equal(960f, centre.Y, 0.01f);
        var p = new Vector2(123f, 1500f);
        var back = layout.WindowToCanvas(layout.CanvasToWindow(p));
        Assert.Equal(p.X, back.X, 0.01f);
        Assert.Equal(p.Y, back.Y, 0.01f);
    }

    [Fact]
    public void A_high_density_framebuffer_scales_the_area()
    {
        Assert.Equal(new ViewLayout(874, 0, 810, 1440), ViewLayout.Fit(1280, 720).ToFramebuffer(2f));
    }
}
