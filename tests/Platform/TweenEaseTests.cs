/*
 * Checks Easing.Evaluate at known points, at both ends of the range, and for the overshoot of the
 * Back eases.
 */
using Trellan.Platform;

namespace Trellan.Tests.Platform;

public sealed class TweenEaseTests
{
    /// <summary>
    /// Default shares OutQuad's value here: 1 - 0.5² = 0.75. The Back rows leave the 0 to 1 range
    /// on purpose.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    public void Ease_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Walks the enum itself, so a newly added ease is covered without a new row.
    /// </summary>
    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0f)) < 1e-5f, ease + " at 0");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1f) - 1f) < 1e-5f, ease + " at 1");
        }
    }

    [Fact]
    public void Back_eases_overshoot_on_their_side()
    {
        // Starting from the end values 0 and 1 means only a real overshoot can move these
        // extremes.
        float minIn = 0f, maxOut = 1f;
        for (int i = 1; i < 100; i++)
        {
            minIn = MathF.Min(minIn, Easing.Evaluate(Ease.InBack, i / 100f));
            maxOut = MathF.Max(maxOut, Easing.Evaluate(Ease.OutBack, i / 100f));
        }
        // The standard overshoot of 1.70158 dips about 10 % past the end.
        Assert.InRange(minIn, -0.11f, -0.09f);
        Assert.InRange(maxOut, 1.09f, 1.11f);
    }
}
