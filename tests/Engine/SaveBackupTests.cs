/*
 * Checks how the save file and its ".bak" copy stand in for each other when one is missing,
 * damaged or cannot be written. A typical test puts files into a fresh SaveTestPlace, calls Launch
 * to load as the game does, then compares the loaded data, the logged lines and the files left on
 * disk. Other tests skip the launch and feed GameDataReader streams built record by record with
 * NrbfWriter, to show which member layouts it accepts. The fixture bytes are shared by the whole
 * class, so a test that alters them must work on a clone.
 */
using System.Text;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Engine;

/// <summary>The previous good save kept as "Trellan.dat.bak", and loaded when the save itself cannot be.</summary>
[Collection("Scene")]
public sealed class SaveBackupTests : IDisposable
{
    private static readonly byte[] Fixture = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "save-standard-formatter.dat"));

    private static readonly string[] MemberNames =
    [
        "Version", "Level", "Coins", "HighScore", "Money", "MaxStackCount", "FirstCubeValue", "Income", "UnlockedPlayers",
        "GridData", "TotalPurchasedChest", "WeaponIndex", "_items", "_size", "_version", "ID", "UpgradeIndex",
    ];

    private readonly SaveTestPlace _place = new();
    public void Dispose() => _place.Dispose();

    private string Backup => _place.SaveFile + ".bak";

    /// <summary>Every place the fixture names a member (a length byte, then the name): the member and where its last letter is.</summary>
    public static TheoryData<string, int> MemberNameSites()
    {
        var sites = new TheoryData<string, int>();
        foreach (var name in MemberNames)
        {
            // The format puts a string's length before it, in one byte for names this short.
            // Searching for that byte too keeps a name from matching inside a longer one.
            var needle = new[] { (byte)name.Length }.Concat(Encoding.UTF8.GetBytes(name)).ToArray();
            int found = 0;
            for (int at = Fixture.AsSpan().IndexOf(needle); at >= 0; at = NextIndex(needle, at))
            {
                sites.Add(name, at + name.Length);
                found++;
            }
            // Without this, a name absent from the fixture would just yield no cases and its check
            // would vanish unnoticed.
            if (found == 0) throw new InvalidOperationException($"the fixture does not name {name}");
        }
        return sites;
    }

    private static int NextIndex(byte[] needle, int after)
    {
        // The search runs on a slice, so its result is relative to the slice's start: after 10, a
        // hit at 4 means 11 + 4 = 15 in the fixture.
        int i = Fixture.AsSpan(after + 1).IndexOf(needle);
        return i < 0 ? -1 : after + 1 + i;
    }

    [Theory, MemberData(nameof(MemberNameSites))]
    public void A_record_with_a_renamed_member_is_set_aside_and_the_backup_is_loaded(string member, int lastLetter)
    {
        var bytes = (byte[])Fixture.Clone();
        // Flipping the lowest bit turns "Coins" into "Coinr". The length stays the same, so the
        // rest of the file still parses and the wrong name is the sole defect.
        bytes[lastLetter] ^= 0x01;
        Directory.CreateDirectory(_place.SaveFolder);
        File.WriteAllBytes(_place.SaveFile, bytes);
        SaveLoadManager.WriteFile(Backup, new GameData { Coins = 4321, Level = 9, UnlockedPlayers = new(), GridData = new() });

        // The callback sets what a new game starts with, so loading 1 coin would show that the
        // backup was passed over.
        var data = _place.Launch(d => d.Coins = 1);

        Assert.True((4321, 9) == (data.Coins, data.Level), $"{member}: loaded {data.Coins} coins, level {data.Level}");
        Assert.DoesNotContain("Starting from a new save", Assert.Single(_place.Errors));
        Assert.Contains(_place.Warnings, w => w.Contains("backup", StringComparison.Ordinal));
        // The rejected file is kept byte for byte under another name, which leaves its own path
        // free for the backup's content.
        Assert.Equal(bytes, File.ReadAllBytes(_place.SaveFile + ".unreadable-20260304-050607"));
        Assert.Equal((4321, 9), (SaveLoadManager.ReadFile(_place.SaveFile).Data!.Coins, SaveLoadManager.ReadFile(_place.SaveFile).Data!.Level));
    }

    [Fact]
    public void After_a_fallback_the_backup_is_the_save_at_once_so_a_start_after_a_crash_keeps_its_progress()
    {
        Directory.CreateDirectory(_place.SaveFolder);
        File.WriteAllBytes(_place.SaveFile, [1, 2, 3]);
        SaveLoadManager.WriteFile(Backup, new GameData { Coins = 4321, Level = 9, UnlockedPlayers = new(), GridData = new() });
        _place.Launch();

        // The run ends without a single save (a kill): the next start finds the backup's progress as the save.
        _place.Lines.Clear();
        var data = _place.Launch(d => d.Coins = 1);

        Assert.Equal((4321, 9), (data.Coins, data.Level));
        // No logged line means the second start read an ordinary save; a second fallback would
        // have warned again.
        Assert.Empty(_place.Lines);
        Assert.Equal(4321, SaveLoadManager.ReadFile(Backup).Data!.Coins);
    }

    [Fact]
    public void A_backup_that_cannot_be_written_back_as_the_save_still_loads_with_a_warning()
    {
        Directory.CreateDirectory(_place.SaveFolder);
        File.WriteAllBytes(_place.SaveFile, [1, 2, 3]);
        SaveLoadManager.WriteFile(Backup, new GameData { Coins = 4321, Level = 9, UnlockedPlayers = new(), GridData = new() });
        // A folder at the temporary path makes the write-back fail, since no file can be created
        // under that name. Reading the backup is not affected.
        Directory.CreateDirectory(AtomicFile.TempPath(_place.SaveFile));

        var data = _place.Launch();

        Assert.Equal((4321, 9), (data.Coins, data.Level));
        Assert.Contains(_place.Warnings, w => w.Contains("Could not write the backup's content as the save file", StringComparison.Ordinal));
        // The damaged save was already moved aside and nothing replaced it, so the backup is the
        // one copy of the progress and must survive.
        Assert.False(File.Exists(_place.SaveFile));
        Assert.Equal(4321, SaveLoadManager.ReadFile(Backup).Data!.Coins);
    }

    [Fact]
    public void A_missing_save_beside_a_readable_backup_loads_the_backup_with_one_warning_and_writes_it_as_the_save()
    {
        SaveLoadManager.WriteFile(Path.Combine(_place.SaveFolder, "Trellan.dat.bak"), new GameData { Coins = 77, Level = 5, UnlockedPlayers = new(), GridData = new() });

        var data = _place.Launch();

        Assert.Equal((77, 5), (data.Coins, data.Level));
        // A missing save logs a single line, unlike an unreadable one, which logs an error as well
        // as the warning about the backup.
        Assert.Contains("missing", Assert.Single(_place.Lines).Text);
        Assert.Equal((77, 5), (SaveLoadManager.ReadFile(_place.SaveFile).Data!.Coins, SaveLoadManager.ReadFile(_place.SaveFile).Data!.Level));
    }

    [Theory]
    [InlineData("the disk is full")]
    [InlineData("a folder stands where the backup is written")]
    public void When_the_backup_cannot_be_written_the_new_save_still_replaces_the_old_and_the_warning_says_so(string failure)
    {
        _place.WriteSave(new GameData { Coins = 1, UnlockedPlayers = new(), GridData = new() });
        var data = _place.Launch();
        // The obstacle stands at the backup's temporary path, not the save's, so the backup fails
        // while the save can still be written.
        var blocker = AtomicFile.TempPath(Backup);
        // A link to /dev/full makes the backup's write fail the way a full disk does (ENOSPC), without a mount.
        if (failure == "the disk is full") File.CreateSymbolicLink(blocker, "/dev/full");
        else Directory.CreateDirectory(blocker);

        data.Coins = 2;
        data.SaveData();
        Assert.Equal(2, SaveLoadManager.ReadFile(_place.SaveFile).Data!.Coins);
        var warning = Assert.Single(_place.Warnings);
        Assert.Contains("no backup was kept", warning);
        if (failure == "the disk is full") Assert.Contains("No space left on device", warning);
        Assert.False(File.Exists(Backup));

        // Later failures stay quiet; once the backup can be written it is the save before the last again.
        data.Coins = 3;
        data.SaveData();
        Assert.Equal(3, SaveLoadManager.ReadFile(_place.SaveFile).Data!.Coins);
        // Only the folder is removed here. Nothing in the test clears the link, so in the
        // disk-full case saving has to get past it by itself.
        if (Directory.Exists(blocker)) Directory.Delete(blocker);
        data.Coins = 4;
        data.SaveData();
        Assert.Equal((4, 3), (SaveLoadManager.ReadFile(_place.SaveFile).Data!.Coins, SaveLoadManager.ReadFile(Backup).Data!.Coins));
        // The count is still one after three saves, so the warning is given once and not for each
        // failure.
        Assert.Single(_place.Warnings);
        Assert.Empty(_place.Errors);
    }

    [Fact]
    public void The_backup_is_the_save_before_the_last_and_replaces_nothing_until_a_new_save_is_written()
    {
        var data = _place.Launch();
        data.Coins = 10;
        data.SaveData();
        // The first save has no earlier one to keep, so no backup appears. From then on each save
        // pushes its predecessor into the backup: after 10, 20 and 30 the files hold 30 and 20.
        Assert.False(File.Exists(Backup));
        data.Coins = 20;
        data.SaveData();
        _place.Scene!.Services.Files.Drain();
        data.Coins = 30;
        data.SaveData();
        Assert.Equal(30, SaveLoadManager.ReadFile(_place.SaveFile).Data!.Coins);
        Assert.Equal(20, SaveLoadManager.ReadFile(Backup).Data!.Coins);

        // A save the writer refuses leaves both files as they are.
        for (int i = 0; i <= SaveLimits.MaxListEntries; i++) data.UnlockedPlayers.Add("P");
        // The loop runs from 0 through the limit, which adds one entry more than a list may hold.
        // The refusal must come before the backup is replaced, or the backup would become 30.
        data.SaveData();
        Assert.Equal((30, 20), (SaveLoadManager.ReadFile(_place.SaveFile).Data!.Coins, SaveLoadManager.ReadFile(Backup).Data!.Coins));
    }

    [Fact]
    public void When_the_backup_is_unreadable_too_the_game_starts_from_defaults_and_keeps_both_aside()
    {
        Directory.CreateDirectory(_place.SaveFolder);
        File.WriteAllBytes(_place.SaveFile, [1, 2, 3]);
        File.WriteAllBytes(Backup, [4, 5, 6]);

        var data = _place.Launch(d => d.Coins = 30);

        // The 30 coins come from the callback and level 1 from the defaults, so neither damaged
        // file contributed anything.
        Assert.Equal((30, 1), (data.Coins, data.Level));
        Assert.Equal(2, _place.Errors.Count());
        Assert.Contains("Starting from a new save", _place.Errors.First());
        Assert.Contains($"moved to {Backup}.unreadable-20260304-050607", _place.Errors.Last());
        Assert.Equal([4, 5, 6], File.ReadAllBytes(Backup + ".unreadable-20260304-050607"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(_place.SaveFile + ".unreadable-20260304-050607"));
    }

    /// <summary>
    /// The cases ending in "nothing wrong" prove that the hand-built stream is readable. Without
    /// them, a mistake in building it would make the other cases pass for the wrong reason.
    /// </summary>
    [Theory]
    [InlineData("nothing wrong")]
    [InlineData("a float where an int belongs")]
    [InlineData("an extra member")]
    [InlineData("a missing member")]
    [InlineData("a null list declared as another class")]
    [InlineData("a null list declared as an object")]
    [InlineData("a null list declared as another game class")]
    [InlineData("a list with nothing wrong")]
    [InlineData("a list with an extra member")]
    [InlineData("a list with a missing member")]
    [InlineData("a grid entry with nothing wrong")]
    [InlineData("a grid entry with an extra member")]
    [InlineData("a grid entry with a missing member")]
    public void Members_of_another_kind_or_beyond_the_record_make_the_file_unreadable(string what)
    {
        const string ListOfString = "System.Collections.Generic.List`1[[System.String, mscorlib]]";
        const string ListOfGrid = "System.Collections.Generic.List`1[[GridData, Assembly-CSharp]]";
        bool list = what.StartsWith("a list", StringComparison.Ordinal), entry = what.StartsWith("a grid entry", StringComparison.Ordinal);
        // Both flags are also true for the plain "an extra member" and "a missing member" cases.
        // That does no harm, because they are read only inside the list and grid entry blocks; the
        // record itself compares the full text.
        bool extra = what.EndsWith("an extra member", StringComparison.Ordinal), missing = what.EndsWith("a missing member", StringComparison.Ordinal);
        var stream = new MemoryStream();
        var w = new NrbfWriter(stream);
        // Object ids tie the stream together: 1 is the record, 2 the library, 3 and 4 the player
        // and grid lists, 5 and 6 their arrays, 7 the grid entry and 8 its ID string. A new object
        // needs an unused id.
        w.Header(1);
        w.Library(2, "Assembly-CSharp");
        var members = new List<NrbfWriter.Member>
        {
            NrbfWriter.Member.Int32("Version"), NrbfWriter.Member.Int32("Level"), NrbfWriter.Member.Int32("Coins"),
            NrbfWriter.Member.Int32("HighScore"), NrbfWriter.Member.Single("Money"), NrbfWriter.Member.Int32("MaxStackCount"),
            NrbfWriter.Member.Int32("FirstCubeValue"), NrbfWriter.Member.Single("Income"),
            what switch
            {
                "a null list declared as another class" => NrbfWriter.Member.SystemClass("UnlockedPlayers", "System.Diagnostics.Process"),
                "a null list declared as an object" => new NrbfWriter.Member("UnlockedPlayers", NrbfWriter.BinaryType.Object),
                "a null list declared as another game class" => NrbfWriter.Member.Class("UnlockedPlayers", "LevelManager", 2),
                _ => NrbfWriter.Member.SystemClass("UnlockedPlayers", ListOfString),
            },
            NrbfWriter.Member.SystemClass("GridData", ListOfGrid),
            what == "a float where an int belongs" ? NrbfWriter.Member.Single("TotalPurchasedChest") : NrbfWriter.Member.Int32("TotalPurchasedChest"),
        };
        if (what != "a missing member") members.Add(NrbfWriter.Member.Int32("WeaponIndex"));
        if (what == "an extra member") members.Add(NrbfWriter.Member.Int32("Gems"));
        w.ClassWithMembersAndTypes(1, "TrellanEngine.Scripts.Managers.GameData", members.ToArray(), 2);
        // Values carry no names, so they must follow the order in which the members were declared.
        // The second one, 3, is the Level checked at the end.
        w.Int32(1); w.Int32(3); w.Int32(0); w.Int32(0); w.Single(0); w.Int32(3); w.Int32(2); w.Single(1);
        // The reference points forward to an object written later, after the record's last value.
        if (list) w.Reference(3); else w.Null();
        if (entry) w.Reference(4); else w.Null();
        // The value is written in the kind that was declared, so the stream stays well formed and
        // only the declaration is wrong. The same care is taken with extra and missing members,
        // which change declaration and value together.
        if (what == "a float where an int belongs") w.Single(1); else w.Int32(1);
        if (what != "a missing member") w.Int32(0);
        if (what == "an extra member") w.Int32(5);
        if (list)
        {
            // The player list as the standard formatter writes a List<string>: its array, size and version.
            var listMembers = new List<NrbfWriter.Member> { NrbfWriter.Member.StringArray("_items"), NrbfWriter.Member.Int32("_size") };
            if (!missing) listMembers.Add(NrbfWriter.Member.Int32("_version"));
            if (extra) listMembers.Add(NrbfWriter.Member.Int32("_count"));
            w.SystemClassWithMembersAndTypes(3, ListOfString, listMembers.ToArray());
            w.Reference(5);
            w.Int32(0);
            if (!missing) w.Int32(0);
            if (extra) w.Int32(0);
            // The empty array agrees with the _size of 0 written above.
            w.ArraySingleString(5, 0);
        }
        if (entry)
        {
            w.SystemClassWithMembersAndTypes(4, ListOfGrid, [NrbfWriter.Member.Class("_items", "GridData[]", 2), NrbfWriter.Member.Int32("_size"), NrbfWriter.Member.Int32("_version")]);
            w.Reference(6);
            // The list's size of 1 matches the array's length, and that one element refers to the
            // grid entry, object 7.
            w.Int32(1);
            w.Int32(1);
            w.SingleArrayOfClass(6, 1, "GridData", 2);
            w.Reference(7);
            var gridMembers = new List<NrbfWriter.Member> { NrbfWriter.Member.String("ID"), NrbfWriter.Member.Int32("Level") };
            if (!missing) gridMembers.Add(NrbfWriter.Member.Int32("UpgradeIndex"));
            if (extra) gridMembers.Add(NrbfWriter.Member.Int32("Colour"));
            w.ClassWithMembersAndTypes(7, "GridData", gridMembers.ToArray(), 2);
            // The ID string is written in place as the entry's first value, then come Level 2 and,
            // unless left out, UpgradeIndex 1.
            w.ObjectString(8, "Grid_0");
            w.Int32(2);
            if (!missing) w.Int32(1);
            if (extra) w.Int32(4);
        }
        w.End();
        if (what.EndsWith("nothing wrong", StringComparison.Ordinal))
        {
            var read = GameDataReader.Decode(new MemoryStream(stream.ToArray()));
            Assert.Equal(3, read.Level);
            if (entry) Assert.Equal(("Grid_0", 2, 1), (read.GridData![0].ID, read.GridData[0].Level, read.GridData[0].UpgradeIndex));
            return;
        }
        Assert.Throws<SaveFormatException>(() => GameDataReader.Decode(new MemoryStream(stream.ToArray())));
    }

    [Fact]
    public void The_member_type_walk_accepts_every_file_the_writer_makes()
    {
        // The data covers awkward shapes: null entries in both lists, a null ID, a negative
        // upgrade index, and "A" twice, which is one string instance because equal literals are
        // interned.
        var data = new GameData
        {
            UnlockedPlayers = new() { "A", null!, "A" },
            GridData = new() { new GridData("Grid_0", 2, -1), null!, new GridData(null, 1, 0), new GridData("Grid_1", 3, 1) },
        };
        var read = GameDataReader.Decode(new MemoryStream(GameDataWriter.Encode(data)));
        // Null entries count, so four must come back; dropping them would shift the later ones.
        Assert.Equal(4, read.GridData!.Count);
        // There is nothing to compare here: a layout the reader refuses throws, and that fails the
        // test.
        GameDataReader.Decode(new MemoryStream(Fixture));
    }

    [Fact]
    public void Coins_and_level_stop_at_their_largest_value()
    {
        // Plain int addition would wrap here: the level would become -2147483648, and 5 more coins
        // would give -2147483645.
        _place.WriteSave(new GameData { Level = int.MaxValue, Coins = int.MaxValue - 1, UnlockedPlayers = new(), GridData = new() });
        _place.Launch();
        var levels = new SceneObject("Levels").AddComponent<LevelManager>();
        _place.Scene!.Add(levels.SceneObject);
        var data = DataManager.Instance;

        levels.NextLevel();
        data.AddCoins(5, save: true);

        Assert.Equal((int.MaxValue, int.MaxValue), (data.Level, data.Coins));
        // The save asked for by AddCoins writes the whole record, so the file shows the capped
        // level along with the coins.
        var saved = SaveLoadManager.ReadFile(_place.SaveFile).Data!;
        Assert.Equal((int.MaxValue, int.MaxValue), (saved.Level, saved.Coins));
    }
}
