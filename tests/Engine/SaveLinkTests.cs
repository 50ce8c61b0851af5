/*
 * Puts a symbolic link where the save file belongs and checks that saving, backing up and cleaning
 * at start reach the file behind it. Each test lays out the real file and the link first and only
 * then calls Launch, because the data manager loads the save as it starts.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Engine;

/// <summary>A save file that is a symbolic link is written through: the file it points to gets the new save, the link stays.</summary>
[Collection("Scene")]
public sealed class SaveLinkTests : IDisposable
{
    private readonly SaveTestPlace _place = new();
    public void Dispose() => _place.Dispose();

    private string Elsewhere => Path.Combine(_place.Dir, "elsewhere");

    [Theory]
    [InlineData("an absolute link")]
    [InlineData("a relative link")]
    [InlineData("a link to a link")]
    public void Saving_through_a_link_replaces_the_file_it_points_to_and_keeps_the_link(string link)
    {
        var target = Path.Combine(Elsewhere, "real.dat");
        Directory.CreateDirectory(Elsewhere);
        Directory.CreateDirectory(_place.SaveFolder);
        SaveLoadManager.WriteFile(target, new GameData { Coins = 5, UnlockedPlayers = new(), GridData = new() });
        var save = Path.Combine(_place.SaveFolder, "Trellan.dat");
        switch (link)
        {
            case "an absolute link": File.CreateSymbolicLink(save, target); break;
            // A relative link is resolved from the folder that holds it, so ".." leads from the
            // save folder up to the test directory.
            case "a relative link": File.CreateSymbolicLink(save, Path.Combine("..", "elsewhere", "real.dat")); break;
            default:
                File.CreateSymbolicLink(Path.Combine(Elsewhere, "middle.dat"), target);
                File.CreateSymbolicLink(save, Path.Combine(Elsewhere, "middle.dat"));
                break;
        }

        var data = _place.Launch();
        Assert.Equal(5, data.Coins);
        data.Coins = 6;
        data.SaveData();
        // Waits until the save with 6 coins is on disk, so that the next save finds 6 there to
        // copy to the backup.
        _place.Scene!.Services.Files.Drain();
        data.Coins = 7;
        data.SaveData();

        // Reading SaveFile also waits for the second save. LinkTarget is null for an ordinary
        // file, so a temporary file renamed over the link itself would fail here.
        Assert.NotNull(new FileInfo(_place.SaveFile).LinkTarget);
        Assert.Equal(7, SaveLoadManager.ReadFile(target).Data!.Coins);
        // The backup lies beside the link, not beside the file it points to.
        Assert.Equal(6, SaveLoadManager.ReadFile(_place.SaveFile + SaveLoadManager.BackupSuffix).Data!.Coins);
        Assert.Empty(Directory.GetFiles(Elsewhere, "*.tmp"));
        Assert.Empty(Directory.GetFiles(_place.SaveFolder, "*.tmp"));
        Assert.Empty(_place.Lines);
    }

    [Fact]
    public void A_temporary_file_an_interrupted_save_left_beside_the_links_target_is_removed_at_start()
    {
        var target = Path.Combine(Elsewhere, "real.dat");
        Directory.CreateDirectory(Elsewhere);
        Directory.CreateDirectory(_place.SaveFolder);
        SaveLoadManager.WriteFile(target, new GameData { Coins = 5, UnlockedPlayers = new(), GridData = new() });
        File.CreateSymbolicLink(Path.Combine(_place.SaveFolder, "Trellan.dat"), target);
        // Named after the target and put in its folder, so a cleaning that looked only beside the
        // link would miss it.
        var stale = Path.Combine(Elsewhere, ".real.dat.999999999.tmp");
        File.WriteAllBytes(stale, [1, 2, 3]);

        Assert.Equal(5, _place.Launch().Coins);
        Assert.False(File.Exists(stale));
        // Equal paths mean that TempPath follows the link before it builds the name.
        Assert.Equal(AtomicFile.TempPath(target), AtomicFile.TempPath(_place.SaveFile));
    }
}
