/*
 * Runs the data manager against a real save folder and checks what it loads, corrects, keeps in
 * memory and writes. Each Launch stands for a new run of the game, and its optional callback sets
 * fields the way a scene would, before the save is loaded. Tests prepare a file first, or change
 * the manager and then look at the file, the logged lines or a second launch. Most changes reach
 * the disk only through an explicit save, so whether the file exists is itself a result that many
 * tests check.
 */
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;
using Trellan.Platform;

namespace Trellan.Tests.Engine;

/// <summary>
/// The shared collection name keeps these tests from running in parallel with other classes of that
/// collection. xUnit creates a new instance for each test case, so every case starts with its own
/// place and Dispose ends it.
/// </summary>
[Collection("Scene")]
public sealed class SaveDataManagerTests : IDisposable
{
    private readonly SaveTestPlace _place = new();
    public void Dispose() => _place.Dispose();

    /// <summary>
    /// Decodes the file directly instead of launching again, so a test sees what was stored before
    /// a load could correct it. It throws when there is no file, so a successful call also proves
    /// that a save was made.
    /// </summary>
    private GameData SavedRecord() => GameDataReader.Decode(new MemoryStream(File.ReadAllBytes(_place.SaveFile)));

    [Fact]
    public void First_launch_takes_defaults_and_the_scene_coins_and_writes_nothing_until_a_save()
    {
        // With no file to read, the 250 coins set by the scene survive the load, while the other
        // fields checked below come out at their starting values.
        var data = _place.Launch(d => d.Coins = 250);
        Assert.Equal((1, 250, 0, 0, 1f, 3, 2), (data.Level, data.Coins, data.TotalPurchasedChest, data.WeaponIndex, data.Income, data.MaxStackCount, data.FirstCubeValue));
        Assert.Empty(data.UnlockedPlayers);
        Assert.False(File.Exists(_place.SaveFile));
        Assert.Empty(_place.Lines);

        data.SaveData();
        Assert.True(File.Exists(_place.SaveFile));
    }

    [Fact]
    public void A_save_and_a_new_run_give_back_every_field()
    {
        var data = _place.Launch();
        data.Coins = 12345; data.Level = 7; data.HighScore = 42; data.MaxStackCount = 4; data.FirstCubeValue = 8;
        data.Income = 1.3f; data.TotalPurchasedChest = 97; data.WeaponIndex = 2;
        data.UnlockedPlayers.Add("KNIGHT");
        data.UnlockedPlayers.Add("NINJA");
        // Grid changes stay in memory until SaveData, so without that call the second launch would
        // not see these entries.
        data.SaveGridPart("Grid_0", 3, -1);
        data.SaveGridPart("Slot_1_0", 5, 2);
        data.SaveData();

        var again = _place.Launch();
        Assert.Equal((12345, 7, 42, 4, 8, 1.3f, 97, 2), (again.Coins, again.Level, again.HighScore, again.MaxStackCount, again.FirstCubeValue, again.Income, again.TotalPurchasedChest, again.WeaponIndex));
        Assert.Equal(new[] { "KNIGHT", "NINJA" }, again.UnlockedPlayers);
        Assert.Equal(new (string?, int, int)[] { ("Grid_0", 3, -1), ("Slot_1_0", 5, 2) }, again.GridData.Select(g => (g.ID, g.Level, g.UpgradeIndex)));
        // The test sets neither Version nor Money, and a save must still store them as 1 and 0.
        var stored = SavedRecord();
        Assert.Equal((1, 0f), (stored.Version, stored.Money));
    }

