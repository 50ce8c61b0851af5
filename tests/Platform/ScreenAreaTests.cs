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

    // The UI is enlarged only where the column would draw text smaller than at 540 x 960 and there is room for two
    // enlarged columns side by side; never past 1.4.
    [Theory]
    [InlineData(540f, 960f, 1f)]           // the default window: the column itself
    [InlineData(360f, 640f, 1f)]           // a small portrait window has no room beside the column
    [InlineData(720f, 1600f, 1f)]          // tall, letterboxed
    [InlineData(1920f, 1080f, 1f)]         // 1080 rows: already larger than at 540 x 960
    [InlineData(2560f, 1080f, 1f)]
    [InlineData(1280f, 720f, 4f / 3f)]     // 0.375 window pixels per canvas pixel, raised to 0.5
    [InlineData(1280f, 800f, 1.2f)]
    [InlineData(1024f, 768f, 1.1019f)]     // 4:3: as far as two columns fit
    [InlineData(800f, 700f, 1f)]           // barely wide: no room at all
    [InlineData(1600f, 600f, 1.4f)]        // very short: capped
    [InlineData(0f, 0f, 1f)]
    public void The_UI_scale_raises_a_short_wide_window_to_the_default_text_size_as_far_as_two_columns_fit(float width, float height, float expected)
    {
        Assert.Equal(expected, ScreenArea.UiScaleFor(width, height), 3);
    }

    [Fact]
    public void Fitting_a_window_sets_the_UI_scale_and_a_tall_one_resets_it()
    {
        var area = new ScreenArea();
        area.FitWindow(1280f, 720f);
        Assert.Equal(4f / 3f, area.UiScale, 4);
        area.FitWindow(540f, 960f);
        Assert.Equal(1f, area.UiScale);
    }

    [Fact]
    public void Objects_outside_a_scene_keep_the_column_whatever_a_host_asks()
    {
        ScreenArea.Of(null).FitWindow(1280f, 720f);
        Assert.Equal(ScreenArea.Column, ScreenArea.Of(null).Visible);
        Assert.Equal(1f, ScreenArea.Of(null).UiScale);
    }
}
