/*
 * Runs the whole program in-process against data directories prepared to be unusable in some way.
 * Arrange builds the situation on disk for a named case and returns the arguments, the expected
 * exit code, the expected line and a check for afterwards. The single test method runs that case,
 * gathers lines from both the log and the error writer, and compares them. Log is shared by the
 * process, so its sink and handler are put back after each run. The folder and any lock taken by
 * Arrange live until Dispose.
 */
using System.Diagnostics;
using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Desktop;

/// <summary>
/// The program on data directories and files it cannot use as they are. Each case ends in one clear line:
/// refused up front with exit 2 (1 for "save show"), or a run that goes on without losing what is on disk.
/// The game runs in-process, headless, for a few frames.
/// </summary>
[Collection("Scene")]
public sealed class DataDirectoryEdgeTests : IDisposable
{
    /// <summary>
    /// Far above the highest process id Linux hands out, so no running process can own a temporary
    /// file with this number.
    /// </summary>
    private const int DeadPid = 999_999_999;
    private readonly string _root = Directory.CreateTempSubdirectory("trellan-edges-").FullName;

    /// <summary>
    /// Kept in a field because the lock must outlive Arrange and still be held while the program
    /// runs.
    /// </summary>
    private FolderLock? _otherGame;

    public void Dispose()
    {
        // The lock goes first, as its file lies inside the folder deleted next.
        _otherGame?.Dispose();
        Directory.Delete(_root, true);
    }

    private string Data => Path.Combine(_root, "data");
    private string SaveFolder => Path.Combine(Data, "GD");
    private string SaveFile => Path.Combine(SaveFolder, "Trellan.dat");
    private string Prefs => Path.Combine(Data, "preferences.json");

    /// <summary>A case: what it sets up and runs, the exit code, the one line it gives, and what must hold afterwards.</summary>
    private sealed record Case(string[] Args, int Code, string Line, Action? After = null, string? AlsoOnce = null);

