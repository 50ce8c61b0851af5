/*
 * Plays out two games on one data directory using real processes, since a crash cannot be staged
 * inside the test's own. The first process holds the folder while a second is refused and "save
 * show" reads; then it is killed and another game starts. The save file written at the beginning
 * is the witness throughout: its bytes after the refusal, its level at the end.
 */
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Desktop;

/// <summary>One game per data directory: a second one is refused while the first runs, a crashed one blocks nothing.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trellan-lock-").FullName;
    public void Dispose() => Directory.Delete(_data, true);

    private string SaveFile => SaveLoadManager.FilePath(_data, "Trellan.dat");

    [Fact]
    public void A_second_game_on_the_folder_says_it_is_in_use_and_exits_with_2_while_save_show_still_reads()
    {
        SaveLoadManager.WriteFile(SaveFile, new GameData { Coins = 500, Level = 93, UnlockedPlayers = new(), GridData = new() });
        var before = File.ReadAllBytes(SaveFile);
        using var first = GameProcess.StartHolding(_data);

        var second = GameProcess.Run("--headless", "--frames", "5", "--data-dir", _data);
        Assert.Equal(2, second.Code);
        // Exactly one line may reach the error output, and it must name the process that holds the
        // folder.
        var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"the data directory {_data} is in use by another running game (process {first.Id})", line);
        Assert.Equal(before, File.ReadAllBytes(SaveFile));

        var show = GameProcess.Run("save", "show", "--data-dir", _data);
        Assert.Equal(0, show.Code);
        Assert.Contains("\"Level\": 93", show.Stdout);

        // A game that crashes (is killed) leaves the folder free for the next start.
        first.Signal("KILL");
        // The lock is released when the process is gone, so starting earlier could still find the
        // folder in use.
        first.WaitForExit();
        var next = GameProcess.Run("--headless", "--frames", "5", "--data-dir", _data);
        Assert.True(next.Code == 0, next.Stderr);
        Assert.Equal(93, SaveLoadManager.ReadFile(SaveFile).Data!.Level);
    }
}
