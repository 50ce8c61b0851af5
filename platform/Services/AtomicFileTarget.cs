namespace Trellan.Platform;

/// <summary>
/// One file replaced atomically again and again (a save), as <see cref="AtomicFile.WriteAllBytes(string, ReadOnlySpan{byte}, string?)"/>
/// does it: the paths a write needs (the absolute path, its folder, the temporary file beside it, the backup's own) are
/// worked out once, and the old file is copied to the backup through a buffer kept from one write to the next. So a
/// write allocates nothing once that buffer has the old file's size, unless the path is a symbolic link: a link's
/// target is looked up again at every write (it may have been changed meanwhile), and that lookup allocates.
/// Not for use by two threads at once.
/// </summary>
public sealed class AtomicFileTarget
{
    // The file a write replaces, the folder it is in, and the temporary file beside it.
    private sealed record Paths(string File, string Folder, string Temp);

    private readonly Paths _own;
    // The last target a link at the path led to.
    private Paths? _linked;
    private readonly AtomicFileTarget? _backup;
    private byte[] _old = [];

    /// <param name="path">The file to replace.</param>
    /// <param name="backupPath">Where each write keeps the file it replaces; null for no backup.</param>
    public AtomicFileTarget(string path, string? backupPath)
    {
        Path = path;
        FullPath = System.IO.Path.GetFullPath(path);
        _own = PathsOf(FullPath);
        if (backupPath != null) _backup = new AtomicFileTarget(backupPath, null);
    }

    /// <summary>The path as it was given.</summary>
    public string Path { get; }

    /// <summary>The path made absolute.</summary>
    public string FullPath { get; }

    /// <summary>
    /// Writes <paramref name="bytes"/> to the temporary file, flushes it to disk, keeps the file it replaces as the
    /// backup (when one was asked for) and renames the temporary file over the target. Returns why the backup could
    /// not be kept, or null. The target (or a link's target) being a directory, a device or a pipe is an IOException.
    /// </summary>
    public string? Write(ReadOnlySpan<byte> bytes)
    {
        var paths = Resolve();
        // Through a link only a file is replaced: a link to a device, pipe or folder (/dev/zero, say) would otherwise
        // have a save renamed over that node.
        var kind = FileKind.Of(paths.File);
        if (kind is FileKind.Kind.Directory or FileKind.Kind.Other)
            throw new IOException($"{paths.File} is not replaced: {FileKind.Describe(kind)}");
        if (FileKind.Of(paths.Folder) != FileKind.Kind.Directory) Directory.CreateDirectory(paths.Folder);
        string? backupProblem = null;
        try
        {
            WholeFile.WriteFlushed(paths.Temp, bytes);
            if (_backup != null && FileKind.IsRegular(paths.File))
            {
                try
                {
                    int length = WholeFile.ReadAll(paths.File, ref _old);
                    _backup.Write(_old.AsSpan(0, length));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { backupProblem = e.Message; }
            }
            WholeFile.Replace(paths.Temp, paths.File);
            // The next write copies this content to the backup: room for it now, in the write that made it larger.
            ReserveCopy(bytes.Length);
        }
        catch
        {
            AtomicFile.TryDelete(paths.Temp);
            throw;
        }
        return backupProblem;
    }

    /// <summary>
    /// Makes room to copy an old file of <paramref name="length"/> bytes to the backup, so that the write that does it
    /// does not grow the buffer: for the first write, ahead of it (while the game loads, say).
    /// </summary>
    public void ReserveCopy(int length)
    {
        if (_backup != null && _old.Length <= length) _old = new byte[Math.Max(256, length * 2)];
    }

    private Paths Resolve()
    {
        if (!FileKind.IsLink(FullPath)) return _own;
        var target = AtomicFile.WriteTarget(FullPath);
        if (target == FullPath) return _own;
        if (_linked?.File != target) _linked = PathsOf(target);
        return _linked;
    }

    private static Paths PathsOf(string file) => new(file, System.IO.Path.GetDirectoryName(file)!, AtomicFile.TempBeside(file));
}
