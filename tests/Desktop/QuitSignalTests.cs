using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Desktop;

/// <summary>SIGTERM, SIGINT and SIGHUP end the game like closing its window: the final save is written and the exit code is 0.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trellan-signal-").FullName;
    public void Dispose() => Directory.Delete(_data, true);

    private const string IgnoredSignal =
        "the tests run with this signal ignored (under nohup, or as a background job of a non-interactive shell), and a game started from them rightly keeps ignoring it";

    /// <summary>Whether this process ignores the signal: a game started from it inherits that and keeps it.</summary>
    private static bool IgnoredHere(string signal)
    {
        int number = signal switch { "HUP" => 1, "INT" => 2, "TERM" => 15, _ => throw new ArgumentException(signal) };
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (line == null) return false;
        ulong ignored = ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return (ignored & (1UL << (number - 1))) != 0;
    }

    [SkippableTheory]
    [InlineData("TERM", false)]
    [InlineData("INT", false)]
    [InlineData("HUP", false)]
    [InlineData("HUP", true)]
    public void A_signal_ends_the_game_with_its_final_save_and_exit_code_0(string signal, bool window)
    {
        Skip.If(window && !DesktopProcess.CanOpenWindow, DesktopProcess.NoDisplay);
        Skip.If(IgnoredHere(signal), IgnoredSignal);
        // A fresh game writes nothing until it quits, so the save file is the quit's own.
        using var game = GameProcess.StartHolding(_data, window);
        var save = SaveLoadManager.FilePath(_data, "Trellan.dat");
        Assert.False(File.Exists(save));

        game.Signal(signal);
        var (code, _, stderr) = game.WaitForExit();

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.Equal(SaveReadStatus.Loaded, SaveLoadManager.ReadFile(save).Status);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(save)!, "*.tmp"));
    }
}
