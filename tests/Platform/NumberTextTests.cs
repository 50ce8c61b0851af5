/*
 * Checks that NumberText writes integers, plain or with a leading plus sign, as expected and
 * returns the same string object when asked again.
 */
using Trellan.Platform;

namespace Trellan.Tests.Platform;

public class NumberTextTests
{
    /// <summary>
    /// The cases straddle NumberText.Max and include int.MinValue, whose negation does not fit in
    /// an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "+0")]
    [InlineData(42, "42", "+42")]
    [InlineData(-7, "-7", "-7")]
    [InlineData(NumberText.Max, "20000", "+20000")]
    [InlineData(NumberText.Max + 1, "20001", "+20001")]
    [InlineData(int.MinValue, "-2147483648", "-2147483648")]
    public void Numbers_read_as_the_invariant_culture_writes_them(int value, string plain, string signed)
    {
        Assert.Equal(plain, NumberText.Of(value));
        Assert.Equal(signed, NumberText.Signed(value));
    }

    [Fact]
    public void A_number_shown_again_is_the_same_string()
    {
        // Assert.Same compares references, so equal text in two separate strings would fail.
        Assert.Same(NumberText.Of(1234), NumberText.Of(1234));
        Assert.Same(NumberText.Signed(-12), NumberText.Signed(-12));
    }
}
