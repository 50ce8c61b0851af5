using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Engine;

public sealed class SaveShowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trellan-show-" + Guid.NewGuid().ToString("N"));
    private string SaveFile => Path.Combine(_dir, "GD", "Trellan.dat");

    public SaveShowTests() => Directory.CreateDirectory(Path.Combine(_dir, "GD"));
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Prints_every_field_of_the_record_in_order()
    {
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "save-standard-formatter.dat"), SaveFile);
        var output = new StringWriter();
        Assert.Equal(0, SaveShow.Run(_dir, output));
        var expected = """
            {
              "Version": 1,
              "Level": 7,
              "Coins": 12345,
              "HighScore": 42,
              "Money": 0,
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
        Assert.Equal(expected.ReplaceLineEndings(), output.ToString().TrimEnd().ReplaceLineEndings());
    }

    [Fact]
    public void A_missing_save_is_reported_with_exit_code_1()
    {
        var output = new StringWriter();
        Assert.Equal(1, SaveShow.Run(_dir, output));
        Assert.Contains("No save file", output.ToString());
    }

    [Fact]
    public void An_unreadable_save_is_reported_with_exit_code_2_and_left_where_it_is()
    {
        File.WriteAllText(SaveFile, "not a save");
        var output = new StringWriter();
        Assert.Equal(2, SaveShow.Run(_dir, output));
        Assert.Contains("unreadable", output.ToString());
        Assert.Equal("not a save", File.ReadAllText(SaveFile));
    }
}
