using System.Runtime.CompilerServices;
using Trellan.Platform;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// Hands a <see cref="DataManager"/>'s fields from the game thread to the background writer. The game thread copies
/// them into a kept <see cref="SaveSnapshot"/> and publishes it; the writer fills the record, encodes it and replaces
/// the file (see <see cref="SaveRecordWriter"/>). The game thread never waits for the writer nor wakes it: the
/// snapshots change hands by atomic exchanges (three of them take turns: the one being filled, the newest published,
/// the one being written), and a write is
/// posted to the writer (see <see cref="BackgroundFileWriter.Post"/>) only when none is posted or running. A write
/// that finds a newer snapshot when it is done writes that one too, so saves that come faster than the disk takes
/// them are coalesced to the newest.
/// </summary>
internal sealed class SaveHandoff
{
    private const int IndexBits = 3, Fresh = 4;

    private readonly SaveSnapshot[] _snapshots = [new(), new(), new()];
    // The game thread's snapshot, and the writer's; both indexes into _snapshots.
    private int _filling, _writing = 1;
    // The published snapshot's index, with Fresh set while the writer has not taken it.
    private int _published = 2;
    // 1 from the moment a write is queued until the write has nothing more to take.
    private int _active;
    private readonly Action _write;
    // Used by the writing thread, and by the game thread's dry run before any write.
    private readonly SaveRecordWriter _writer = new();

    public SaveHandoff() => _write = WriteLatest;

    /// <summary>
    /// Snapshots <paramref name="data"/> for <paramref name="file"/> and has <paramref name="files"/> write it (with
    /// none, only the snapshot is taken: a dry run).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Offer(DataManager data, string file, BackgroundFileWriter? files)
    {
        _snapshots[_filling].Take(data, file);
        if (files == null) return;
        _filling = Interlocked.Exchange(ref _published, _filling | Fresh) & IndexBits;
        if (Interlocked.CompareExchange(ref _active, 1, 0) == 0) files.Post(file, _write);
    }

    /// <summary>
    /// Runs the steps of a save once without writing, before the first save: the snapshots' arrays reach the live
    /// lists' sizes and the code of the copy, the record and the encoder is compiled, so the first save of a process
    /// costs the game thread what later ones do.
    /// </summary>
    public void Warm(DataManager data, string file)
    {
        if (Volatile.Read(ref _active) != 0) return;
        _snapshots[_writing].Take(data, file);
        _snapshots[Volatile.Read(ref _published) & IndexBits].Take(data, file);
        Offer(data, file, null);
        _writer.Warm(_snapshots[_filling]);
    }

    private void WriteLatest()
    {
        try
        {
            while (true)
            {
                if ((Volatile.Read(ref _published) & Fresh) != 0)
                {
                    _writing = Interlocked.Exchange(ref _published, _writing) & IndexBits;
                    _writer.Write(_snapshots[_writing]);
                    continue;
                }
                Interlocked.Exchange(ref _active, 0);
                // A save published between the look above and the line before found a write still active and left
                // it to this one; whoever wins it back writes it.
                if ((Volatile.Read(ref _published) & Fresh) == 0 || Interlocked.CompareExchange(ref _active, 1, 0) != 0) return;
            }
        }
        catch
        {
            // The writer logs what was thrown; the next save queues a write again.
            Interlocked.Exchange(ref _active, 0);
            throw;
        }
    }
}
