namespace Trellan.Platform;

/// <summary>
/// Runs file writes off the game thread, one at a time and in the order they were asked for. A write asked
/// for while an earlier one for the same key still waits replaces it (only the newest content matters), so
/// saves that come faster than the disk takes them are coalesced. <see cref="Drain"/> waits until everything
/// asked for so far is on disk; hosts call it before they quit and where they read the files back.
/// </summary>
public sealed class BackgroundFileWriter
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Action> _pending = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();
    private bool _running;

    /// <summary>Writes run on the calling thread (no worker): for tools that write once and exit.</summary>
    public bool Synchronous { get; init; }

    /// <summary>Writes waiting or running now.</summary>
    public bool Busy { get { lock (_gate) return _running || _order.Count > 0; } }

    /// <summary>
    /// Queues <paramref name="write"/> under <paramref name="key"/> (usually the path), replacing a write for the
    /// same key that has not started. <paramref name="write"/> reports its own failures; anything it throws is
    /// logged as an error.
    /// </summary>
    public void Enqueue(string key, Action write)
    {
        if (Synchronous)
        {
            Run(write);
            return;
        }
        lock (_gate)
        {
            if (!_pending.ContainsKey(key)) _order.Enqueue(key);
            _pending[key] = write;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Work(), this, preferLocal: false);
    }

    /// <summary>Blocks until every write queued so far has finished.</summary>
    public void Drain()
    {
        lock (_gate)
            while (_running) Monitor.Wait(_gate);
    }

    private void Work()
    {
        while (true)
        {
            Action write;
            lock (_gate)
            {
                if (_order.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                var key = _order.Dequeue();
                write = _pending[key];
                _pending.Remove(key);
            }
            Run(write);
        }
    }

    private static void Run(Action write)
    {
        try { write(); }
        catch (Exception e) { Log.Error($"A background file write failed: {e.Message}"); }
    }
}
