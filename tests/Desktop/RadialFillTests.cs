using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

public class RadialFillTests
{
    private static readonly Rect Box = new(0f, 0f, 200f, 100f);

    [Fact]
    public void A_full_sweep_of_a_rectangle_reaches_its_four_corners()
    {
        var points = new List<Vector2>();
        RadialFill.Build(Box, false, 270f, 360f, points);

        Assert.Equal(Box.Center, points[0]);
        foreach (var corner in new[] { new Vector2(0f, 0f), new Vector2(200f, 0f), new Vector2(200f, 100f), new Vector2(0f, 100f) })
            Assert.Contains(points, p => Vector2.Distance(p, corner) < 0.01f);
        Assert.All(points.Skip(1), p => Assert.True(p.X is < 0.01f or > 199.99f || p.Y is < 0.01f or > 99.99f, $"{p} is on the edge"));
    }

    [Theory]
    [InlineData(90f, 100f, 200f)]
    [InlineData(-90f, 100f, 0f)]
    public void A_quarter_sweep_from_the_right_ends_below_when_clockwise_and_above_when_not(float sweep, float endX, float endY)
    {
        var points = new List<Vector2>();
        RadialFill.Build(new Rect(0f, 0f, 200f, 200f), true, 0f, sweep, points);

        Assert.Equal(new Vector2(200f, 100f), points[1]);
        Assert.Equal(endX, points[^1].X, 0.01f);
        Assert.Equal(endY, points[^1].Y, 0.01f);
    }

    [Fact]
    public void An_empty_sweep_is_only_the_centre()
    {
        var points = new List<Vector2>();
        RadialFill.Build(Box, true, 0f, 0f, points);
        Assert.Single(points);
    }
}
