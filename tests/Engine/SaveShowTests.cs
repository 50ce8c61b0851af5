/*
 * Runs SaveShow on a temporary directory and checks its exit code, the JSON it prints and the line
 * it writes to the error writer. Show collects these three for each test. The exit code is 0 when
 * the save or its backup could be read and 1 otherwise. No scene is started: the tests put the
 * files in place with WriteFile, a fixture or raw bytes. Several also check that showing a save
 * changes nothing on disk.
 */
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Engine;

public sealed class SaveShowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trellan-show-" + Guid.NewGuid().ToString("N"));
    private string SaveFolder => Path.Combine(_dir, "GD");
    private string SaveFile => Path.Combine(SaveFolder, "Trellan.dat");

    /// <summary>
    /// Makes only the outer directory. The save folder is left to the tests, since its absence is a
    /// case of its own.
    /// </summary>
    public SaveShowTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The output loses its last line break and takes the platform's line endings, to compare with
    /// the expected text. The error text is returned as written, because tests count its lines.
    /// </summary>
    private (int Code, string Output, string Error) Show()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SaveShow.Run(_dir, output, error);
        return (code, output.ToString().TrimEnd().ReplaceLineEndings(), error.ToString());
    }

    [Fact]
    public void The_standard_formatter_file_prints_the_fields_the_game_loads()
    {
        Directory.CreateDirectory(SaveFolder);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "save-standard-formatter.dat"), SaveFile);
        // Version and Money, which the record also has, are not printed. The entry with a null ID
        // keeps its place in the list, and an UpgradeIndex of -1 is a valid value that passes
        // unchanged.
        var expected = """
            {
              "Coins": 12345,
              "Level": 7,
              "HighScore": 42,
              "MaxStackCount": 4,
              "FirstCubeValue": 8,
              "Income": 1.3,
              "UnlockedPlayers": [
                "KNIGHT",
                "NINJA"
              ],
              "GridData": [
                {
                  "ID": "Grid_0",
                  "Level": 3,
                  "UpgradeIndex": -1
                },
                {
                  "ID": "Slot_1_0",
                  "Level": 5,
                  "UpgradeIndex": 2
                },
                {
                  "ID": null,
                  "Level": 1,
                  "UpgradeIndex": 0
                },
                {
                  "ID": "Grid_7",
                  "Level": 2,
                  "UpgradeIndex": -1
                }
              ],
              "TotalPurchasedChest": 97,
              "WeaponIndex": 2
            }
            """;
        Assert.Equal((0, expected.ReplaceLineEndings(), $"Read {SaveFile}.\n"), Show());
    }

    [Fact]
    public void Stored_values_are_shown_as_the_game_brings_them_into_range()
    {
        Directory.CreateDirectory(SaveFolder);
        // WriteFile stores these values as they are, so the corrections come from reading. Level
        // -2 becomes 1, MaxStackCount 0 becomes 3, the infinite Income becomes 1 and WeaponIndex 9
        // becomes 4. Of the two entries named "A" the first stays, with its level 0 raised to 1,
        // and the second is dropped.
        SaveLoadManager.WriteFile(SaveFile, new GameData
        {
            Level = -2, MaxStackCount = 0, FirstCubeValue = -1, Income = float.PositiveInfinity,
            TotalPurchasedChest = -5, WeaponIndex = 9, UnlockedPlayers = null,
            GridData = new() { new GridData("A", 0, 1), new GridData("A", 4, 0) },
        });
        var (code, output, _) = Show();
        Assert.Equal(0, code);
        var expected = """
            {
              "Coins": 0,
              "Level": 1,
              "HighScore": 0,
              "MaxStackCount": 3,
              "FirstCubeValue": 2,
              "Income": 1,
              "UnlockedPlayers": [],
              "GridData": [
                {
                  "ID": "A",
                  "Level": 1,
                  "UpgradeIndex": 1
                }
              ],
              "TotalPurchasedChest": 0,
              "WeaponIndex": 4
            }
            """;
        Assert.Equal(expected.ReplaceLineEndings(), output);
    }

    [Fact]
    public void With_no_save_it_says_so_exits_with_1_and_creates_nothing()
    {
        var (code, output, error) = Show();
        Assert.Equal((1, "", $"There is no save file at {SaveFile}.\n"), (code, output, error.ReplaceLineEndings("\n")));
        // Not even the save folder may appear, so the path has to be looked up without creating
        // it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir));
    }

    [Fact]
    public void An_unreadable_save_with_a_good_backup_shows_the_backup_and_names_it()
    {
        Directory.CreateDirectory(SaveFolder);
        File.WriteAllBytes(SaveFile, [0, 1, 2]);
        SaveLoadManager.WriteFile(SaveFile + ".bak", new GameData { Coins = 77, UnlockedPlayers = new(), GridData = new() });
        var (code, output, error) = Show();
        Assert.Equal(0, code);
        Assert.Contains("\"Coins\": 77", output);
        // Exactly one line is allowed: the backup's message stands in place of the usual one about
        // the save, not after it.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Read the backup {SaveFile}.bak", line);
        // The damaged file is neither repaired from the backup nor moved aside.
        Assert.Equal(new byte[] { 0, 1, 2 }, File.ReadAllBytes(SaveFile));
    }

    [Fact]
    public void A_missing_save_beside_a_backup_shows_the_backup_and_says_the_save_is_missing()
    {
        // The save folder does not exist yet; WriteFile creates it.
        SaveLoadManager.WriteFile(SaveFile + ".bak", new GameData { Coins = 78, UnlockedPlayers = new(), GridData = new() });
        var (code, output, error) = Show();
        Assert.Equal(0, code);
        Assert.Contains("\"Coins\": 78", output);
        // Splitting at '\n' leaves a '\r' at the end where the platform writes one, and TrimEnd
        // removes it.
        Assert.Equal($"Read the backup {SaveFile}.bak: the save file {SaveFile} is missing.", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd());
        Assert.False(File.Exists(SaveFile));
    }

    [Fact]
    public void An_unreadable_save_gives_one_error_line_and_exit_code_1_and_stays_as_it_is()
    {
        Directory.CreateDirectory(SaveFolder);
        var bytes = new byte[] { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, (byte)'x' };
        File.WriteAllBytes(SaveFile, bytes);
        var (code, output, error) = Show();
        Assert.Equal((1, ""), (code, output));
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("unreadable", line);
        // The folder still holds this one file, so no copy was set aside and no temporary file
        // left.
        Assert.Equal(new[] { SaveFile }, Directory.GetFiles(SaveFolder));
        Assert.Equal(bytes, File.ReadAllBytes(SaveFile));
    }
}
