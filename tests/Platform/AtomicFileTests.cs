/*
 * Exercises AtomicFile, AtomicFileTarget and WholeFile on real files in a temporary folder made
 * for each test. The tests cover replacing a target with an optional backup, refusing anything
 * that is not a regular file, clearing leftover temporary files and moving files aside. Several
 * tests need Linux, since they use mkfifo, /dev/full and /proc/self/fd.
 */
using Trellan.Platform;

namespace Trellan.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trellan-atomic-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_write_that_cannot_replace_the_target_leaves_it_and_no_temporary_file()
    {
        var target = Path.Combine(_dir, "save.dat");
        // A folder with a file inside stands at the target path, so the write cannot put its file
        // there.
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside"), "x");

        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllBytes(target, [1, 2, 3]));

        Assert.True(Directory.Exists(target));
        // The folder must be the sole entry left, which also rules out a temporary file under any
        // name.
        Assert.Equal(new[] { "save.dat" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Renaming a file over a pipe would destroy the pipe for whoever uses it. Through a link, the
    /// check has to judge what the link points to and not the link itself.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pipe_is_never_replaced_not_even_through_a_link(bool throughLink)
    {
        var pipe = MakeFifo("pipe");
        var path = pipe;
        if (throughLink)
        {
            path = Path.Combine(_dir, "save.dat");
            File.CreateSymbolicLink(path, pipe);
        }

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, [1, 2, 3], path + ".bak"));

        Assert.Contains("not a regular file", e.Message);
        Assert.Equal(FileKind.Kind.Other, FileKind.Of(pipe));
        // The refusal comes without side effects: no temporary file remains and no backup has been
        // made.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
        Assert.False(File.Exists(path + ".bak"));
    }

    [Fact]
    public void A_kept_target_follows_what_its_path_has_become_since_the_last_write()
    {
        var path = Path.Combine(_dir, "save.dat");
        // The same target object serves all three writes, so anything it remembers about the path
        // can go stale. Each write has to look at the path again.
        var target = new AtomicFileTarget(path, path + ".bak");
        target.Write([1]);
        var pipe = MakeFifo("pipe");
        File.Delete(path);
        File.CreateSymbolicLink(path, pipe);

        Assert.Contains("not a regular file", Assert.Throws<IOException>(() => target.Write([2])).Message);

        var elsewhere = Path.Combine(_dir, "elsewhere.dat");
        File.WriteAllBytes(elsewhere, [3]);
        File.Delete(path);
        File.CreateSymbolicLink(path, elsewhere);
        // This write goes through the link: "elsewhere.dat" gets the new byte, the backup gets
        // that file's old 3, and the path itself is still a link afterwards.
        target.Write([4]);
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(elsewhere));
        Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(path + ".bak"));
        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Equal(FileKind.Kind.Other, FileKind.Of(pipe));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Stale_temporary_files_of_dead_processes_go_and_those_of_this_process_stay()
    {
        var target = Path.Combine(_dir, "save.dat");
        // The number in the name is a process id. This one is above the highest id Linux hands
        // out, so no running process can own the file.
        var dead = Path.Combine(_dir, ".save.dat.999999999.tmp");
        var deadBackup = Path.Combine(_dir, ".save.dat.bak.999999999.tmp");
        var mine = AtomicFile.TempPath(target);
        // Also from a dead process, but it belongs to another target. Cleaning must stay with the
        // names it is given.
        var other = Path.Combine(_dir, ".other.dat.999999999.tmp");
        foreach (var f in new[] { dead, deadBackup, mine, other }) File.WriteAllText(f, "x");

        Assert.Equal(2, AtomicFile.RemoveStaleTemps(target, target + ".bak"));
        Assert.Equal(new[] { false, false, true, true }, new[] { dead, deadBackup, mine, other }.Select(File.Exists));
        // The second run finds nothing more, so the result counts files removed and not files
        // seen.
        Assert.Equal(0, AtomicFile.RemoveStaleTemps(target, target + ".bak"));
    }

    [Fact]
    public void Files_moved_aside_at_the_same_second_get_numbered_names_past_files_and_folders_already_there()
    {
        // A fixed time makes both moves ask for the same name, which forces the numbering.
        var now = new DateTime(2026, 1, 2, 3, 4, 5);
        var file = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(file, "a");
        Assert.Equal(file + ".unreadable-20260102-030405", AtomicFile.MoveAside(file, now));
        // A folder occupies the name ending in -1, so the second move has to go on to -2. Checking
        // for files alone would miss it.
        Directory.CreateDirectory(file + ".unreadable-20260102-030405-1");
        File.WriteAllText(file, "b");
        Assert.Equal(file + ".unreadable-20260102-030405-2", AtomicFile.MoveAside(file, now));
        Assert.Equal("b", File.ReadAllText(file + ".unreadable-20260102-030405-2"));
        // The file has already been moved, and a missing file gives null, not an exception.
        Assert.Null(AtomicFile.MoveAside(file, now));
    }

    public delegate void WriteWhole(string file, ReadOnlySpan<byte> bytes);
    /// <summary>
    /// Needs its own delegate type because Func cannot express a ref parameter, through which the
    /// reader swaps in a larger buffer.
    /// </summary>
    public delegate int ReadWhole(string file, ref byte[] buffer);

    /// <summary>
    /// The cases are plain names and the test picks the matching methods, so both implementations
    /// must meet the same expectations.
    /// </summary>
    public static TheoryData<string> WholeFileWays => new() { "system calls", "file handles" };

    [Theory, MemberData(nameof(WholeFileWays))]
    public void A_whole_file_is_written_over_a_longer_one_renamed_over_another_and_read_back_into_a_kept_buffer(string way)
    {
        WriteWhole write = way == "system calls" ? WholeFile.Linux.WriteFlushed : WholeFile.Portable.WriteFlushed;
        ReadWhole read = way == "system calls" ? WholeFile.Linux.ReadAll : WholeFile.Portable.ReadAll;
        Action<string, string> replace = way == "system calls" ? WholeFile.Linux.Replace : WholeFile.Portable.Replace;
        var file = Path.Combine(_dir, "save.dat");
        var temp = Path.Combine(_dir, "save.tmp");
        File.WriteAllBytes(file, [9]);
        // Longer than the 700 bytes written next. If the write did not cut the file down, the read
        // would return 5000 bytes.
        File.WriteAllBytes(temp, new byte[5000]);
        var bytes = Enumerable.Range(0, 700).Select(i => (byte)(i * 7 + 1)).ToArray();

        write(temp, bytes);
        replace(temp, file);
        Assert.False(File.Exists(temp));
        // Too small on purpose: the first read must replace it with a larger array, and the second
        // must reuse that array. The array may exceed the content, so the comparison stops at the
        // returned length.
        var buffer = new byte[10];
        int length = read(file, ref buffer);
        var grown = buffer;
        int again = read(file, ref buffer);

        Assert.Equal(bytes, buffer[..length]);
        Assert.Equal(700, again);
        Assert.Same(grown, buffer);
        var missing = Path.Combine(_dir, "missing", "save.dat");
        Assert.Contains(missing, Assert.ThrowsAny<IOException>(() => write(missing, bytes)).Message);
        // On Linux, opening /dev/full works but writing to it fails as if the disk were full,
        // which reaches the error path after the open.
        Assert.Contains("No space left on device", Assert.ThrowsAny<IOException>(() => write("/dev/full", bytes)).Message);
        // A failed write closes what it opened (other tests open files meanwhile: the margin is wide).
        int open = Directory.GetFiles("/proc/self/fd").Length;
        // One handle leaked per failure would add 300 open files, well over the allowed 100. There
        // is no real lower bound, because other tests may close files meanwhile.
        for (int i = 0; i < 300; i++) Assert.ThrowsAny<IOException>(() => write("/dev/full", bytes));
        Assert.InRange(Directory.GetFiles("/proc/self/fd").Length - open, int.MinValue, 100);
    }

    private string MakeFifo(string name)
    {
        var pipe = Path.Combine(_dir, name);
        // Runs the mkfifo tool to create the pipe. The path goes in as a separate argument, so it
        // needs no quoting.
        using var mk = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [pipe]) { UseShellExecute = false })!;
        mk.WaitForExit();
        // Stops here if no pipe was made, so that a setup problem is not mistaken for a failure of
        // the code under test.
        Assert.Equal(0, mk.ExitCode);
        return pipe;
    }
}
