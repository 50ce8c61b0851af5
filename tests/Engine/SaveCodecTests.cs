/*
 * Checks the save codec against a recorded file and against the standard formatter. The decoder
 * must read the fixture into known values, and the encoder must turn those values back into the
 * same bytes. Each named shape is then encoded by one side and read by the other, in both
 * directions. Shape builds a new record on each call, so the expected record is never the object
 * that was encoded, and both are compared as text through Describe.
 */
using System.Text;
using Trellan.Testing;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Engine;

public sealed class SaveCodecTests
{
    private static readonly byte[] Fixture = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "save-standard-formatter.dat"));

    /// <summary>The values the standard formatter's fixture file was written from.</summary>
    internal static GameData FixtureValues() => new()
    {
        Level = 7, Coins = 12345, HighScore = 42, MaxStackCount = 4, FirstCubeValue = 8, Income = 1.3f,
        UnlockedPlayers = new() { "KNIGHT", "NINJA" },
        GridData = new() { new("Grid_0", 3, -1), new("Slot_1_0", 5, 2), new(null, 1, 0), new("Grid_7", 2, -1) },
        TotalPurchasedChest = 97, WeaponIndex = 2,
    };

    /// <summary>
    /// Each name needs a case in Shape, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "fixture", "defaults", "empty lists", "nulls and shared strings", "large grid", "unicode" };

    private static GameData Shape(string name)
    {
        switch (name)
        {
            case "fixture": return FixtureValues();
            case "defaults": return new GameData();
            case "empty lists": return new GameData { UnlockedPlayers = new(), GridData = new() };
            case "nulls and shared strings":
            {
                // The same string and the same entry object appear several times, so the files
                // have to cope with repeated references as well as nulls side by side. Describe
                // compares values only, not whether the objects are still shared after reading.
                var shared = "SHARED";
                var entry = new GridData(shared, 9, 1);
                return new GameData
                {
                    Coins = -5, Money = 2.5f, Version = 3,
                    UnlockedPlayers = new() { shared, null!, null!, shared, "X" },
                    GridData = new() { entry, null!, entry, new GridData(shared, 1, 1) },
                };
            }
            case "large grid":
            {
                var grid = new List<GridData>();
                // Both the list and the string below are exactly at their limits, which must still
                // be accepted. Entry 8, for example, gets level 2 and upgrade index 1.
                for (int i = 0; i < SaveLimits.MaxListEntries; i++) grid.Add(new GridData("Grid_" + i, i % 7 + 1, i % 3 - 1));
                return new GameData { GridData = grid, UnlockedPlayers = new() { new string('A', SaveLimits.MaxStringLength) } };
            }
            case "unicode": return new GameData { UnlockedPlayers = new() { "ÇELİK", "忍者", "" }, GridData = new() { new("Ячейка", 2, 0) } };
            default: throw new ArgumentException(name);
        }
    }

    internal static void AssertSameRecord(GameData expected, GameData actual)
    {
        Assert.Equal(Describe(expected), Describe(actual));
    }

    internal static string Describe(GameData d)
    {
        var sb = new StringBuilder();
        sb.Append($"v{d.Version} L{d.Level} C{d.Coins} H{d.HighScore} M{d.Money:R} S{d.MaxStackCount} F{d.FirstCubeValue} I{d.Income:R} T{d.TotalPurchasedChest} W{d.WeaponIndex}");
        // A missing list, an empty list and a null element must print differently, or a mix-up
        // would pass: they give U[<no list>], U[] and U[<null>].
        sb.Append(" U[").AppendJoin(',', d.UnlockedPlayers?.Select(p => p ?? "<null>") ?? new[] { "<no list>" }).Append(']');
        sb.Append(" G[").AppendJoin(',', d.GridData?.Select(g => g == null ? "<null>" : $"({g.ID ?? "<null>"},{g.Level},{g.UpgradeIndex})") ?? new[] { "<no list>" }).Append(']');
        return sb.ToString();
    }

    [Fact]
    public void The_standard_formatter_file_decodes_with_every_field()
    {
        var data = GameDataReader.Decode(new MemoryStream(Fixture));
        AssertSameRecord(FixtureValues(), data);
        // FixtureValues sets neither field, so the comparison above only ties them to the defaults
        // of GameData. These lines pin the actual numbers.
        Assert.Equal(1, data.Version);
        Assert.Equal(0f, data.Money);
    }

    [Fact]
    public void Encoding_the_fixture_values_gives_the_standard_formatter_file_byte_for_byte()
    {
        Assert.Equal(Fixture, GameDataWriter.Encode(FixtureValues()));
    }

    [Theory, MemberData(nameof(Shapes))]
    public void The_standard_formatter_reads_our_file_into_the_game_classes(string shape)
    {
        var ours = GameDataWriter.Encode(Shape(shape));
        AssertSameRecord(Shape(shape), SaveStandardFormatter.Deserialize(ours));
    }

    [Theory, MemberData(nameof(Shapes))]
    public void What_the_standard_formatter_writes_decodes_to_the_same_record(string shape)
    {
        var theirs = SaveStandardFormatter.Serialize(Shape(shape));
        AssertSameRecord(Shape(shape), GameDataReader.Decode(new MemoryStream(theirs)));
    }
}
