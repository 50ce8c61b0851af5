using Trellan.Platform;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Desktop;

/// <summary>
/// Checks, before anything starts, that the game can keep its files in a folder: a problem is one sentence for
/// the user, found before a window opens rather than as a failed save later.
/// </summary>
public static class DataDirectoryCheck
{
    /// <summary>The file in the data directory that a running game keeps locked (<see cref="Claim"/>).</summary>
    public const string LockFileName = "Trellan.lock";

    /// <summary>Null when <paramref name="dir"/> is (or could be made) a folder; otherwise why not. Creates the folder.</summary>
    public static string? Problem(string dir)
    {
        if (dir.Length == 0) return "--data-dir needs a folder, but it was given an empty value";
        var kind = FileKind.Of(dir);
        if (kind == FileKind.Kind.Directory) return null;
        if (kind != FileKind.Kind.Missing) return $"the data directory {dir} is a file, not a folder";
        for (var parent = Path.GetDirectoryName(Path.GetFullPath(dir)); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            var parentKind = FileKind.Of(parent);
            if (parentKind == FileKind.Kind.Directory) break;
            if (parentKind != FileKind.Kind.Missing) return $"the data directory {dir} cannot be made: {parent} is a file, not a folder";
        }
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the data directory {dir} cannot be made: {e.Message}";
        }
    }

    /// <summary>Null unless the save folder under the data directory <paramref name="dir"/> exists as something other than a folder.</summary>
    public static string? SaveFolderProblem(string dir)
    {
        var folder = dir + SaveLoadManager.DefaultFolderName;
        return FileKind.Of(folder) switch
        {
            FileKind.Kind.Regular => $"the save folder {folder} is a file, not a folder",
            FileKind.Kind.Other => $"the save folder {folder} is not a folder (a pipe, socket or device)",
            _ => null,
        };
    }

    /// <summary>
    /// Claims the data directory <paramref name="dir"/> for this process for as long as the returned lock lives (an
    /// advisory lock on <see cref="LockFileName"/>, released by the system when the process ends, crashed or not).
    /// Null, with the <paramref name="problem"/> for the user, when another running game holds it.
    /// </summary>
    public static FolderLock? Claim(string dir, out string? problem)
    {
        var claim = FolderLock.TryTake(Path.Combine(dir, LockFileName), out var holder);
        problem = claim != null ? null
            : $"the data directory {dir} is in use by another running game{(holder != null ? $" (process {holder})" : "")}; close it first or pass another --data-dir";
        return claim;
    }
}
