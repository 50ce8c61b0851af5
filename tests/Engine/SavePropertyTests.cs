using CsCheck;
using Trellan.Testing;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Engine;

/// <summary>Random save records and random damage to save files, checked against what the save must always do.</summary>
public sealed class SavePropertyTests
{
    // Values at and near the limits turn up often; any other value now and then.
    private static readonly Gen<int> Ints = Gen.Frequency(
        (3, Gen.OneOf(int.MinValue, int.MinValue + 1, -1, 0, 1, int.MaxValue - 1, int.MaxValue)),
        (2, Gen.Int[-100, 100]),
        (1, Gen.Int));

    private static readonly Gen<float> Floats = Gen.Frequency(
        (3, Gen.OneOf(0f, -0f, 1f, float.Epsilon, float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity, float.NaN)),
        (2, Gen.Float[-1000f, 1000f]),
        (1, Gen.Float));

    // Letters beyond ASCII too (two- and three-byte UTF-8), and lengths up to the limit a save allows.
    private static readonly Gen<string> Text = Gen.Frequency(
        (6, Gen.String[Gen.Char["abcXYZ_019 ÇİЯ忍者€"], 0, 12]),
        (1, Gen.String[Gen.Char["aЯ忍"], SaveLimits.MaxStringLength - 2, SaveLimits.MaxStringLength]));

    private static readonly Gen<string?> Names = Text.Null(0.15);

    // Each name once, as unlocking keeps them (null entries may stand anywhere).
    private static readonly Gen<List<string?>?> Players =
        Names.List[0, 8].Select(names => names.Where(n => n == null).Concat(names.Where(n => n != null).Distinct()).ToList()).Null(0.2);

    private static readonly Gen<GridData?> Entries =
        Gen.Select(Names, Ints, Ints, (id, level, upgrade) => new GridData(id, level, upgrade)).Null(0.1);

    private static readonly Gen<GameData> Records =
        Gen.Select(Gen.Select(Ints, Ints, Ints, Ints, Floats, Ints, Ints, Floats),
                   Players, Entries.List[0, 150].Null(0.2), Ints, Ints)
           .Select((values, players, grid, purchased, weapon) => new GameData
           {
               Version = values.Item1, Level = values.Item2, Coins = values.Item3, HighScore = values.Item4, Money = values.Item5,
               MaxStackCount = values.Item6, FirstCubeValue = values.Item7, Income = values.Item8,
               UnlockedPlayers = players!, GridData = grid!, TotalPurchasedChest = purchased, WeaponIndex = weapon,
           });

    // The formatter run here finds GridData in this build's assembly, not in the game library a save names, and writes a
    // library record for it before any list of grid entries: byte for byte it can only be compared on records without
    // that list (the fixture file, written where the class lived in the game library, pins the bytes of one with it).
    // It also spends an object id on a string it refers back to across other entries, which a save never holds twice.
    [Fact]
    public void Any_record_our_writer_writes_reads_back_equal_also_in_the_standard_formatter_and_matches_its_bytes()
    {
        Records.Sample(data =>
        {
            var ours = GameDataWriter.Encode(data);
            SaveCodecTests.AssertSameRecord(data, GameDataReader.Decode(new MemoryStream(ours)));
            SaveCodecTests.AssertSameRecord(data, SaveStandardFormatter.Deserialize(ours));
            var theirs = SaveStandardFormatter.Serialize(data);
            SaveCodecTests.AssertSameRecord(data, GameDataReader.Decode(new MemoryStream(theirs)));
            if (data.GridData == null) Assert.Equal(theirs, ours);
        }, iter: 200, print: SaveCodecTests.Describe);
    }

    [Fact]
    public void Random_byte_changes_to_a_save_give_the_record_or_an_unreadable_file_and_nothing_else()
    {
        var damaged = Gen.Select(Records, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte).Array[1, 6])
            .Select((data, changes) =>
            {
                var bytes = GameDataWriter.Encode(data);
                foreach (var (at, value) in changes) bytes[at % bytes.Length] = value;
                return bytes;
            });
        damaged.Sample(bytes =>
        {
            try { GameDataReader.Decode(new MemoryStream(bytes)); }
            catch (SaveFormatException) { }
        }, iter: 2000, print: bytes => Convert.ToHexString(bytes));
    }
}
