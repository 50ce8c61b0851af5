using Trellan.Platform;

namespace Trellan.Tests.Platform;

public class ScreenAreaTests
{
    // A window with no size yet (or a minimised one) shows the column, never a division by zero.
    [Theory]
    [InlineData(0f, 720f)]
    [InlineData(1280f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 100f)]
    [InlineData(100f, -5f)]
    [InlineData(float.NaN, 720f)]
    public void A_window_without_a_size_shows_the_column(float width, float height)
    {
        Assert.Equal(ScreenArea.Column, ScreenArea.ForWindow(width, height));
    }

    [Fact]
    public void Objects_outside_a_scene_keep_the_column_whatever_a_host_asks()
    {
        ScreenArea.Of(null).FitWindow(2560f, 1080f);
        Assert.Equal(ScreenArea.Column, ScreenArea.Of(null).Visible);
    }
}
