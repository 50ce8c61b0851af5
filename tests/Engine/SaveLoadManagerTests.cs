/*
 * Calls SaveLoadManager directly and looks at the files it leaves. The calls name no data
 * directory, so each test launches first to have a scene on the fresh one. Saves are written in
 * the background, and the tests rely on SaveTestPlace.SaveFile, which waits for the writer before
 * it gives the path.
 */
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class SaveLoadManagerTests : IDisposable
{
    private readonly SaveTestPlace _place = new();
    public void Dispose() => _place.Dispose();

    [Fact]
    public void Save_writes_under_the_data_directory_and_Load_reads_it_back()
    {
        _place.Launch();
        SaveLoadManager.Save(new GameData { Coins = 3 }, "Trellan.dat");
        Assert.True(File.Exists(_place.SaveFile));
        Assert.Equal(3, Assert.IsType<GameData>(SaveLoadManager.Load("Trellan.dat")).Coins);
        Assert.Null(SaveLoadManager.Load("Other.dat"));
        // The same file name under another folder is another save: Load gives null and does not
        // fall back to the usual folder.
        Assert.Null(SaveLoadManager.Load("Trellan.dat", "/Elsewhere"));
    }

    /// <summary>
    /// A name can leave through either part: "../escape.dat" climbs out by the file name, "/../.."
    /// by the folder, though its file name is ordinary.
    /// </summary>
    [Theory]
    [InlineData("../escape.dat", "/GD")]
    [InlineData("", "/GD")]
    [InlineData("Trellan.dat", "/../..")]
    public void Names_that_leave_the_save_folder_are_refused(string fileName, string folderName)
    {
        _place.Launch();
        Assert.Throws<ArgumentException>(() => SaveLoadManager.Save(new GameData(), fileName, folderName));
    }

    [Fact]
    public void Only_a_save_record_can_be_saved()
    {
        _place.Launch();
        // The compiler accepts a string here, so the refusal has to come when the call runs.
        Assert.Throws<ArgumentException>(() => SaveLoadManager.Save("not a record", "Trellan.dat"));
    }

    [Fact]
    public void DeleteSave_removes_the_file_and_tolerates_a_missing_one()
    {
        _place.Launch();
        SaveLoadManager.Save(new GameData(), "Trellan.dat");
        Assert.True(File.Exists(_place.SaveFile));
        // A backup is a copy of the file being replaced. The first save had nothing to replace, so
        // only this second one makes the .bak file.
        SaveLoadManager.Save(new GameData { Coins = 2 }, "Trellan.dat");
        Assert.True(File.Exists(_place.SaveFile + ".bak"));
        SaveLoadManager.DeleteSave("Trellan.dat");
        // Both files are gone by now, so this call must find nothing to delete and still not
        // throw.
        SaveLoadManager.DeleteSave("Trellan.dat");
        Assert.False(File.Exists(_place.SaveFile));
        Assert.False(File.Exists(_place.SaveFile + ".bak"));
        Assert.True(Directory.Exists(_place.SaveFolder));
    }

    [Fact]
    public void DeleteSaveFolder_removes_read_only_files_and_subfolders_but_not_what_a_link_points_to()
    {
        _place.Launch();
        SaveLoadManager.Save(new GameData(), "Trellan.dat");
        File.SetAttributes(_place.SaveFile, FileAttributes.ReadOnly);
        var nested = Directory.CreateDirectory(Path.Combine(_place.SaveFolder, "old", "older"));
        File.WriteAllText(Path.Combine(nested.FullName, "note.txt"), "x");
        var outside = Directory.CreateDirectory(Path.Combine(_place.Dir, "outside"));
        var precious = Path.Combine(outside.FullName, "precious.txt");
        File.WriteAllText(precious, "keep");
        // A recursive delete that walked into this link would empty the folder outside. Only the
        // link may go, and likewise for the file link below.
        Directory.CreateSymbolicLink(Path.Combine(_place.SaveFolder, "link"), outside.FullName);
        File.CreateSymbolicLink(Path.Combine(_place.SaveFolder, "filelink"), precious);

        SaveLoadManager.DeleteSaveFolder();

        Assert.False(Directory.Exists(_place.SaveFolder));
        Assert.Equal("keep", File.ReadAllText(precious));
        Assert.False(File.GetAttributes(precious).HasFlag(FileAttributes.ReadOnly));
        // The folder no longer exists, and deleting it again must not throw.
        SaveLoadManager.DeleteSaveFolder();
    }
}
