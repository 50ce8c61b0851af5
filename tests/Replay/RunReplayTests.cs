using System.Diagnostics;

namespace Trellan.Tests.Replay;

/// <summary>
/// A run is decided by its level, its seed and its input alone: nothing that earlier runs left behind (pools, tweens,
/// physics, the clock, random draws) changes what happens in it.
/// </summary>
[Collection("Scene")]
public sealed class RunReplayTests
{
    /// <summary>A combat level the pilot wins with coins on the way (the seeds follow the tuning of the levels).</summary>
    public const int Level = 12, Seed = 23;

    /// <summary>Runs the pilot wins, with coins on the way: a combat level, and a long one that ends at the tanks.</summary>
    [Theory]
    [InlineData(Level, Seed)]
    [InlineData(40, 35)]
    public void The_same_level_seed_and_input_replay_the_same_run_after_other_runs(int level, int seed)
    {
        using var replay = new RunReplay(level);
        var first = replay.Play(level, seed);
        // Other levels, other seeds: losses, kills, leapers and a level generated since the first.
        replay.Play(14, 3);
        replay.Play(20, 6);
        replay.Play(level, seed + 1);
        var again = replay.Play(level, seed);

        Assert.Contains("Win", first[^1]);
        Assert.DoesNotContain("level coins 0,", first[^1]);
        Assert.Equal(first, again);
    }

    [Fact]
    public void The_same_level_seed_and_input_replay_the_same_run_in_another_process()
    {
        List<string> here;
        using (var replay = new RunReplay(Level)) here = replay.Play(Level, Seed);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trellan.Tests.dll"));
        start.ArgumentList.Add("replay");
        start.ArgumentList.Add(Level.ToString());
        start.ArgumentList.Add(Seed.ToString());
        using var child = Process.Start(start)!;
        var there = new List<string>();
        while (child.StandardOutput.ReadLine() is { } line) there.Add(line);
        Assert.True(child.WaitForExit(120_000), "the other process ends");
        Assert.Equal(0, child.ExitCode);

        Assert.Equal(here, there);
    }
}
