/*
 * Plays the game through the bot, without a person at the controls, and checks what it records,
 * along with the option parser and the figures computed from the records. The play tests parse
 * options, run them through BotRunner against a save directory and assert on the level records or
 * on the written report. The others feed hand-made records or arguments straight to one function.
 * Sharing the "Scene" collection keeps xUnit from running these classes in parallel with each
 * other.
 */
using Trellan.Bot;

namespace Trellan.Tests.Bot;

[Collection("Scene")]
public sealed class BotTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each case its own root
    /// and no save carries over from another; Dispose removes it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "trellan-bot-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Same_seed_policy_and_save_give_the_same_levels_csv()
    {
        byte[] first = PlayFive("a");
        byte[] second = PlayFive("b");
        var lines = System.Text.Encoding.UTF8.GetString(first).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One header row plus five levels makes six lines, the empty piece after a final newline
        // being dropped.
        Assert.Equal(6, lines.Length);
        Assert.Equal(LevelsCsv.Header, lines[0]);
        Assert.All(lines, l => Assert.Equal(LevelsCsv.Header.Split(',').Length, l.Split(',').Length));
        // xUnit compares the arrays byte by byte, so anything that varies between runs, such as a
        // time or a path, would break this if written to the CSV.
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_greedy_bot_buys_and_fills_the_slots_before_its_first_run()
    {
        var options = BotOptions.Parse(new[] { "--levels", "1", "--max-frames", "600" });
        var records = new BotRunner(options).Play(Dir("greedy"));
        var first = records[0];
        Assert.True(first.ChestsBought >= 1);
        Assert.True(first.Damage > 0f, "no chest reached a slot of the sword");
    }

    [Fact]
    public void The_greedy_bot_cuts_and_impales_enemies_and_cuts_tanks_where_the_idle_one_only_impales()
    {
        // Both policies start from the same written save and seed, each in its own directory, so
        // the policy is the only input that differs.
        IReadOnlyList<LevelRecord> Play(string policy)
        {
            var dir = Dir("level6-" + policy);
            TrellanEngine.Scripts.Managers.Helpers.SaveLoadManager.WriteFile(
                TrellanEngine.Scripts.Managers.Helpers.SaveLoadManager.FilePath(dir, "Trellan.dat"),
                new TrellanEngine.Scripts.Managers.GameData { Level = 6, Coins = 3000 });
            var options = BotOptions.Parse(new[] { "--levels", "3", "--seed", "3", "--policy", policy });
            return new BotRunner(options).Play(dir);
        }

        var greedy = Play("greedy");
        string seen = string.Join("; ", greedy.Select(r => $"{r.Reason}, damage {r.Damage}, met {r.EnemiesMet}, cut {r.EnemiesCut}, impaled {r.EnemiesImpaled}"));
        Assert.True(greedy.Sum(r => r.EnemiesCut) > 0, "no enemy cut: " + seen);
        Assert.True(greedy.Sum(r => r.EnemiesImpaled) > 0, "no enemy impaled: " + seen);
        // One single record must meet all three conditions: won, at least one tank cut and an
        // empty loss cause.
        Assert.Contains(greedy, r => r.Won && r.TanksCut > 0 && r.LossCause == "");
        Assert.All(greedy, r => Assert.InRange(r.EnemiesStronger, 0, r.EnemiesMet));
        // An enemy can be met and survive, so the kills may fall short of the number met but not
        // exceed it.
        Assert.All(greedy, r => Assert.True(r.EnemiesMet >= r.EnemiesCut + r.EnemiesImpaled, seen));
        Assert.Equal("Desert", greedy[0].Theme);
        Assert.Equal(0, greedy[0].WeaponIndex);
        Assert.Contains("Enemy", greedy.SelectMany(r => r.ObstacleKinds.Split('|')));
        // Without a finger on the screen there is no swipe: whatever the blade kills, it impales.
        var idle = Play("idle");
        Assert.Equal(0, idle.Sum(r => r.EnemiesCut));
    }

    [Fact]
    public void Every_lost_level_is_recorded_with_what_lost_it_and_a_won_one_with_none()
    {
        var options = BotOptions.Parse(new[] { "--levels", "6", "--seed", "1", "--policy", "idle" });
        var dir = Dir("idle-hole");
        TrellanEngine.Scripts.Managers.Helpers.SaveLoadManager.WriteFile(
            TrellanEngine.Scripts.Managers.Helpers.SaveLoadManager.FilePath(dir, "Trellan.dat"),
            new TrellanEngine.Scripts.Managers.GameData { Level = 3, Coins = 0 });
        var records = new BotRunner(options).Play(dir);
        // Without steering the runner stays in the middle lane: with a bare sword it falls into a hole or dies of blows.
        Assert.Contains(records, r => !r.Won);
        // The allowed causes depend on the result: a win must have the empty string, a loss one of
        // the three names.
        Assert.All(records, r => Assert.Contains(r.LossCause, r.Won ? new[] { "" } : new[] { "hole", "enemies", "block" }));
        // Reason and LossCause use different words for the same loss, "hole" going with "gap" and
        // "enemies" with "health". A won record is compared with itself, so only losses are tested
        // here.
        Assert.All(records, r => Assert.Equal(r.Reason, r.Won ? r.Reason : r.LossCause switch
        {
            "hole" => "gap", "enemies" => "health", _ => "block",
        }));
    }

    /// <summary>
    /// Until ten levels are played the divisor is the number played: TTFF gives 1/1, 2/2, 2/3 and
    /// 2/4. After that the oldest drops out, so ten losses and a win give 1/10.
    /// </summary>
    [Theory]
    [InlineData("TTFF", "1.00,1.00,0.67,0.50")]
    [InlineData("FFFFFFFFFFTT", "0.00,0.00,0.00,0.00,0.00,0.00,0.00,0.00,0.00,0.00,0.10,0.20")]
    [InlineData("TTTTTTTTTTFF", "1.00,1.00,1.00,1.00,1.00,1.00,1.00,1.00,1.00,1.00,0.90,0.80")]
    public void The_plotted_win_rate_is_the_share_won_of_the_last_ten_levels_played(string results, string expected)
    {
        var rows = results.Select(c => new LevelRecord { Won = c == 'T' }).ToList();
        var rates = BalancePlot.WinRates(rows).Select(r => r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, string.Join(",", rates));
    }

    [Theory]
    [InlineData(new[] { "--levels", "0" }, "--levels takes a whole number of at least 1")]
    [InlineData(new[] { "--policy", "random" }, "--policy takes greedy or idle")]
    [InlineData(new[] { "--report", "" }, "--report needs a non-empty value")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--frames", "3" }, "unknown bot option")]
    public void Bad_options_are_refused_with_a_reason(string[] args, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => BotOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_drought_counts_levels_in_a_row_without_an_affordable_chest()
    {
        // The runs of false are two and three long, so the answer is 3, not the total of 5.
        bool[] affordable = { true, false, false, true, false, false, false, true };
        var rows = affordable.Select(a => new LevelRecord { CouldAffordChest = a }).ToList();
        Assert.Equal(3, TerminalReport.LongestDrought(rows));
    }

    private byte[] PlayFive(string name)
    {
        var report = Dir(name + "-report");
        // Report and save directories both derive from the name, so a second call with another
        // name starts afresh instead of continuing the first one's save.
        var options = BotOptions.Parse(new[] { "--levels", "5", "--seed", "3", "--report", report, "--data-dir", Dir(name) });
        var output = new StringWriter();
        Assert.Equal(0, BotRunner.Main(options, output, new StringWriter(), interactive: false));
        Assert.True(File.Exists(Path.Combine(report, "balance.png")));
        Assert.Contains("levels played   5", output.ToString());
        return File.ReadAllBytes(Path.Combine(report, "levels.csv"));
    }

    private string Dir(string name)
    {
        var d = Path.Combine(_root, name);
        Directory.CreateDirectory(d);
        return d;
    }

    public void Dispose()
    {
        // A file still held open raises IOException; the leftovers then stay in the temp folder
        // and the test result stands.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
