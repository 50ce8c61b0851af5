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

    /// <summary>The previous good save, kept beside the file: "&lt;name&gt;.bak".</summary>
    public const string BackupSuffix = ".bak";

    // Unreadable saves that could not be moved aside: kept as they are for the rest of the run.
    private static readonly ConcurrentDictionary<string, bool> KeptUnreadable = new(StringComparer.Ordinal);
    // Save files whose last write failed and was reported: the next failure stays quiet, a success clears it.
    private static readonly ConcurrentDictionary<string, bool> FailingWrites = new(StringComparer.Ordinal);
    // The same for saves written without their backup.
    private static readonly ConcurrentDictionary<string, bool> FailingBackups = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes <paramref name="objectToSave"/> (a <see cref="GameData"/>) to the file, replacing the old one whole,
    /// through the background writer of the current scene's services (see the overload below).
    /// </summary>
    public static void Save(object objectToSave, string fileName, string folderName = DefaultFolderName) =>
        Save(CurrentServices, objectToSave, fileName, folderName);

    /// <summary>
    /// <see cref="Save(object, string, string)"/> under the data directory of <paramref name="services"/>: the
    /// record is encoded here, on the caller's thread, and written by the services' background writer, which
    /// keeps the previous file as "&lt;name&gt;.bak". A failed write is logged once (a warning) until a write
    /// succeeds again; the file on disk is kept.
    /// </summary>
    /// <exception cref="SaveFormatException">The record is beyond the limits a save may hold; nothing is written.</exception>
    internal static void Save(PlatformServices services, object objectToSave, string fileName, string folderName)
    {
        if (objectToSave is not GameData data)
            throw new ArgumentException($"Only a {nameof(GameData)} record can be saved, not {objectToSave?.GetType().Name ?? "null"}.", nameof(objectToSave));
        var file = FilePath(services.DataDirectory, fileName, folderName);
        var bytes = GameDataWriter.Encode(data);
        services.Files.Enqueue(file, () => WriteReported(TargetOf(file), bytes));
    }

    /// <summary>
    /// Encodes <paramref name="data"/> with <paramref name="encoder"/> and writes it as <see cref="Save(object, string, string)"/>'s
    /// background write does, on the calling thread (the writer's): a record beyond the save limits is reported as an
    /// error and nothing is written.
    /// </summary>
    internal static void WriteRecord(AtomicFileTarget target, GameDataWriter encoder, GameData data)
    {
        ReadOnlySpan<byte> bytes;
        try { bytes = encoder.EncodeKept(data); }
        catch (SaveFormatException e)
        {
            Log.Error($"Could not save the game: {e.Message}");
            return;
        }
        WriteReported(target, bytes);
    }

    /// <summary>
    /// Encodes <paramref name="data"/> once and drops the bytes: the encoder is compiled and its buffer grown before
    /// the first save. Returns how long the file would be (0 for a record beyond the limits).
    /// </summary>
    internal static int WarmUpEncoder(GameDataWriter encoder, GameData data)
    {
        try { return encoder.EncodeKept(data).Length; }
        catch (SaveFormatException) { return 0; }
    }

    /// <summary>The save file <paramref name="file"/> as it is written: atomically, keeping the file it replaces as "&lt;name&gt;.bak".</summary>
    internal static AtomicFileTarget TargetOf(string file) => new(file, file + BackupSuffix);

    private static void WriteReported(AtomicFileTarget target, ReadOnlySpan<byte> bytes)
    {
        var file = target.Path;
        var full = target.FullPath;
        try
        {
            var backupProblem = WriteBytes(target, bytes);
            FailingWrites.TryRemove(full, out _);
            if (backupProblem == null) FailingBackups.TryRemove(full, out _);
            else if (FailingBackups.TryAdd(full, true))
                Log.Warning($"Saved the game to {file}, but no backup was kept: {file + BackupSuffix} could not be written ({backupProblem}). Later saves try again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (FailingWrites.TryAdd(full, true))
                Log.Warning($"Could not save the game to {file} ({e.Message}); the game goes on and the file on disk is kept. Later saves try again.");
        }
    }

    /// <summary>
    /// The record in the file; null when the folder or the file is missing, or when the file cannot be read
    /// (then one error line is logged and the file is moved aside as "&lt;name&gt;.unreadable-&lt;timestamp&gt;").
    /// </summary>
    public static object? Load(string fileName, string folderName = DefaultFolderName) =>
        Load(CurrentServices, fileName, folderName);

    /// <summary>
    /// <see cref="Load(string, string)"/> under the data directory of <paramref name="services"/>. Removes the
    /// temporary files of interrupted saves first. An unreadable file is set aside with one error line and the
    /// backup ("&lt;name&gt;.bak") is loaded instead with one warning; only when that fails too is there no record.
    /// A missing file beside a readable backup loads the backup too (a run that fell back and ended before its
    /// first save leaves just that). Whatever the backup gave is written as the save at once, so the next start
    /// finds it even if this run ends before it saves.
    /// </summary>
    internal static object? Load(PlatformServices services, string fileName, string folderName)
    {
        var file = FilePath(services.DataDirectory, fileName, folderName);
        services.Files.Drain();
        AtomicFile.RemoveStaleTemps(file, file + BackupSuffix);
        var result = Read(services.DataDirectory, fileName, folderName);
        if (result.Status == SaveReadStatus.Loaded) return result.Data;
        var backup = ReadFile(file + BackupSuffix);
        if (result.Status == SaveReadStatus.Missing)
        {
            if (backup.Status != SaveReadStatus.Loaded) return null;
            Log.Warning($"The save file {file} is missing; loaded the backup save {file + BackupSuffix} instead.");
            return Restore(file, backup.Data!);
        }
        SetAside(file, result.Error!, services.Clock.Now, backup.Status == SaveReadStatus.Loaded ? "" : " Starting from a new save.");
        switch (backup.Status)
        {
            case SaveReadStatus.Loaded:
                Log.Warning($"Loaded the backup save {file + BackupSuffix} instead of the unreadable one.");
                return Restore(file, backup.Data!);
            case SaveReadStatus.Unreadable:
                var aside = AtomicFile.MoveAside(file + BackupSuffix, services.Clock.Now);
                Log.Error($"The backup save {file + BackupSuffix} is unreadable too ({backup.Error})" +
                          (aside != null ? $"; it was moved to {aside}." : "."));
                return null;
            default:
                return null;
        }
    }

    // The backup's record becomes the save file again; a failure is reported and the next save tries again.
    // An unreadable save that could not be moved aside stays as it is (its error line says so).
    private static GameData Restore(string file, GameData data)
    {
        if (KeptUnreadable.ContainsKey(Path.GetFullPath(file))) return data;
        try { WriteBytes(TargetOf(file), GameDataWriter.Encode(data)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SaveFormatException)
        {
            Log.Warning($"Could not write the backup's content as the save file {file} ({e.Message}); the next save tries again.");
        }
        return data;
    }

    /// <summary>
    /// What <see cref="Load(string, string)"/> finds under <paramref name="dataDirectory"/>, without changing
    /// anything on disk: an unreadable file is reported, not moved aside, and the backup is not looked at.
    /// </summary>
    public static SaveReadResult Read(string dataDirectory, string fileName, string folderName = DefaultFolderName) =>
        ReadFile(SavePathUnder(dataDirectory, folderName) + CheckedFileName(fileName));

    /// <summary>
    /// What "save show" reads: the save file, or its backup when the save is unreadable or missing (the game
    /// would load the backup then), with the path that was read; the error is null when the save is missing.
    /// Changes nothing on disk.
    /// </summary>
    public static (SaveReadResult Result, string Path) ReadWithBackup(string dataDirectory, string fileName, string folderName = DefaultFolderName)
    {
        var file = FilePath(dataDirectory, fileName, folderName);
        var result = ReadFile(file);
        if (result.Status == SaveReadStatus.Loaded) return (result, file);
        var backup = ReadFile(file + BackupSuffix);
        return backup.Status == SaveReadStatus.Loaded ? (backup with { Error = result.Error }, file + BackupSuffix) : (result, file);
    }

    /// <summary>Deletes the save file and its backup when they exist.</summary>
    public static void DeleteSave(string fileName, string folderName = DefaultFolderName)
    {
        var file = DetermineSavePath(folderName) + CheckedFileName(fileName);
        CurrentServices.Files.Drain();
        if (File.Exists(file)) File.Delete(file);
        // A deleted save must not come back as the backup of a later one.
        if (File.Exists(file + BackupSuffix)) File.Delete(file + BackupSuffix);
    }

    public static void DeleteSaveFolder(string folderName = DefaultFolderName)
    {
        var path = DetermineSavePath(folderName);
        CurrentServices.Files.Drain();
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

    /// <summary>Encodes <paramref name="data"/> and replaces <paramref name="file"/> with it atomically, at once, keeping the old file as the backup.</summary>
    public static void WriteFile(string file, GameData data) => WriteBytes(TargetOf(file), GameDataWriter.Encode(data));

    // Null, or why the backup could not be kept (the save is written all the same).
    private static string? WriteBytes(AtomicFileTarget target, ReadOnlySpan<byte> bytes)
    {
        if (KeptUnreadable.ContainsKey(target.FullPath))
            throw new IOException($"{target.Path} holds an unreadable save that could not be moved aside; it is not overwritten.");
        return target.Write(bytes);
    }

    /// <summary>
    /// Reads a save file without changing anything on disk. A path that is not a regular file (a directory, a
    /// pipe, a device) is unreadable and is not opened.
    /// </summary>
    public static SaveReadResult ReadFile(string file)
    {
        var kind = FileKind.Of(file);
        if (kind == FileKind.Kind.Missing) return new(SaveReadStatus.Missing);
        if (kind != FileKind.Kind.Regular) return new(SaveReadStatus.Unreadable, Error: FileKind.Describe(kind));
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

    private static void SetAside(string file, string error, DateTime now, string then)
    {
        var aside = AtomicFile.MoveAside(file, now);
        if (aside == null)
        {
            KeptUnreadable[Path.GetFullPath(file)] = true;
            Log.Error($"Save file {file} is unreadable ({error}). It could not be moved aside, so it will not be overwritten.{then}");
        }
        else
        {
            Log.Error($"Save file {file} is unreadable ({error}). The file was moved to {aside}.{then}");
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
