/*
 * Plays a series of runs through SoakRun, passes on each result line as it comes, and checks
 * errors, endings, levels and object counts only when all are played. The summary is written
 * before the asserts, so a failing soak still leaves its figures and error list. Environment
 * variables set the run count, seed, log file and detail.
 */
using Xunit.Abstractions;

namespace Trellan.Tests.Soak;

[Collection("Scene")]
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>Runs played in the test suite; tests/Soak/soak.sh plays 200 (TRELLAN_SOAK_RUNS).</summary>
    private const int ShortRuns = 8;

    [Fact]
    public void Combat_levels_in_a_row_end_log_no_error_never_stand_still_and_leave_nothing_outside_the_pools()
    {
        // An unset, unreadable, zero or negative count falls back to ShortRuns, so at least one
        // run is played and soak.Runs[0] below exists.
        int runs = int.TryParse(Environment.GetEnvironmentVariable("TRELLAN_SOAK_RUNS"), out var n) && n > 0 ? n : ShortRuns;
        var log = Environment.GetEnvironmentVariable("TRELLAN_SOAK_LOG");
        using var soak = new SoakRun(seed: int.TryParse(Environment.GetEnvironmentVariable("TRELLAN_SOAK_SEED"), out var s) ? s : 3);
        soak.Detail = Environment.GetEnvironmentVariable("TRELLAN_SOAK_DETAIL") == "1";
        soak.RunDone = line =>
        {
            output.WriteLine(line);
            // Each append opens and closes the file, so a soak stopped halfway keeps the lines of
            // its finished runs.
            if (!string.IsNullOrEmpty(log)) File.AppendAllText(log, line + Environment.NewLine);
        };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        soak.Play(runs);
        var summary = $"soak: {soak.Runs.Count} runs, {soak.Runs.Count(r => r.End == "Win")} won, {soak.Frames} frames in {clock.Elapsed.TotalSeconds:0} s; " +
                      $"outside pools before the first run {soak.Baseline}, after the first {soak.Runs[0].OutsidePools}, last {soak.Runs[^1].OutsidePools}, most {soak.Runs.Max(r => r.OutsidePools)}; " +
                      $"left outside: {soak.OutsidePoolNames()}";
        output.WriteLine(summary);
        if (!string.IsNullOrEmpty(log)) File.AppendAllText(log, summary + Environment.NewLine + string.Join(Environment.NewLine, soak.Errors) + Environment.NewLine);

        Assert.Empty(soak.Errors);
        Assert.All(soak.Runs, r => Assert.Contains(r.End, new[] { "Win", "GameOver" }));
        Assert.All(soak.Runs, r => Assert.InRange(r.Level, SoakRun.FirstLevel, int.MaxValue));
        // Back on the loadout screen every run has put everything away: nothing is left over to pile up.
        Assert.All(soak.Runs, r => Assert.Equal(soak.Baseline, r.OutsidePools));
    }
}
