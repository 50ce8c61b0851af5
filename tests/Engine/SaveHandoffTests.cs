using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Engine;

/// <summary>
/// A save as the game thread makes it: the fields as they were at that moment are copied, and the writer encodes and
/// writes them later, while the game goes on changing them.
/// </summary>
[Collection("Scene")]
public sealed class SaveHandoffTests : IDisposable
{
    private readonly SaveTestPlace _place = new();
    public void Dispose() => _place.Dispose();

    /// <summary>Keeps the writer busy until the returned gate is set, so the game thread runs ahead of it.</summary>
    private ManualResetEventSlim HoldWriter()
    {
        var gate = new ManualResetEventSlim(false);
        _place.Scene!.Services.Files.Enqueue("hold", () => gate.Wait(TimeSpan.FromSeconds(10)));
        return gate;
    }

    [Fact]
    public void What_is_written_is_the_fields_as_they_were_when_the_game_saved()
    {
        var data = _place.Launch(d =>
        {
            d.Coins = 7;
            d.GridData = new List<GridData> { new("Grid_0", 2, -1) };
        });
        using var gate = HoldWriter();
        data.SaveData();
        // The game goes on: the live fields and the entry itself change before the writer gets to the save.
        data.Coins = 900;
        data.GridData[0].Level = 5;
        data.GridData.Add(new GridData("Grid_1", 3, -1));
        data.UnlockedPlayers.Add("NINJA");
        gate.Set();

        var saved = SaveLoadManager.ReadFile(_place.SaveFile).Data!;
        Assert.Equal(7, saved.Coins);
        Assert.Equal(new[] { ("Grid_0", 2) }, saved.GridData!.Select(g => (g.ID!, g.Level)));
        Assert.Empty(saved.UnlockedPlayers!);
    }

    [Fact]
    public void Saves_made_while_the_writer_is_busy_end_in_the_newest_and_keep_the_file_before_them_as_the_backup()
    {
        var data = _place.Launch(d => d.Coins = 1);
        data.SaveData();
        _ = _place.SaveFile;
        using var gate = HoldWriter();
        for (int coins = 2; coins <= 6; coins++)
        {
            data.Coins = coins;
            data.SaveData();
        }
        gate.Set();

        Assert.Equal(6, SaveLoadManager.ReadFile(_place.SaveFile).Data!.Coins);
        Assert.Equal(1, SaveLoadManager.ReadFile(_place.SaveFile + SaveLoadManager.BackupSuffix).Data!.Coins);
    }

    public static TheoryData<string> Records => new() { "full grid", "no grid", "grid with a gap", "lists with room to spare", "lists longer than any before" };

    private static void Fill(DataManager d, string record)
    {
        d.Coins = 48210;
        d.Level = 37;
        d.HighScore = 12;
        d.MaxStackCount = 5;
        d.FirstCubeValue = 8;
        d.Income = 1.3f;
        d.TotalPurchasedChest = 311;
        d.WeaponIndex = 2;
        d.UnlockedPlayers = new List<string> { "KNIGHT", "NINJA" };
        d.GridData = new List<GridData>();
        for (int i = 0; i < 40; i++) d.GridData.Add(new GridData("Grid_" + i, i % 5 + 1, i % 3 - 1));
        switch (record)
        {
            case "no grid": d.GridData = null!; break;
            case "grid with a gap": d.GridData[3] = null!; break;
            case "lists with room to spare": d.GridData.Capacity = 100; d.UnlockedPlayers.Capacity = 9; break;
            case "lists longer than any before":
                for (int i = 0; i < 300; i++) d.UnlockedPlayers.Add("P" + i);
                break;
        }
    }

    [Theory, MemberData(nameof(Records))]
    public void The_file_is_the_one_the_live_fields_encode_to(string record)
    {
        var data = _place.Launch();
        Fill(data, record);
        data.SaveData();

        var expected = GameDataWriter.Encode(new GameData
        {
            Coins = data.Coins, Level = data.Level, HighScore = data.HighScore, MaxStackCount = data.MaxStackCount,
            FirstCubeValue = data.FirstCubeValue, Income = data.Income, TotalPurchasedChest = data.TotalPurchasedChest,
            WeaponIndex = data.WeaponIndex, UnlockedPlayers = data.UnlockedPlayers, GridData = data.GridData,
        });
        Assert.Equal(expected, File.ReadAllBytes(_place.SaveFile));
    }

    [Fact]
    public void A_save_allocates_nothing_on_the_game_thread_from_the_first_on()
    {
        var data = _place.Launch();
        Fill(data, "full grid");
        // Loading sized the copies to the lists it read; these grew since, as a played game's do.
        data.SaveData();
        _ = _place.SaveFile;
        var restarted = _place.Launch();
        using var gate = HoldWriter();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            restarted.Coins++;
            restarted.SaveData();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        gate.Set();

        Assert.Equal(0, bytes);
        Assert.Equal(48215, SaveLoadManager.ReadFile(_place.SaveFile).Data!.Coins);
    }

    [Fact]
    public void A_save_reaches_the_disk_without_anything_waiting_for_it()
    {
        var data = _place.Launch(d => d.Coins = 5);
        data.SaveData();
        var file = Path.Combine(_place.SaveFolder, "Trellan.dat");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Read without draining the writer: a crash a moment after a save must find it on disk.
        while (SaveLoadManager.ReadFile(file).Data?.Coins != 5 && waited.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(5);
        Assert.Equal(5, SaveLoadManager.ReadFile(file).Data?.Coins);
    }
}
