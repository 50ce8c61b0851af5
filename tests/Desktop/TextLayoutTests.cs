/*
 * Checks how TextLayout breaks text into measured lines, shrinks it to a box and decides whether a
 * built layout can be kept. HalfWidth replaces real glyph metrics, so expected widths follow from
 * character counts alone. Build stores its result in the layout, and Matches then compares later
 * inputs with it.
 */
using Trellan.Desktop;

namespace Trellan.Tests.Desktop;

public class TextLayoutTests
{
    /// <summary>Every character is half the font size wide.</summary>
    private sealed class HalfWidth : IGlyphMetrics
    {
        public int Calls;
        public float Measure(ReadOnlySpan<char> text, float fontSize) { Calls++; return text.Length * fontSize * 0.5f; }
    }

    [Fact]
    public void Lines_break_at_newlines_and_keep_their_widths()
    {
        var layout = new TextLayout();
        layout.Build("LEVEL 3\nCOMPLETED!", 40f, 20f, 1f, false, false, 1000f, 1000f, new HalfWidth());

        Assert.Equal(new[] { "LEVEL 3", "COMPLETED!" }, layout.Lines.Select(l => l.Text));
        // Seven characters at 40 x 0.5 = 20 pixels each make 140, and two lines of 40 make a
        // height of 80.
        Assert.Equal(140f, layout.Lines[0].Width);
        Assert.Equal(80f, layout.Height);
        Assert.Equal((byte)0, layout.Lines[0].Utf8[^1]);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_leaves_a_long_word_whole()
    {
        var layout = new TextLayout();
        // 10 pixels a character: the box holds 12 characters.
        layout.Build("tap to start the run now extraordinarily", 20f, 20f, 1f, true, false, 120f, 1000f, new HalfWidth());

        // The first line fills the 120 pixels exactly and still fits; the last word needs 150 and
        // overflows rather than being split.
        Assert.Equal(new[] { "tap to start", "the run now", "extraordinarily" }, layout.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Shrinking_finds_a_size_that_fits_but_not_below_the_minimum()
    {
        var layout = new TextLayout();
        layout.Build("1234567890", 100f, 10f, 1f, false, true, 200f, 100f, new HalfWidth());
        // Ten characters are 5 x size wide, so 200 pixels allow at most 40; the lower bound
        // rejects shrinking much further than needed.
        Assert.True(layout.FontSize <= 40f && layout.FontSize > 30f, $"size {layout.FontSize}");
        Assert.True(layout.Lines[0].Width <= 200f);

        // At the minimum of 60 the text is 300 wide and still overflows, yet the size stops there.
        layout.Build("1234567890", 100f, 60f, 1f, false, true, 200f, 100f, new HalfWidth());
        Assert.Equal(60f, layout.FontSize);
    }

    [Fact]
    public void A_layout_is_reused_until_something_it_depends_on_changes()
    {
        var layout = new TextLayout();
        layout.Build("120", 48f, 20f, 1f, false, false, 300f, 80f, new HalfWidth());

        Assert.True(layout.Matches("120", 48f, 20f, 1f, false, false, 300f, 80f));
        // Concat makes a new string object, so the text has to be compared by value.
        Assert.True(layout.Matches(string.Concat("12", "0"), 48f, 20f, 1f, false, false, 999f, 80f), "the box does not matter without wrap or shrink");
        Assert.False(layout.Matches("121", 48f, 20f, 1f, false, false, 300f, 80f));
        Assert.False(layout.Matches("120", 50f, 20f, 1f, false, false, 300f, 80f));

        layout.Build("120", 48f, 20f, 1f, true, false, 300f, 80f, new HalfWidth());
        Assert.False(layout.Matches("120", 48f, 20f, 1f, true, false, 200f, 80f), "with wrapping the width matters");
    }
}
