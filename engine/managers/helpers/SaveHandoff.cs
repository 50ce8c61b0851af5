using System.Runtime.CompilerServices;
using Trellan.Platform;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// Hands a <see cref="DataManager"/>'s fields from the game thread to the background writer. The game thread only
/// copies them into a kept <see cref="SaveSnapshot"/> and queues the one write delegate; the writer builds the record,
/// encodes it and replaces the file. Saves that come faster than the writer takes them are coalesced: the write
/// takes the newest snapshot, and a write that finds none newer than the last it took does nothing.
/// </summary>
internal sealed class SaveHandoff
{
    private readonly object _gate = new();
    // The game thread fills _latest; the write swaps it with _taken (under the gate, so the two threads never share one).
    private SaveSnapshot _latest = new(), _taken = new();
    private bool _fresh;
    private readonly Action _write;

    public SaveHandoff() => _write = WriteLatest;

    /// <summary>
    /// Snapshots <paramref name="data"/> for <paramref name="file"/> and queues its write on <paramref name="files"/>
    /// (with none, only the snapshot is taken: a dry run).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Offer(DataManager data, string file, BackgroundFileWriter? files)
    {
        lock (_gate)
        {
            _latest.Take(data, file);
            if (files == null) return;
            _fresh = true;
        }
        files.Enqueue(file, _write);
    }

    /// <summary>
    /// Runs the steps of a save once without writing, before the first save: both snapshots' arrays reach the live
    /// lists' sizes and the code of the copy, the record and the encoder is compiled, so the first save of a process
    /// costs the game thread what later ones do.
    /// </summary>
    public void Warm(DataManager data, string file)
    {
        lock (_gate)
        {
            if (_fresh) return;
            _taken.Take(data, file);
        }
        Offer(data, file, null);
        lock (_gate) SaveLoadManager.WarmUpEncoder(_taken.ToRecord());
    }

    private void WriteLatest()
    {
        SaveSnapshot snapshot;
        lock (_gate)
        {
            if (!_fresh) return;
            (_latest, _taken) = (_taken, _latest);
            _fresh = false;
            snapshot = _taken;
        }
        SaveLoadManager.WriteRecord(snapshot.File, snapshot.ToRecord());
    }
}