    [Fact]
    public void The_standard_formatter_file_loads_with_every_field()
    {
        Directory.CreateDirectory(_place.SaveFolder);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "save-standard-formatter.dat"), _place.SaveFile);
        var data = _place.Launch();
        Assert.Equal((12345, 7, 42, 4, 8, 1.3f, 97, 2), (data.Coins, data.Level, data.HighScore, data.MaxStackCount, data.FirstCubeValue, data.Income, data.TotalPurchasedChest, data.WeaponIndex));
        Assert.Equal(new[] { "KNIGHT", "NINJA" }, data.UnlockedPlayers);
        // An entry whose ID is null is kept, in its place and without a warning. That differs from
        // an entry that is itself null, which a load drops.
        Assert.Equal(new[] { ("Grid_0", 3, -1), ("Slot_1_0", 5, 2), ((string?)null, 1, 0), ("Grid_7", 2, -1) },
            data.GridData.Select(g => (g.ID, g.Level, g.UpgradeIndex)));
        Assert.Empty(_place.Lines);
    }

    /// <summary>
    /// Some odd values are replaced silently and others with a warning. Level 0 and level -2 both
    /// become 1, but only -2 is reported. The weapon index is held within 0 to 4, so 9 gives 4 and
    /// -1 gives 0. Null lists become empty ones without a word, while a null entry inside a list is
    /// dropped with a warning, and a grid level of 0 is raised to 1.
    /// </summary>
    public static TheoryData<string, string, bool> StoredValues => new()
    {
        // case, expected, logs a warning
        { "level 0", "Level=1", false },
        { "level -2", "Level=1", true },
        { "stack count 0", "MaxStackCount=3", false },
        { "first cube -1", "FirstCubeValue=2", false },
        { "income 0", "Income=1", false },
        { "income infinite", "Income=1", true },
        { "chests -5", "TotalPurchasedChest=0", true },
        { "weapon 9", "WeaponIndex=4", true },
        { "weapon -1", "WeaponIndex=0", true },
        { "null lists", "Players=;Grid=", false },
        { "null entries", "Players=A;Grid=(A,1)", true },
        { "chest level 0", "Players=;Grid=(A,1)", true },
        { "cell listed twice", "Players=;Grid=(A,2),(B,1)", true },
    };

    [Theory, MemberData(nameof(StoredValues))]
    public void Stored_values_are_brought_into_range_on_load(string stored, string expected, bool warns)
    {
        var record = new GameData { UnlockedPlayers = new(), GridData = new() };
        switch (stored)
        {
            case "level 0": record.Level = 0; break;
            case "level -2": record.Level = -2; break;
            case "stack count 0": record.MaxStackCount = 0; break;
            case "first cube -1": record.FirstCubeValue = -1; break;
            case "income 0": record.Income = 0; break;
            case "income infinite": record.Income = float.PositiveInfinity; break;
            case "chests -5": record.TotalPurchasedChest = -5; break;
            case "weapon 9": record.WeaponIndex = 9; break;
            case "weapon -1": record.WeaponIndex = -1; break;
            case "null lists": record.UnlockedPlayers = null; record.GridData = null; break;
            case "null entries": record.UnlockedPlayers = new() { null!, "A" }; record.GridData = new() { null!, new("A", 1, 0) }; break;
            case "chest level 0": record.GridData.Add(new("A", 0, 0)); break;
            // The first entry for an ID wins: A at level 2 stays, the later A at level 5 is
            // dropped, and B keeps its place.
            case "cell listed twice": record.GridData = new() { new("A", 2, 0), new("B", 1, 0), new("A", 5, 0) }; break;
        }
        _place.WriteSave(record);

        var data = _place.Launch();
        // The text before the first equals sign picks the field to print. Expectations about the
        // lists start with Players and so reach the last arm, which prints both lists.
        string actual = expected.Split('=')[0] switch
        {
            "Level" => $"Level={data.Level}",
            "MaxStackCount" => $"MaxStackCount={data.MaxStackCount}",
            "FirstCubeValue" => $"FirstCubeValue={data.FirstCubeValue}",
            "Income" => $"Income={data.Income}",
            "TotalPurchasedChest" => $"TotalPurchasedChest={data.TotalPurchasedChest}",
            "WeaponIndex" => $"WeaponIndex={data.WeaponIndex}",
            _ => $"Players={string.Join(",", data.UnlockedPlayers)};Grid={string.Join(",", data.GridData.Select(g => $"({g.ID},{g.Level})"))}",
        };
        Assert.Equal(expected, actual);
        // This holds in both directions: a warning for a silent case fails the test just as a
        // missing one does. Corrections must never be logged as errors.
        Assert.Equal(warns, _place.Warnings.Any());
        Assert.Empty(_place.Errors);
    }

    [Fact]
    public void A_second_load_in_the_same_run_does_not_read_the_file_again()
    {
        _place.WriteSave(new GameData { Coins = 10 });
        var data = _place.Launch();
        data.Coins = 99;
        // The file now says 20 while the running game has 99. A load that read the file again
        // would throw away the progress made since the launch.
        _place.WriteSave(new GameData { Coins = 20 });
        data.LoadData();
        Assert.Equal(99, data.Coins);
    }

    [Theory]
    [InlineData(64, 64, false)]
    [InlineData(32, 64, true)]
    [InlineData(2, 4, true)]
    public void IncreaseFirstCubeValue_doubles_up_to_64_and_saves_only_when_it_did(int start, int expected, bool saves)
    {
        var data = _place.Launch();
        data.FirstCubeValue = start;
        data.IncreaseFirstCubeValue();
        Assert.Equal(expected, data.FirstCubeValue);
        // Launching writes nothing, so the file can only exist if the increase saved it. At 64 the
        // value stays put and no write may happen.
        Assert.Equal(saves, File.Exists(_place.SaveFile));
    }

    [Fact]
    public void Grid_entries_are_created_updated_and_removed_in_memory_only()
    {
        // The scene leaves the list null and there is no save to fill it, so the calls below also
        // check that a list gets created.
        var data = _place.Launch(d => d.GridData = null!);
        data.SaveGridPart("Grid_0", 1, 0);
        data.SaveGridPart("Grid_1", 2, 0);
        // Saving an ID that is already listed updates its entry where it stands: Grid_0 goes from
        // (1, 0) to (4, 3) and stays first.
        data.SaveGridPart("Grid_0", 4, 3);
        Assert.Equal(new (string?, int, int)[] { ("Grid_0", 4, 3), ("Grid_1", 2, 0) }, data.GridData.Select(g => (g.ID, g.Level, g.UpgradeIndex)));

        data.RemoveGridPart("Grid_0");
        // Removing an ID that is not listed must do nothing.
        data.RemoveGridPart("Grid_9");
        Assert.Equal(new[] { "Grid_1" }, data.GridData.Select(g => g.ID));
        Assert.False(File.Exists(_place.SaveFile));
    }

    [Fact]
    public void Unlocking_a_character_twice_stores_it_once_and_saves_when_asked()
    {
        var data = _place.Launch();
        data.UnlockPlayer("NINJA", save: false);
        Assert.False(File.Exists(_place.SaveFile));
        // The name is already in the list, so nothing is added, yet the requested save must still
        // happen. It is this call that brings the earlier, unsaved unlock to the disk.
        data.UnlockPlayer("NINJA", save: true);
        Assert.Equal(new[] { "NINJA" }, data.UnlockedPlayers);
        Assert.True(data.CheckPlayer("NINJA"));
        // Character names are matched with regard to case.
        Assert.False(data.CheckPlayer("ninja"));
        Assert.Equal(new[] { "NINJA" }, SavedRecord().UnlockedPlayers);
    }

    /// <summary>
    /// Near the top, plain addition would wrap to a negative balance, so int.MaxValue - 1 plus 10
    /// stops at int.MaxValue. There is no floor at zero: 5 plus -10 is stored as -5.
    /// </summary>
    [Theory]
    [InlineData(100, 42, 142)]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue)]
    [InlineData(5, -10, -5)]
    public void AddCoins_adds_and_stops_at_the_largest_balance(int start, int amount, int expected)
    {
        var data = _place.Launch(d => d.Coins = start);
        data.AddCoins(amount, save: true);
        Assert.Equal(expected, data.Coins);
        Assert.Equal(expected, SavedRecord().Coins);
    }

    [Fact]
    public void Pausing_saves_resuming_does_not_and_quitting_saves()
    {
        var data = _place.Launch();
        data.Coins = 5;
        // The argument false means resuming. It comes first, while no file exists, so that a wrong
        // save would show.
        ApplicationEvents.Pause(_place.Scene!, false);
        Assert.False(File.Exists(_place.SaveFile));
        ApplicationEvents.Pause(_place.Scene!, true);
        Assert.Equal(5, SavedRecord().Coins);

        // A new amount tells the save made on quitting from the one made on pausing.
        data.Coins = 6;
        ApplicationEvents.Quit(_place.Scene!);
        Assert.Equal(6, SavedRecord().Coins);
    }

    [Fact]
    public void An_unreadable_file_gives_a_new_save_one_error_and_is_kept_aside()
    {
        Directory.CreateDirectory(_place.SaveFolder);
        var garbage = new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x42, 0x42 };
        File.WriteAllBytes(_place.SaveFile, garbage);

        var data = _place.Launch(d => d.Coins = 30);
        // After an unreadable file the game starts as on a first launch, with the coins of the
        // scene and level 1.
        Assert.Equal((30, 1, 0), (data.Coins, data.Level, data.WeaponIndex));
        Assert.Single(_place.Errors);
        // The suffix is a time stamp spelled out in full, so this match depends on the game
        // running at a fixed time here.
        var aside = _place.SaveFile + ".unreadable-20260304-050607";
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // The damaged file is moved, not copied, which leaves its old name free for the next save.
        Assert.False(File.Exists(_place.SaveFile));

        data.SaveData();
        Assert.Equal(30, SavedRecord().Coins);
        Assert.Equal(garbage, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_save_that_cannot_be_written_leaves_the_old_file_whole_and_is_reported()
    {
        var data = _place.Launch(d => d.Coins = 1);
        data.SaveData();
        var before = File.ReadAllBytes(_place.SaveFile);

        // The loop runs up to and including the limit, so the list ends one entry too long and the
        // writer refuses the record.
        for (int i = 0; i <= SaveLimits.MaxListEntries; i++) data.UnlockedPlayers.Add("P" + i);
        data.Coins = 2;
        data.SaveData();

        Assert.Equal(before, File.ReadAllBytes(_place.SaveFile));
        Assert.Contains(_place.Errors, e => e.Contains("Could not save", StringComparison.Ordinal));
        // The failed save may leave no temporary file behind. There is no backup either, because
        // the only save that succeeded had no earlier file to keep.
        Assert.Equal(new[] { "Trellan.dat" }, Directory.GetFiles(_place.SaveFolder).Select(Path.GetFileName));
    }
}
