/*
 * Turns finished level records into comma-separated text and saves it. Write passes the rows to
 * Format, which puts the header first, then one line per record in the order given, with floats
 * going through Fixed. No state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Trellan.Bot;

/// <summary>The report's levels.csv: one row a level, invariant culture, fixed decimals, so equal runs give equal bytes.</summary>
public static class LevelsCsv
{
    /// <summary>
    /// Column names pair with the Append chain in Format by position alone, so a column added,
    /// moved or removed here needs the same change there.
    /// </summary>
    public const string Header =
        "level,result,reason,coins_earned,coin_balance,chests_bought,highest_chest,sword_index,damage,health,length," +
        "enemies_cut,enemies_impaled,enemies_knocked_back,tanks_cut,super_powers,run_seconds," +
        "weapon_index,loss_cause,enemies_met,enemies_stronger,stronger_share,could_afford_chest,theme,obstacle_kinds";

    public static string Format(IEnumerable<LevelRecord> rows)
    {
        var sb = new StringBuilder();
        // A literal '\n' rather than AppendLine keeps line ends the same on each platform.
        sb.Append(Header).Append('\n');
        foreach (var r in rows)
        {
            // Text goes in unquoted, so it must hold no comma or line break; obstacle kinds are
            // joined by '|' for this reason. The stronger share casts before dividing: 3 of 4
            // gives 0.75, not integer 0, and no enemies met gives 0.00 instead of NaN.
            sb.Append(r.Level).Append(',')
                .Append(r.Won ? "win" : "lose").Append(',')
                .Append(r.Reason).Append(',')
                .Append(r.CoinsEarned).Append(',')
                .Append(r.CoinBalanceAfter).Append(',')
                .Append(r.ChestsBought).Append(',')
                .Append(r.HighestChestLevel).Append(',')
                .Append(r.SwordIndex).Append(',')
                .Append(Fixed(r.Damage)).Append(',')
                .Append(Fixed(r.Health)).Append(',')
                .Append(Fixed(r.Length)).Append(',')
                .Append(r.EnemiesCut).Append(',')
                .Append(r.EnemiesImpaled).Append(',')
                .Append(r.EnemiesKnockedBack).Append(',')
                .Append(r.TanksCut).Append(',')
                .Append(r.SuperPowersUsed).Append(',')
                .Append(Fixed(r.RunSeconds)).Append(',')
                .Append(r.WeaponIndex).Append(',')
                .Append(r.LossCause).Append(',')
                .Append(r.EnemiesMet).Append(',')
                .Append(r.EnemiesStronger).Append(',')
                .Append(Fixed(r.EnemiesMet == 0 ? 0f : (float)r.EnemiesStronger / r.EnemiesMet)).Append(',')
                .Append(r.CouldAffordChest ? 1 : 0).Append(',')
                .Append(r.Theme).Append(',')
                .Append(r.ObstacleKinds).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Replaces an existing file and writes no byte order mark; the folder must already exist.
    /// </summary>
    public static void Write(string path, IEnumerable<LevelRecord> rows) =>
        File.WriteAllText(path, Format(rows), new UTF8Encoding(false));

    /// <summary>
    /// The invariant point matters: a decimal comma would split 2.5 into two columns instead of
    /// giving 2.50.
    /// </summary>
    private static string Fixed(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