    /// <summary>
    /// Only names are listed, so each case shows up separately in the test results and is arranged
    /// only when it runs. A name must match a label in Arrange exactly, or the default branch
    /// throws.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "empty data directory", "data directory is a file", "data directory under a file", "data directory cannot be made", "save folder is a file", "save folder is a pipe", "data directory in use", "bot on a data directory in use",
        "save show on a file", "save show with no save", "save is a pipe", "save is a directory", "save is a device",
        "preferences are a pipe", "preferences are a directory", "read-only data directory", "interrupted save left its temporary files",
    };

    private Case Arrange(string name)
    {
        // Arguments for the cases where the game is expected to start and carry on: five frames
        // without a window, then exit code 0.
        var play = new[] { "--headless", "--frames", "5", "--seed", "1", "--data-dir", Data };
        switch (name)
        {
            // No --headless: a window would open if the check came too late.
            case "empty data directory": return new(["--data-dir", "", "--frames", "1"], 2, "--data-dir needs a folder");
            case "data directory is a file":
                File.WriteAllText(Data, "x");
                return new(["--data-dir", Data, "--frames", "1"], 2, "is a file, not a folder");
            case "data directory under a file":
                File.WriteAllText(Data, "x");
                return new(["--data-dir", Path.Combine(Data, "sub"), "--frames", "1"], 2, $"cannot be made: {Data} is a file");
            case "data directory cannot be made":
                // The kernel lets nobody create folders under /proc, not even root, so this fails
                // whoever runs the tests.
                return new(["--data-dir", "/proc/trellan-no-such-dir/data", "--frames", "1"], 2, "cannot be made");
            case "save folder is a file":
                Directory.CreateDirectory(Data);
                File.WriteAllText(SaveFolder, "x");
                return new(["--data-dir", Data, "--frames", "1"], 2, $"the save folder {SaveFolder} is a file, not a folder",
                    () => Assert.Equal("x", File.ReadAllText(SaveFolder)));
            case "save folder is a pipe":
                Directory.CreateDirectory(Data);
                MakeFifo(SaveFolder);
                return new(["--data-dir", Data, "--frames", "1"], 2, $"the save folder {SaveFolder} is not a folder");
            case "data directory in use":
            {
                // Another game's lock, as this process holds it: a second open of the lock file conflicts like another process.
                Directory.CreateDirectory(Data);
                _otherGame = FolderLock.TryTake(Path.Combine(Data, DataDirectoryCheck.LockFileName), out _);
                // The lock is held by the test process itself, so the process id in the message
                // must be this one.
                return new(["--data-dir", Data, "--frames", "1"], 2, $"the data directory {Data} is in use by another running game (process {Environment.ProcessId})");
            }
            case "bot on a data directory in use":
                Directory.CreateDirectory(Data);
                _otherGame = FolderLock.TryTake(Path.Combine(Data, DataDirectoryCheck.LockFileName), out _);
                return new(["bot", "--levels", "1", "--data-dir", Data], 2, $"the data directory {Data} is in use by another running game");
            case "save show on a file":
                File.WriteAllText(Data, "x");
                return new(["save", "show", "--data-dir", Data], 1, "is a file, not a folder");
            case "save show with no save":
                return new(["save", "show", "--data-dir", Data], 1, "There is no save file at");
            case "save is a pipe":
                Directory.CreateDirectory(SaveFolder);
                MakeFifo(SaveFile);
                // The run must replace the pipe with a real save: ReadFile reports Loaded only if
                // a readable file now stands there.
                return new(play, 0, "not a regular file", () => Assert.Equal(SaveReadStatus.Loaded, SaveLoadManager.ReadFile(SaveFile).Status));
            case "save is a directory":
                // Creates a directory at the path of the save file itself, not just its parent.
                Directory.CreateDirectory(SaveFile);
                return new(play, 0, "is a directory", () => Assert.Equal(SaveReadStatus.Loaded, SaveLoadManager.ReadFile(SaveFile).Status));
            case "save is a device":
                Directory.CreateDirectory(SaveFolder);
                File.CreateSymbolicLink(SaveFile, DeviceNode());
                return new(play, 0, "not a regular file", () => Assert.Equal(SaveReadStatus.Loaded, SaveLoadManager.ReadFile(SaveFile).Status));
            case "preferences are a pipe":
                Directory.CreateDirectory(Data);
                MakeFifo(Prefs);
                // Preferences are checked only for being a regular file again; their content is
                // not read.
                return new(play, 0, "not a regular file", () => Assert.True(FileKind.IsRegular(Prefs)));
            case "preferences are a directory":
                Directory.CreateDirectory(Prefs);
                return new(play, 0, "is a directory", () => Assert.True(FileKind.IsRegular(Prefs)));
            case "read-only data directory":
            {
                // Root may write anywhere, so the folder is made unwritable for this process the other way: every
                // temporary file a save goes through is taken by a directory.
                Directory.CreateDirectory(SaveFolder);
                SaveLoadManager.WriteFile(SaveFile, new GameData { Coins = 100_000, UnlockedPlayers = new(), GridData = new() });
                // Taken after a good save and before the temporary paths are blocked, so any write
                // that gets through shows up as a difference.
                var before = File.ReadAllBytes(SaveFile);
                // A file cannot be written where a directory stands, and this holds for root too.
                // The game runs in this process, so a temporary name carrying the process id comes
                // out the same here as in the run.
                Directory.CreateDirectory(AtomicFile.TempPath(SaveFile));
                Directory.CreateDirectory(AtomicFile.TempPath(Prefs));
                var script = Path.Combine(_root, "buy.txt");
                // Three clicks give the game several occasions to save, yet the test accepts the
                // failure message only once.
                File.WriteAllText(script, "wait 5\nclick BuyButton\nwait 2\nclick BuyButton\nwait 2\nclick BuyButton\nwait 2\n");
                return new(["--headless", "--seed", "1", "--script", script, "--data-dir", Data], 0, "Could not save the game",
                    () => Assert.Equal(before, File.ReadAllBytes(SaveFile)), AlsoOnce: "Could not write preferences");
            }
            case "interrupted save left its temporary files":
            {
                Directory.CreateDirectory(SaveFolder);
                // The names follow the pattern of a save and its backup, each with the id of the
                // process that wrote it. As that process is not running, the next start must clear
                // them away.
                var temps = new[] { $".Trellan.dat.{DeadPid}.tmp", $".Trellan.dat.bak.{DeadPid}.tmp" }.Select(n => Path.Combine(SaveFolder, n)).ToArray();
                foreach (var t in temps) File.WriteAllBytes(t, [1, 2, 3]);
                // The empty line means the clean-up must happen without any warning.
                return new(play, 0, "", () => Assert.All(temps, t => Assert.False(File.Exists(t), t)));
            }
            default: throw new ArgumentException(name);
        }
    }

    [Theory, MemberData(nameof(Cases))]
    public async Task Each_edge_gives_one_clear_line_and_keeps_what_is_on_disk(string name)
    {
        var c = Arrange(name);
        var lines = new List<string>();
        void OnLine(LogLevel level, string text)
        {
            // Log is shared by the process, so only lines that name this test's own folder count,
            // and Info is left out. The lock is needed because the handler can be called from
            // another thread than the test's.
            if (level != LogLevel.Info && text.Contains(_root, StringComparison.Ordinal)) lock (lines) lines.Add(text);
        }
        var output = new StringWriter();
        var error = new StringWriter();
        var sink = Log.Sink;
        // Silences normal log output while OnLine still receives the lines. Both changes are
        // undone in the finally block, or later tests would run with them.
        Log.Sink = Log.Silent;
        Log.Line += OnLine;
        int code;
        try
        {
            // A pipe opened for reading would block for ever: the run must end.
            var run = Task.Run(() => Program.Run(c.Args, output, error));
            // WhenAny returns whichever task ends first, so a hang fails the test after 60 seconds
            // instead of stalling the suite. Awaiting run afterwards yields the exit code or
            // rethrows its exception.
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, $"{name}: the program did not finish");
            code = await run;
        }
        finally
        {
            Log.Line -= OnLine;
            Log.Sink = sink;
        }
        // Lines written straight to the error writer join the logged ones. No lock is taken here,
        // as the handler is detached and the run is over. Lines starting with "Read " are not
        // counted.
        foreach (var l in error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!l.StartsWith("Read ", StringComparison.Ordinal)) lines.Add(l);

        Assert.True(c.Code == code, $"{name}: exit code {code}, lines: {string.Join(" | ", lines)}");
        // The second message is checked and then removed, so that what remains can be held to
        // exactly one line. Without the removal, the read-only case would fail with two.
        if (c.AlsoOnce != null) Assert.Single(lines, l => l.Contains(c.AlsoOnce, StringComparison.Ordinal));
        lines.RemoveAll(l => c.AlsoOnce != null && l.Contains(c.AlsoOnce, StringComparison.Ordinal));
        if (c.Line.Length == 0) Assert.Empty(lines);
        else Assert.Contains(c.Line, Assert.Single(lines));
        // Runs last, when the program has ended and the disk holds its final state.
        c.After?.Invoke();
    }

    // A device of the test's own where it may make one (root), so no fault can touch the machine's /dev/zero;
    // elsewhere /dev/zero, which such a process cannot replace anyway.
    private string DeviceNode()
    {
        var node = Path.Combine(_root, "zero-device");
        // Making a device node needs root. For anyone else mknod exits with an error and the
        // fallback below is used.
        using var p = Process.Start(new ProcessStartInfo("mknod", [node, "c", "1", "5"]) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0 ? node : "/dev/zero";
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        // The pipe has to exist before the program starts, so the helper process is waited for and
        // its exit code checked.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
