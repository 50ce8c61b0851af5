namespace Trellan.Platform;

/// <summary>
/// Runs file writes off the game thread, one at a time and in the order they were asked for. A write asked
/// for while an earlier one for the same key still waits replaces it (only the newest content matters), so
/// saves that come faster than the disk takes them are coalesced. <see cref="Drain"/> waits until everything
/// asked for so far is on disk; hosts call it before they quit and where they read the files back.
/// </summary>
/// <remarks>
/// The writes run on a thread of the writer's own, started by <see cref="Start"/> (the scene starts it when it is
/// built) and parked between writes, so that asking for a write only queues it and wakes that thread: a shared
/// pool thread would have to be started on demand, and the game thread paid for that on the first save of a run.
/// The thread runs at a lower priority, so that on a busy machine it does not take the game thread's core, and the game
/// thread hands it its saves with <see cref="Post"/>, which does not wake it.
/// </remarks>
public sealed class BackgroundFileWriter
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Action> _pending = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();
    // Writes posted without the gate, taken into the queue by the writing thread.
    private readonly System.Collections.Concurrent.ConcurrentQueue<(string Key, Action Write)> _posted = new();
    private volatile Thread? _thread;
    private bool _running, _stopping;

    /// <summary>Writes run on the calling thread (no worker): for tools that write once and exit.</summary>
    public bool Synchronous { get; init; }

    /// <summary>Writes waiting or running now.</summary>
    public bool Busy { get { lock (_gate) return _running || _order.Count > 0 || !_posted.IsEmpty; } }

    /// <summary>
    /// What the writes have allocated so far, in bytes, each counted on the thread that ran it: the writer's own
    /// garbage, apart from what the rest of the process makes meanwhile.
    /// </summary>
    public long AllocatedBytes => Interlocked.Read(ref _allocatedBytes);
    private long _allocatedBytes;

    /// <summary>How long the parked writing thread sleeps before it looks for posted writes again.</summary>
    public static readonly TimeSpan PostPickUp = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Starts the writing thread when it is not running (a write asked for before this starts it too), and queues and
    /// posts one empty write so that the code of queueing a write is compiled now, not in the frame of the first save.
    /// </summary>
    public void Start()
    {
        if (Synchronous) return;
        lock (_gate) StartLocked();
        Enqueue(WarmUpKey, NoWrite);
        Post(WarmUpKey, NoWrite);
    }

    private const string WarmUpKey = "\0warm-up";
    private static readonly Action NoWrite = static () => { };

    /// <summary>Finishes the writes queued so far and ends the writing thread; a later write starts it again.</summary>
    public void Stop()
    {
        Thread? thread;
        lock (_gate)
        {
            thread = _thread;
            if (thread == null) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        thread.Join();
    }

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
            StartLocked();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// <see cref="Enqueue"/> for the game thread: queues <paramref name="write"/> without taking a lock or waking the
    /// writing thread, which finds it within <see cref="PostPickUp"/> (or at once when it is busy, or when something
    /// drains). On a busy machine, waking another thread can cost the waker milliseconds; this costs it nothing.
    /// </summary>
    public void Post(string key, Action write)
    {
        if (Synchronous || _thread == null)
        {
            Enqueue(key, write);
            return;
        }
        _posted.Enqueue((key, write));
    }

    /// <summary>Blocks until every write queued or posted so far has finished.</summary>
    public void Drain()
    {
        lock (_gate)
            while (_running || _order.Count > 0 || !_posted.IsEmpty)
            {
                if (_thread == null) StartLocked();
                Monitor.PulseAll(_gate);
                Monitor.Wait(_gate);
            }
    }

    private void StartLocked()
    {
        if (_thread != null) return;
        _stopping = false;
        _thread = new Thread(Work) { IsBackground = true, Name = "Trellan file writer" };
        _thread.Start();
    }

    private void Work()
    {
        WriterThreadPriority.LowerCurrentThread();
        while (true)
        {
            Action write;
            lock (_gate)
            {
                while (TakePosted() == 0 && _order.Count == 0)
                {
                    if (_running) { _running = false; Monitor.PulseAll(_gate); }
                    if (_stopping) { _thread = null; _stopping = false; Monitor.PulseAll(_gate); return; }
                    Monitor.Wait(_gate, PostPickUp);
                }
                _running = true;
                var key = _order.Dequeue();
                write = _pending[key];
                _pending.Remove(key);
            }
            Run(write);
        }
    }

    // Moves posted writes into the queue, under the gate; returns how many there were.
    private int TakePosted()
    {
        int taken = 0;
        while (_posted.TryDequeue(out var posted))
        {
            if (!_pending.ContainsKey(posted.Key)) _order.Enqueue(posted.Key);
            _pending[posted.Key] = posted.Write;
            taken++;
        }
        return taken;
    }

    private void Run(Action write)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        try { write(); }
        catch (Exception e) { Log.Error($"A background file write failed: {e.Message}"); }
        Interlocked.Add(ref _allocatedBytes, GC.GetAllocatedBytesForCurrentThread() - start);
    }
}
