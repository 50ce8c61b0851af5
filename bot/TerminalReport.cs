using System.Globalization;

namespace Trellan.Bot;

/// <summary>The bot's terminal output: a progress bar while it plays and a summary table at the end.</summary>
public sealed class TerminalReport(TextWriter progress, TextWriter summary, bool interactive)
{
    private const int BarWidth = 30;

    /// <summary>One progress line: levels done, win rate so far, time left at the pace so far.</summary>
    public void Progress(int done, int total, int wins, TimeSpan elapsed)
    {
        int filled = total == 0 ? BarWidth : done * BarWidth / total;
        double rate = done == 0 ? 0 : 100.0 * wins / done;
        var left = done == 0 ? TimeSpan.Zero : TimeSpan.FromTicks(elapsed.Ticks / done * (total - done));
        var line = string.Create(CultureInfo.InvariantCulture,
            $"[{new string('#', filled)}{new string('.', BarWidth - filled)}] {done}/{total} levels, {rate:0}% won, {left:mm\\:ss} left");
        // On a terminal the bar redraws in place; in a log each update is a line of its own.
        if (interactive) progress.Write("\r" + line + (done == total ? "\n" : ""));
        else progress.WriteLine(line);
        progress.Flush();
    }

    public void Summary(IReadOnlyList<LevelRecord> rows)
    {
        int wins = rows.Count(r => r.Won);
        summary.WriteLine();
        summary.WriteLine("  levels played   " + rows.Count);
        summary.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  won             {wins} ({(rows.Count == 0 ? 0 : 100.0 * wins / rows.Count):0.0}%)"));
        if (rows.Count > 0)
        {
            var last = rows[^1];
            summary.WriteLine("  coins earned    " + rows.Sum(r => (long)r.CoinsEarned));
            summary.WriteLine("  coin balance    " + last.CoinBalanceAfter);
            summary.WriteLine("  chests bought   " + rows.Sum(r => r.ChestsBought));
            summary.WriteLine("  highest chest   " + rows.Max(r => r.HighestChestLevel));
            summary.WriteLine("  sword index     " + last.SwordIndex);
            summary.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  damage / health {last.Damage:0.#} / {last.Health:0.#}"));
            summary.WriteLine("  longest drought " + LongestDrought(rows) + " levels without an affordable chest");
            int met = rows.Sum(r => r.EnemiesMet), stronger = rows.Sum(r => r.EnemiesStronger);
            summary.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  enemies met     {met}, {(met == 0 ? 0 : 100.0 * stronger / met):0}% stronger than the sword"));
            summary.WriteLine("  super powers    " + rows.Sum(r => r.SuperPowersUsed));
            summary.WriteLine("  ends            " + string.Join(", ", rows.GroupBy(r => r.Reason).OrderByDescending(g => g.Count()).Select(g => g.Key + " " + g.Count())));
        }
        summary.Flush();
    }

    /// <summary>The most levels in a row after which the bot could not afford a chest.</summary>
    public static int LongestDrought(IReadOnlyList<LevelRecord> rows)
    {
        int longest = 0, run = 0;
        foreach (var r in rows)
        {
            run = r.CouldAffordChest ? 0 : run + 1;
            longest = Math.Max(longest, run);
        }
        return longest;
    }
}
