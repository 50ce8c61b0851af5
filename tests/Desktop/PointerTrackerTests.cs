using System.Numerics;
using Trellan.Desktop;

namespace Trellan.Tests.Desktop;

public class PointerTrackerTests
{
    private static readonly Vector2 Here = new(10f, 20f), There = new(30f, 40f);

    [Fact]
    public void A_click_inside_one_frame_is_a_tap_at_the_press()
    {
        var t = new PointerTracker();
        t.Record(true, Here);
        t.Record(false, There);

        Assert.Equal(new PointerFrame(Here, false, true), t.Next(false, There));
        Assert.Equal(new PointerFrame(There, false, false), t.Next(false, There));
    }

    [Fact]
    public void A_release_and_new_press_in_one_frame_become_two_frames()
    {
        var t = new PointerTracker();
        t.Record(true, Here);
        Assert.True(t.Next(true, Here).Down);
        t.Record(false, Here);
        t.Record(true, There);

        var release = t.Next(true, There);
        var press = t.Next(true, There);

        Assert.False(release.Down);
        Assert.False(release.Tap);
        Assert.True(press.Down);
        Assert.Equal(There, press.Position);
    }

    [Fact]
    public void Two_clicks_in_one_frame_are_two_taps()
    {
        var t = new PointerTracker();
        t.Record(true, Here); t.Record(false, Here); t.Record(true, There); t.Record(false, There);

        Assert.True(t.Next(false, There).Tap);
        var second = t.Next(false, There);
        Assert.True(second.Tap);
        Assert.Equal(There, second.Position);
        Assert.False(t.Next(false, There).Tap);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_events_the_button_state_is_reported_as_it_is(bool down)
    {
        var t = new PointerTracker();
        Assert.Equal(new PointerFrame(There, down, false), t.Next(down, There));
    }

    [Fact]
    public void A_held_press_follows_the_pointer()
    {
        var t = new PointerTracker();
        t.Record(true, Here);
        Assert.Equal(new PointerFrame(Here, true, false), t.Next(true, Here));
        Assert.Equal(new PointerFrame(There, true, false), t.Next(true, There));
    }
}
