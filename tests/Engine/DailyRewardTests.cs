/*
 * Tests when the daily reward falls due, which amounts it can give and how its due time is kept in
 * the preferences. The scene runs on _clock, which moves only when a test advances or sets it, so
 * waits take no real time and limits can be checked to the second. Without a usable stored time
 * the due time is worked out from the present moment, while ResetNextRewardTime stores a fixed
 * one.
 */
using System.Globalization;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class DailyRewardTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 6, 1, 22, 30, 0, DateTimeKind.Local);
    /// <summary>
    /// A folder of its own for each test instance keeps stored preferences from leaking between
    /// tests; Dispose deletes it after the scene is closed.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trellan-reward-" + Guid.NewGuid().ToString("N"));
    private readonly FixedClock _clock = new(Start);
    private readonly Scene _scene;
    private readonly DailyRewardManager _reward;

    public DailyRewardTests()
    {
        _scene = new Scene(PlatformServices.Headless(_dir, _clock), seed: 7);
        _reward = _scene.CreateObject("DailyReward").AddComponent<DailyRewardManager>();
    }

    public void Dispose()
    {
        _scene.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private PreferencesStore Prefs => _scene.Services.Prefs;

    [Fact]
    public void Random_rewards_cover_the_whole_range_with_both_ends()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(_reward.GetRandomReward());
        // Range(20, 31) is 31 values, from 20 to 50. With 5000 draws the chance of missing one is
        // negligible.
        Assert.Equal(Enumerable.Range(20, 31), seen.Order());
        Assert.Equal(30, _reward.GetDefaultReward());
    }

    [Fact]
    public void With_nothing_stored_the_reward_is_always_one_interval_away_and_nothing_is_written()
    {
        Assert.Equal(Start.AddHours(6), _reward.NextRewardTime);
        // With nothing stored, due means now plus 6 hours, worked out anew when read, so three
        // days later it is still 6 hours off.
        _clock.Advance(TimeSpan.FromDays(3));
        Assert.False(_reward.CanRewardNow());
        Assert.False(Prefs.HasKey(DailyRewardManager.PpkDailyReward));
    }

    [Fact]
    public void A_fresh_install_with_a_zero_interval_can_reward_at_once()
    {
        _reward.RewardIntervalHours = 0;
        // Now plus 0 hours is now, and a due time equal to the present counts as reached.
        Assert.True(_reward.CanRewardNow());
    }

    [Fact]
    public void After_a_reset_the_reward_is_due_six_hours_later_and_the_stored_form_is_a_local_binary_date()
    {
        _reward.ResetNextRewardTime();
        _clock.Advance(new TimeSpan(5, 59, 59));
        Assert.False(_reward.CanRewardNow());
        Assert.Equal(TimeSpan.FromSeconds(1), _reward.TimeUntilReward);
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(_reward.CanRewardNow());

        var text = new PreferencesStore(Prefs.FilePath).GetString(DailyRewardManager.PpkDailyReward);
        long binary = long.Parse(text, CultureInfo.InvariantCulture);
        Assert.True(binary < 0, "bit 63 marks a local time");
        // DateTime.ToBinary marks universal time with bit 62, so that bit has to be clear for a
        // local time.
        Assert.Equal(0, binary & (1L << 62));
        Assert.Equal(Start.AddHours(6), DateTime.FromBinary(binary));
        Assert.Equal(DateTimeKind.Local, DateTime.FromBinary(binary).Kind);
    }

    [Fact]
    public void A_clock_in_universal_time_stores_the_same_moment_as_local_time()
    {
        _clock.Now = Start.ToUniversalTime();
        _reward.ResetNextRewardTime();
        var stored = DateTime.FromBinary(long.Parse(Prefs.GetString(DailyRewardManager.PpkDailyReward), CultureInfo.InvariantCulture));
        // Both sides are converted to universal time, so the comparison does not depend on the
        // machine's time zone.
        Assert.Equal(Start.AddHours(6).ToUniversalTime(), stored.ToUniversalTime());
    }

    /// <summary>
    /// The three cases fail at different points: not a number, too large for a long, and a valid
    /// long whose ticks lie beyond DateTime.MaxValue, which DateTime.FromBinary rejects with an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("99999999999999999999999")]
    [InlineData("4611686018427387903")]
    public void A_damaged_stored_time_counts_as_none(string stored)
    {
        Prefs.SetString(DailyRewardManager.PpkDailyReward, stored);
        Assert.Equal(Start.AddHours(6), _reward.NextRewardTime);
    }
}
