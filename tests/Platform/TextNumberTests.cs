/*
 * Pins how a Text label takes numbers: what its Value reads as, when its Changes counter moves,
 * and that setting allocates nothing on the calling thread.
 */
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>A label set from a number reads as the number's text, and setting it costs nothing until it is read.</summary>
public sealed class TextNumberTests
{
    [Fact]
    public void A_number_reads_as_its_invariant_text()
    {
        var label = new Text();
        label.SetNumber(123_456);
        Assert.Equal("123456", label.Value);
        label.SetSigned(5);
        Assert.Equal("+5", label.Value);
        label.SetSigned(-5);
        Assert.Equal("-5", label.Value);
        label.SetNumber(12.5f);
        Assert.Equal("12.5", label.Value);
        // Text and numbers replace one another, so a number set after plain text must win again.
        label.Value = "plain";
        Assert.Equal("plain", label.Value);
        label.SetNumber(12.5f);
        Assert.Equal("12.5", label.Value);
    }

    /// <summary>
    /// Repeating the current content adds nothing: 7, 8, "8x" and 8f count, the second 7 and second
    /// "8x" do not, giving start + 4.
    /// </summary>
    [Fact]
    public void Changes_counts_only_what_changes_the_label()
    {
        var label = new Text();
        int start = label.Changes;
        label.SetNumber(7);
        label.SetNumber(7);
        Assert.Equal(start + 1, label.Changes);
        label.SetNumber(8);
        label.Value = "8x";
        label.Value = "8x";
        Assert.Equal(start + 3, label.Changes);
        label.SetNumber(8f);
        Assert.Equal(start + 4, label.Changes);
    }

    [Fact]
    public void Setting_numbers_that_nothing_reads_allocates_nothing()
    {
        var label = new Text();
        // Makes the first int call outside the measured window.
        label.SetNumber(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            label.SetNumber(100_000 + i);
            label.SetNumber(i * 0.37f);
            label.SetSigned(-i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Read only after counting, since building the string may allocate.
        Assert.Equal("-999", label.Value);
    }
}
