using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Checks, before anything starts, that the game can keep its files in a folder: a problem is one sentence for
/// the user, found before a window opens rather than as a failed save later.
/// </summary>
public static class DataDirectoryCheck
{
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
}
