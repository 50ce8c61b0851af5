/*
 * Checks that level, price and progress text all follow from the number of chests bought.
 */
namespace Trellan.Tests.Game;

public sealed class ChestLevelTableTests
{
    /// <summary>
    /// Levels take 32, 64, 128 and 256 chests, so they change at 32, 96, 224 and 480. The price is
    /// level times the base of 10. Level 5 is the last, and its text shows just the surplus: 1000 -
    /// 480 = 520.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10, "0 / 32")]
    [InlineData(31, 1, 10, "31 / 32")]
    [InlineData(32, 2, 20, "0 / 64")]
    [InlineData(95, 2, 20, "63 / 64")]
    [InlineData(96, 3, 30, "0 / 128")]
    [InlineData(223, 3, 30, "127 / 128")]
    [InlineData(224, 4, 40, "0 / 256")]
    [InlineData(479, 4, 40, "255 / 256")]
    [InlineData(480, 5, 50, "0")]
    [InlineData(1000, 5, 50, "520")]
    public void Level_price_and_progress_follow_the_number_of_chests_bought(int purchased, int level, int price, string progress)
    {
        Assert.Equal(level, ChestLevelTable.LevelFor(purchased));
        Assert.Equal(price, ChestLevelTable.PriceFor(purchased, 10));
        Assert.Equal(progress, ChestLevelTable.ProgressText(purchased));
    }
}
