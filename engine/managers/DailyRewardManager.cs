using System.Globalization;
using Trellan.Platform;
using TrellanEngine.Scripts.Tools;

namespace TrellanEngine.Scripts.Managers;

/// <summary>
/// When the next daily reward is due and what it is worth. The due time is kept in the preferences as the
/// decimal text of <see cref="DateTime.ToBinary"/> of a local time.
/// </summary>
public class DailyRewardManager : PersistentSingleton<DailyRewardManager>
{
    public const string PpkDailyReward = "DAILY_REWARD";

    public bool Disable;
    public int RewardIntervalHours = 6;
    public int RewardIntervalMinutes;
    public int RewardIntervalSeconds;
    public int DefaultRewardValue = 30;
    public int MinRewardValue = 20;
    public int MaxRewardValue = 50;

    /// <summary>The stored due time, or now plus the interval when none is stored (that one is not stored).</summary>
    public DateTime NextRewardTime => StoredRewardTime() ?? Now + Interval;

    public TimeSpan TimeUntilReward => NextRewardTime - Now;

    public bool CanRewardNow() => TimeUntilReward <= TimeSpan.Zero;

    /// <summary>A whole number from <see cref="MinRewardValue"/> to <see cref="MaxRewardValue"/>, both included.</summary>
    public int GetRandomReward()
    {
        if (MaxRewardValue <= MinRewardValue) return MinRewardValue;
        return MaxRewardValue == int.MaxValue
            ? World.Random.Range(MinRewardValue - 1, MaxRewardValue) + 1
            : World.Random.Range(MinRewardValue, MaxRewardValue + 1);
    }

    public int GetDefaultReward() => DefaultRewardValue;

    /// <summary>Makes the next reward due one interval from now.</summary>
    public void ResetNextRewardTime() => StoreNextRewardTime(Now + Interval);

    private void StoreNextRewardTime(DateTime time)
    {
        var local = time.Kind switch
        {
            DateTimeKind.Utc => time.ToLocalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Local),
            _ => time,
        };
        Prefs.SetString(PpkDailyReward, local.ToBinary().ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    private DateTime? StoredRewardTime()
    {
        var text = Prefs.GetString(PpkDailyReward, "");
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return DateTime.FromBinary(long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            // A damaged value counts as none: the reward becomes due one interval after it is next reset.
            Log.Warning($"Preference {PpkDailyReward} holds \"{text}\", which is not a time; ignoring it.");
            return null;
        }
    }

    private TimeSpan Interval => new TimeSpan(RewardIntervalHours, RewardIntervalMinutes, RewardIntervalSeconds);
    private DateTime Now => World.Services.Clock.Now;
    private PreferencesStore Prefs => World.Services.Prefs;
}
