using System.Diagnostics;
using Trellan.Platform;
using Trellan.Tests.Desktop;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Engine;

/// <summary>
/// A process killed (SIGKILL) at a random moment of a burst of saves leaves the old save or a newer one,
/// whole, never a broken or empty file; and the next start cleans up after it and loads without a complaint.
/// </summary>
[Collection("Scene")]
public sealed class SaveCrashTests
{
    [Fact]
    public void Killing_the_program_during_a_burst_of_saves_always_leaves_a_whole_save()
    {
        var random = new Random(20261224);
        int lastCoins = -1;
        using var place = new SaveTestPlace();
        for (int round = 0; round < 12; round++)
        {
            using var child = StartBurst(place.Dir);
            Assert.Equal("saving", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 40));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();

            var save = SaveLoadManager.ReadFile(place.SaveFile);
            Assert.True(save.Status == SaveReadStatus.Loaded, $"round {round}: the save is {save.Status} ({save.Error})");
            Assert.Single(save.Data!.GridData!, g => g.ID == "Grid_0");
            var backup = SaveLoadManager.ReadFile(place.SaveFile + ".bak");
            Assert.True(backup.Status != SaveReadStatus.Unreadable, $"round {round}: the backup is unreadable ({backup.Error})");
            Assert.True(backup.Status == SaveReadStatus.Missing || backup.Data!.Coins <= save.Data.Coins, $"round {round}: the backup is newer than the save");
            lastCoins = save.Data.Coins;

            // The next start removes what the killed save left and loads the file as it is.
            place.Lines.Clear();
            var data = place.Launch();
            Assert.Equal(lastCoins, data.Coins);
            Assert.Empty(place.Lines);
            Assert.Empty(Directory.GetFiles(place.SaveFolder, "*.tmp"));
            place.Launch(); // keeps the loaded scene from holding the folder while the next child writes
        }
    }

    [Fact]
    public void A_game_killed_right_after_falling_back_to_the_backup_starts_again_with_the_backups_progress()
    {
        using var place = new SaveTestPlace();
        Directory.CreateDirectory(place.SaveFolder);
        File.WriteAllBytes(place.SaveFile, [1, 2, 3]);
        SaveLoadManager.WriteFile(place.SaveFile + SaveLoadManager.BackupSuffix, new GameData { Coins = 4321, Level = 9, UnlockedPlayers = new(), GridData = new() });

        using (var game = GameProcess.StartHolding(place.Dir))
        {
            // The damaged save is set aside while the game loads; it saves nothing before it is killed.
            game.WaitUntil(() => Directory.GetFiles(place.SaveFolder, "Trellan.dat.unreadable-*").Length == 1, "set the damaged save aside");
            Thread.Sleep(300);
            game.Signal("KILL");
            game.WaitForExit();
        }

        var again = GameProcess.Run("--headless", "--frames", "5", "--data-dir", place.Dir);
        Assert.True(again.Code == 0, again.Stderr);
        var saved = SaveLoadManager.ReadFile(place.SaveFile).Data!;
        Assert.Equal((4321, 9), (saved.Coins, saved.Level));
    }

    private static Process StartBurst(string dir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trellan.Tests.dll"));
        start.ArgumentList.Add("save-burst");
        start.ArgumentList.Add(dir);
        return Process.Start(start)!;
    }
}
