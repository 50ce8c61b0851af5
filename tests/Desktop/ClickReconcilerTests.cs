/*
 * Feeds ClickReconciler a sequence of polls and compares the number of clicks it wants added after
 * each. The two sources may report the same click a poll apart in either order, so an answer
 * depends on earlier polls as well as the current one.
 */
using Trellan.Desktop;

namespace Trellan.Tests.Desktop;

public class ClickReconcilerTests
{
    // One poll: presses and releases the X server reported, and whether raylib saw a press or a release.
    private static int[] Run(params (int rawPress, int rawRelease, bool sawPress, bool sawRelease)[] polls)
    {
        // One reconciler serves the whole sequence, since it carries unmatched clicks from poll to
        // poll.
        var r = new ClickReconciler();
        return polls.Select(p => r.Observe(p.rawPress, p.rawRelease, p.sawPress, p.sawRelease, true)).ToArray();
    }

    [Fact]
    public void A_click_raylib_never_saw_is_added_one_poll_later()
    {
        // The first poll gives 0 because raylib may still catch up; the second gives 1 because it
        // did not; the third gives 0, so the click is added once.
        Assert.Equal(new[] { 0, 1, 0 }, Run((1, 1, false, false), (0, 0, false, false), (0, 0, false, false)));
    }

    [Fact]
    public void A_click_both_saw_adds_nothing_even_when_raylib_lags_a_poll()
    {
        Assert.Equal(new[] { 0, 0, 0, 0 }, Run((1, 0, false, false), (0, 1, true, false), (0, 0, false, true), (0, 0, false, false)));
        Assert.Equal(new[] { 0, 0, 0 }, Run((1, 1, false, false), (0, 0, true, true), (0, 0, false, false)));
    }

    [Fact]
    public void Raylib_ahead_of_the_server_adds_nothing()
    {
        Assert.Equal(new[] { 0, 0, 0, 0 }, Run((0, 0, true, false), (1, 0, false, true), (0, 1, false, false), (0, 0, false, false)));
    }

    [Fact]
    public void Clicks_while_the_window_is_not_the_target_are_forgotten()
    {
        var r = new ClickReconciler();
        // The last argument is false here, so this click must not surface in the two later polls.
        Assert.Equal(0, r.Observe(1, 1, false, false, false));
        Assert.Equal(0, r.Observe(0, 0, false, false, true));
        Assert.Equal(0, r.Observe(0, 0, false, false, true));
    }
}
