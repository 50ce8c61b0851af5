using System.Numerics;
using Trellan.Desktop;

namespace Trellan.Tests.Desktop;

public class ViewLayoutTests
{
    // A wide window is filled; a tall one keeps a 9:16 view with bars above and below.
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1000, 1000, 0, 0, 1000, 1000)]
    [InlineData(540, 2000, 0, 520, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void A_wide_window_is_filled_and_a_tall_one_letterboxed(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new ViewLayout(x, y, vw, vh), ViewLayout.Fit(w, h));
    }

    // The canvas column keeps the window's full height and sits in its middle; the window's sides show more of the plane.
    [Theory]
    [InlineData(540, 960, 0f, 1080f)]
    [InlineData(1280, 720, -1166.667f, 2246.667f)]
    [InlineData(2560, 1080, -1735.556f, 2815.556f)]
    [InlineData(540, 2000, 0f, 1080f)]
    public void Window_edges_map_to_the_visible_canvas_edges(int w, int h, float left, float right)
    {
        var layout = ViewLayout.Fit(w, h);
        var topLeft = layout.WindowToCanvas(new Vector2(layout.X, layout.Y));
        var bottomRight = layout.WindowToCanvas(new Vector2(layout.X + layout.Width, layout.Y + layout.Height));
        Assert.Equal(left, topLeft.X, 0.01f);
        Assert.Equal(0f, topLeft.Y, 0.01f);
        Assert.Equal(right, bottomRight.X, 0.01f);
        Assert.Equal(1920f, bottomRight.Y, 0.01f);
        var p = new Vector2(123f, 1500f);
        var back = layout.WindowToCanvas(layout.CanvasToWindow(p));
        Assert.Equal(p.X, back.X, 0.01f);
        Assert.Equal(p.Y, back.Y, 0.01f);
        Assert.Equal(w / 2f, layout.CanvasToWindow(new Vector2(540f, 0f)).X, 0.01f);
    }

    [Fact]
    public void A_high_density_framebuffer_scales_the_area()
    {
        Assert.Equal(new ViewLayout(0, 1040, 1080, 1920), ViewLayout.Fit(540, 2000).ToFramebuffer(2f));
    }
}
