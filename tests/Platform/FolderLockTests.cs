using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>The advisory folder lock: one holder at a time, its process id readable by whoever finds it taken.</summary>
public sealed class FolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trellan-folderlock-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    private string LockFile => Path.Combine(_dir, "game.lock");

    [Fact]
    public void A_held_lock_refuses_a_second_taker_and_names_the_holder_until_it_is_released()
    {
        // flock locks belong to an open file, so a second open in this same process conflicts like another process.
        var first = FolderLock.TryTake(LockFile, out var none);
        Assert.NotNull(first);
        Assert.Null(none);
        var pid = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(pid, FolderLock.HolderOf(LockFile));

        Assert.Null(FolderLock.TryTake(LockFile, out var holder));
        Assert.Equal(pid, holder);

        first!.Dispose();
        // A process that other tests start at this moment holds a copy of every open file between its fork and
        // its exec, the lock's too, for a moment: the lock is free once that copy is gone.
        FolderLock? second = null;
        for (int attempt = 0; attempt < 200 && second == null; attempt++)
        {
            second = FolderLock.TryTake(LockFile, out holder);
            if (second == null) Thread.Sleep(10);
        }
        using var released = second;
        Assert.NotNull(second);
        Assert.Null(holder);
    }

    [Fact]
    public void A_stale_lock_file_blocks_nothing_and_gets_the_new_holders_id()
    {
        File.WriteAllText(LockFile, "999999999\nleft by a crashed game\n");
        using var taken = FolderLock.TryTake(LockFile, out var holder);
        Assert.NotNull(taken);
        Assert.Null(holder);
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), FolderLock.HolderOf(LockFile));
    }
}
