using Xunit.Abstractions;

namespace Trellan.Tests.Soak;

[Collection("Scene")]
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>Runs played by default; tests/soak.sh plays 30 (TRELLAN_SOAK_RUNS).</summary>
    private const int ShortRuns = 6;
    private const int MostInOnePool = 24;

    [Fact]
    public void Levels_in_a_row_end_as_won_or_lost_log_no_error_and_keep_the_pools_bounded()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("TRELLAN_SOAK_RUNS"), out var n) && n > 0 ? n : ShortRuns;
        using var soak = new SoakRun(seed: 1);
        soak.Play(runs);

        for (int i = 0; i < soak.Runs.Count; i++)
            output.WriteLine($"run {i + 1}: level {soak.Runs[i].Level} {soak.Runs[i].End}, pooled {soak.PooledObjects[i]}, " +
                             $"largest pool {soak.LargestPool[i]}, other roots {soak.OtherRoots[i]}");
        output.WriteLine("pools: " + soak.PoolSizes());
        output.WriteLine($"soak: {soak.Runs.Count} runs, {soak.Frames} frames in {soak.Elapsed.TotalSeconds:0.0} s");

        Assert.Empty(soak.Errors);
        Assert.Equal(runs, soak.Runs.Count);
        Assert.All(soak.Runs, r => Assert.Contains(r.End, new[] { "Win", "GameOver" }));
        Assert.Contains(soak.Runs, r => r.End == "Win");
        // A pool holds at most what one stretch of track shows at once; whatever no pool holds does not pile up.
        Assert.All(soak.LargestPool, count => Assert.InRange(count, 1, MostInOnePool));
        Assert.All(soak.OtherRoots, count => Assert.InRange(count, 0, soak.OtherRoots[0] + 12));
    }
}
