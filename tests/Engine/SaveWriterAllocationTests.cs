using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Engine;

/// <summary>
/// The writing thread's side of a save: once the game has loaded its save, the saves of that size (the record filled,
/// encoded, written beside the file, flushed, the old file copied to the backup, renamed over) allocate nothing.
/// </summary>
[Collection("Scene")]
public sealed class SaveWriterAllocationTests : IDisposable
{
    private readonly SaveTestPlace _place = new();
    public void Dispose() => _place.Dispose();

    // A played game at level 50: every merge cell and every weapon slot holds a chest.
    private static void FullGame(DataManager d)
    {
        d.Level = 50;
        d.Coins = 912_345;
        d.HighScore = 49;
        d.MaxStackCount = 7;
        d.FirstCubeValue = 64;
        d.Income = 4.7f;
        d.TotalPurchasedChest = 1_204;
        d.WeaponIndex = 3;
        d.UnlockedPlayers = ["KNIGHT", "NINJA", "SAMURAI", "VIKING"];
        d.GridData = [];
        for (int i = 0; i < 12; i++) d.GridData.Add(new GridData("Grid_" + i, i % 9 + 1, -1));
        for (int weapon = 0; weapon < 5; weapon++)
            for (int slot = 0; slot < 3; slot++) d.GridData.Add(new GridData("Slot_" + weapon + "_" + slot, weapon + slot + 1, slot));
    }

    [Fact]
    public void Saves_after_loading_allocate_nothing_on_the_writers_thread()
    {
        // The first saves of the process, a new file and one replaced: the runtime pays its first use of the calls.
        var first = _place.Launch(FullGame);
        first.SaveData();
        _place.Scene!.Services.Files.Drain();
        first.SaveData();
        // The game starts again from that save, as a player's does, with a new writing thread; loading readies the
        // buffers to the save's size. Each save replaces the file and copies the old one to the backup.
        var data = _place.Launch();
        var files = _place.Scene!.Services.Files;

        var bytes = new List<long>();
        for (int i = 1; i <= 4; i++)
        {
            data.Coins++;
            // A chest merged in place: same size, new values.
            data.GridData[i].Level++;
            long before = files.AllocatedBytes;
            data.SaveData();
            files.Drain();
            bytes.Add(files.AllocatedBytes - before);
        }

        Assert.Equal(new long[] { 0, 0, 0, 0 }, bytes);
        var saved = SaveLoadManager.ReadFile(_place.SaveFile).Data!;
        var backup = SaveLoadManager.ReadFile(_place.SaveFile + SaveLoadManager.BackupSuffix).Data!;
        Assert.Equal((912_349, 27, 912_348), (saved.Coins, saved.GridData!.Count, backup.Coins));
        Assert.Empty(_place.Lines);
    }
}
