using System.Collections.Concurrent;
using Trellan.Platform;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// Writes and reads the save record in a folder under the persistent data directory, and deletes saves.
/// A save replaces the old file atomically; a file that cannot be read is moved aside, never overwritten.
/// </summary>
public static class SaveLoadManager
{
    public const string DefaultFolderName = "/GD";
    /// <summary>Saves use the binary (MS-NRBF) encoding; there is no other.</summary>
    public const bool UseBinary = true;

    // Unreadable saves that could not be moved aside: kept as they are for the rest of the run.
    private static readonly ConcurrentDictionary<string, bool> KeptUnreadable = new(StringComparer.Ordinal);

    /// <summary>Writes <paramref name="objectToSave"/> (a <see cref="GameData"/>) to the file, replacing the old one whole.</summary>
    /// <exception cref="IOException">The file could not be written; the old file is untouched.</exception>
    public static void Save(object objectToSave, string fileName, string folderName = DefaultFolderName) =>
        Save(CurrentServices, objectToSave, fileName, folderName);

    /// <summary><see cref="Save(object, string, string)"/> under the data directory of <paramref name="services"/>.</summary>
    internal static void Save(PlatformServices services, object objectToSave, string fileName, string folderName)
    {
        if (objectToSave is not GameData data)
            throw new ArgumentException($"Only a {nameof(GameData)} record can be saved, not {objectToSave?.GetType().Name ?? "null"}.", nameof(objectToSave));
        var path = SavePathUnder(services.DataDirectory, folderName);
        Directory.CreateDirectory(path);
        WriteFile(path + CheckedFileName(fileName), data);
    }

    /// <summary>
    /// The record in the file; null when the folder or the file is missing, or when the file cannot be read
    /// (then one error line is logged and the file is moved aside as "&lt;name&gt;.unreadable-&lt;timestamp&gt;").
    /// </summary>
    public static object? Load(string fileName, string folderName = DefaultFolderName) =>
        Load(CurrentServices, fileName, folderName);

    /// <summary><see cref="Load(string, string)"/> under the data directory of <paramref name="services"/>.</summary>
    internal static object? Load(PlatformServices services, string fileName, string folderName)
    {
        var result = Read(services.DataDirectory, fileName, folderName);
        if (result.Status == SaveReadStatus.Unreadable)
            SetAside(FilePath(services.DataDirectory, fileName, folderName), result.Error!, services.Clock.Now);
        return result.Data;
    }

    /// <summary>
    /// What <see cref="Load(string, string)"/> finds under <paramref name="dataDirectory"/>, without changing
    /// anything on disk: an unreadable file is reported, not moved aside.
    /// </summary>
    public static SaveReadResult Read(string dataDirectory, string fileName, string folderName = DefaultFolderName)
    {
        var path = SavePathUnder(dataDirectory, folderName);
        var file = path + CheckedFileName(fileName);
        if (!Directory.Exists(path) || !File.Exists(file)) return new(SaveReadStatus.Missing);
        return ReadFile(file);
    }

    public static void DeleteSave(string fileName, string folderName = DefaultFolderName)
    {
        var file = DetermineSavePath(folderName) + CheckedFileName(fileName);
        if (File.Exists(file)) File.Delete(file);
    }

    public static void DeleteSaveFolder(string folderName = DefaultFolderName)
    {
        var path = DetermineSavePath(folderName);
        if (Directory.Exists(path)) DeleteDirectory(path);
    }

    /// <summary>
    /// Deletes a folder with everything in it, read-only files included. A symbolic link inside it is removed
    /// as a link: what it points to is left alone.
    /// </summary>
    public static void DeleteDirectory(string targetDir)
    {
        var dir = new DirectoryInfo(targetDir);
        if (dir.LinkTarget != null) { dir.Delete(); return; }
        foreach (var file in dir.GetFiles())
        {
            if (file.LinkTarget == null) file.Attributes = FileAttributes.Normal;
            file.Delete();
        }
        foreach (var sub in dir.GetDirectories())
        {
            if (sub.LinkTarget != null) sub.Delete();
            else DeleteDirectory(sub.FullName);
        }
        dir.Delete();
    }

    /// <summary>The save file's path under <paramref name="dataDirectory"/>.</summary>
    public static string FilePath(string dataDirectory, string fileName, string folderName = DefaultFolderName) =>
        SavePathUnder(dataDirectory, folderName) + CheckedFileName(fileName);

    /// <summary>Encodes <paramref name="data"/> and replaces <paramref name="file"/> with it atomically.</summary>
    public static void WriteFile(string file, GameData data)
    {
        var full = Path.GetFullPath(file);
        if (KeptUnreadable.ContainsKey(full))
            throw new IOException($"{file} holds an unreadable save that could not be moved aside; it is not overwritten.");
        AtomicFile.WriteAllBytes(file, GameDataWriter.Encode(data));
    }

    /// <summary>Reads a save file without changing anything on disk.</summary>
    public static SaveReadResult ReadFile(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > SaveLimits.MaxFileBytes)
                return new(SaveReadStatus.Unreadable, Error: $"the file is {stream.Length} bytes, more than {SaveLimits.MaxFileBytes}");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return new(SaveReadStatus.Loaded, GameDataReader.Decode(new MemoryStream(bytes, writable: false)));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(SaveReadStatus.Missing);
        }
        catch (Exception e) when (e is SaveFormatException or IOException or UnauthorizedAccessException)
        {
            return new(SaveReadStatus.Unreadable, Error: e.Message);
        }
    }

    private static void SetAside(string file, string error, DateTime now)
    {
        var aside = AtomicFile.MoveAside(file, now);
        if (aside == null)
        {
            KeptUnreadable[Path.GetFullPath(file)] = true;
            Log.Error($"Save file {file} is unreadable ({error}); starting from a new save. It could not be moved aside, so it will not be overwritten.");
        }
        else
        {
            Log.Error($"Save file {file} is unreadable ({error}); starting from a new save. The file was moved to {aside}.");
        }
    }

    private static string DetermineSavePath(string folderName) => SavePathUnder(CurrentServices.DataDirectory, folderName);

    private static string SavePathUnder(string dataDirectory, string folderName)
    {
        var path = dataDirectory + folderName + "/";
        var root = Path.GetFullPath(dataDirectory).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"The save folder \"{folderName}\" is outside the data directory.", nameof(folderName));
        return path;
    }

    private static string CheckedFileName(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName is "." or ".." || fileName.IndexOfAny(['/', '\\']) >= 0 || Path.GetFileName(fileName) != fileName)
            throw new ArgumentException($"\"{fileName}\" is not a plain file name.", nameof(fileName));
        return fileName;
    }

    private static PlatformServices CurrentServices =>
        Scene.Current?.Services ?? throw new InvalidOperationException("No scene is loaded, so there is no persistent data directory.");
}
