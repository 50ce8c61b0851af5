namespace Trellan.Platform;

/// <summary>Writes files so that a crash at any moment leaves either the old file or the new one, whole.</summary>
public static class AtomicFile
{
    /// <summary>Writes to a temporary file beside <paramref name="path"/>, flushes it to disk, then renames it over.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, backupPath: null);

    /// <summary>
    /// <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, keeping the file it replaces as
    /// <paramref name="backupPath"/>: once the new content is written and flushed, the old file is copied to the
    /// backup (itself written and renamed atomically), and only then is the new file renamed over the old one. So
    /// at every moment <paramref name="path"/> holds the old or the new content and the backup a whole earlier one.
    /// A backup that cannot be written (a full disk) does not stop the new content: it replaces the old all the
    /// same, and the reason the backup was not kept is returned; null when it was kept or none was asked for.
    /// A <paramref name="path"/> that is a symbolic link is written through: the file it points to is replaced.
    /// A path (or link target) that is a directory, a device or a pipe is never replaced: that is an IOException.
    /// </summary>
    public static string? WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath) =>
        new AtomicFileTarget(path, backupPath).Write(bytes);

    /// <summary>
    /// The file a write of <paramref name="path"/> replaces: the path itself, or the file a symbolic link there
    /// finally points to (a link that cannot be followed, a loop, is replaced itself).
    /// </summary>
    public static string WriteTarget(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var file = new FileInfo(full);
            if (file.LinkTarget == null) return full;
            return file.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return full; }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The temporary file a write of <paramref name="path"/> by this process goes through: ".&lt;name&gt;.&lt;pid&gt;.tmp"
    /// beside the file that is replaced (beside a link's target, so the rename stays on one file system).
    /// </summary>
    public static string TempPath(string path) => TempBeside(WriteTarget(path));

    internal static string TempBeside(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, "." + Path.GetFileName(target) + "." + Environment.ProcessId + ".tmp");

    /// <summary>
    /// Deletes what interrupted writes of <paramref name="path"/> (and of <paramref name="alsoFor"/>) left behind:
    /// temporary files of processes that are no longer running. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemps(string path, params string[] alsoFor)
    {
        int removed = 0;
        foreach (var target in alsoFor.Prepend(path).Select(WriteTarget))
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(target))!;
            if (!Directory.Exists(dir)) continue;
            var prefix = "." + Path.GetFileName(target) + ".";
            IEnumerable<string> candidates;
            try { candidates = Directory.EnumerateFiles(dir, prefix + "*.tmp").ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var temp in candidates)
            {
                var pidText = Path.GetFileName(temp)[prefix.Length..^".tmp".Length];
                if (!int.TryParse(pidText, out int pid) || IsRunning(pid)) continue;
                if (FileKind.IsRegular(temp) && TryDelete(temp)) removed++;
            }
        }
        return removed;
    }

    /// <summary>Moves an unreadable file aside as "&lt;name&gt;.unreadable-&lt;timestamp&gt;" and returns the new path (null on failure).</summary>
    public static string? MoveAside(string path, DateTime now)
    {
        try
        {
            var target = path + ".unreadable-" + now.ToString("yyyyMMdd-HHmmss");
            int n = 1;
            while (File.Exists(target) || Directory.Exists(target)) target = path + ".unreadable-" + now.ToString("yyyyMMdd-HHmmss") + "-" + n++;
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    internal static bool TryDelete(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            File.Delete(file);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
