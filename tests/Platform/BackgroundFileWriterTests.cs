/*
 * Exercises the background writer first alone and then beneath the game's save path. The early
 * tests feed it delegates that record what ran, and hold its thread on a gate so that the queue
 * can be inspected while a write is known to be running. The save tests use a SaveTestPlace and
 * read the file back from disk. Because writes run on another thread, each test drains, stops or
 * waits on an event before it asserts a result.
 */
using Trellan.Platform;
using Trellan.Tests.Engine;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

namespace Trellan.Tests.Platform;

/// <summary>The one background writer: newest content per file, in order, drained on demand; failures reported once and retried.</summary>
[Collection("Scene")]
public sealed class BackgroundFileWriterTests
{
    [Fact]
    public void Writes_that_come_while_one_runs_are_coalesced_to_the_newest_and_run_in_order()
    {
        var writer = new BackgroundFileWriter();
        using var gate = new ManualResetEventSlim(false);
        using var started = new ManualResetEventSlim(false);
        var ran = new List<string>();
        // The first write parks on the gate, which keeps the thread occupied while the later ones
        // pile up behind it.
        writer.Enqueue("a", () => { started.Set(); gate.Wait(); lock (ran) ran.Add("a1"); });
        // Without this wait "a1" might still be queued when the next "a" arrives; it would then be
        // replaced and never run.
        Assert.True(started.Wait(TimeSpan.FromSeconds(5)));
        Assert.True(writer.Busy, "busy while a write runs with nothing queued");
        for (int i = 2; i <= 9; i++)
        {
            // A copy per turn, since the lambda would otherwise capture the shared loop variable
            // and read its value only when the write runs.
            int n = i;
            writer.Enqueue("a", () => { lock (ran) ran.Add("a" + n); });
        }
        writer.Enqueue("b", () => { lock (ran) ran.Add("b1"); });
        Assert.True(writer.Busy);
        gate.Set();
        writer.Drain();

        Assert.False(writer.Busy);
        // a1 was already running and so could not be replaced. Of a2 to a9, queued under one key,
        // just the last survives, and b1 follows because its key was queued later.
        Assert.Equal(new[] { "a1", "a9", "b1" }, ran);
    }

    [Fact]
    public void Writes_run_on_one_long_lived_thread_of_the_writer_started_before_the_first_write()
    {
        var writer = new BackgroundFileWriter();
        writer.Start();
        var threads = new List<Thread>();
        for (int i = 0; i < 3; i++)
        {
            writer.Enqueue("a", () => { lock (threads) threads.Add(Thread.CurrentThread); });
            writer.Drain();
            // Leaves the writer idle between writes, so a thread that ended when its queue was
            // empty would show up as a different one in the list.
            Thread.Sleep(20);
        }
        Assert.Equal(3, threads.Count);
        Assert.All(threads, t => Assert.Same(threads[0], t));
        Assert.False(threads[0].IsThreadPoolThread);
        Assert.True(threads[0].IsBackground, "the writer must not keep a quitting process alive");
        Assert.NotSame(Thread.CurrentThread, threads[0]);

        // Stopped (the scene is disposed), it finishes what is queued; a later write starts it again.
        bool late = false;
        writer.Enqueue("b", () => { Thread.Sleep(50); late = true; });
        writer.Stop();
        // The write sleeps 50 ms, so the flag is set here only if Stop waited for queued work; the
        // thread being dead afterwards shows that Stop also waited for its end.
        Assert.True(late);
        Assert.False(threads[0].IsAlive);
        bool again = false;
        writer.Enqueue("c", () => again = true);
        writer.Drain();
        Assert.True(again);
        writer.Stop();
    }

    [Fact]
    public void A_write_that_throws_is_logged_and_the_writer_goes_on()
    {
        var writer = new BackgroundFileWriter();
        var errors = new List<string>();
        // Filters on the message because Log.Line is static and may carry lines from elsewhere.
        // The finally block unsubscribes, or this handler would outlive the test.
        void OnLine(LogLevel level, string text) { if (level == LogLevel.Error && text.Contains("boom", StringComparison.Ordinal)) lock (errors) errors.Add(text); }
        Log.Line += OnLine;
        try
        {
            bool second = false;
            writer.Enqueue("a", () => throw new InvalidOperationException("boom"));
            writer.Drain();
            // Uses the same key as the failed write, so a failure must not leave that key blocked.
            writer.Enqueue("a", () => second = true);
            writer.Drain();
            Assert.True(second);
            Assert.Single(errors);
        }
        finally { Log.Line -= OnLine; }
    }

    [Fact]
    public void A_failed_save_is_reported_once_keeps_the_file_and_the_next_save_after_the_cause_is_gone_writes_it()
    {
        using var place = new SaveTestPlace();
        var data = place.Launch(d => d.Coins = 1);
        data.SaveData();
        var before = File.ReadAllBytes(place.SaveFile);
        // A directory standing at the temporary path makes it impossible to create the temporary
        // file there, so each save fails before the real file is touched.
        var blocker = AtomicFile.TempPath(place.SaveFile);
        Directory.CreateDirectory(blocker);

        for (int i = 2; i <= 5; i++)
        {
            data.Coins = i;
            data.SaveData();
            _ = place.SaveFile; // drains
        }
        Assert.Equal(before, File.ReadAllBytes(place.SaveFile));
        // Four saves failed, for coins 2 to 5, yet one warning is expected.
        Assert.Single(place.Warnings, w => w.Contains("Could not save", StringComparison.Ordinal));

        Directory.Delete(blocker);
        data.Coins = 6;
        data.SaveData();
        Assert.Equal(6, SaveLoadManager.ReadFile(place.SaveFile).Data!.Coins);
    }

    [Fact]
    public void Quitting_waits_until_the_save_is_on_disk()
    {
        using var place = new SaveTestPlace();
        var data = place.Launch();
        using var gate = new ManualResetEventSlim(false);
        var services = place.Scene!.Services;
        // Holds the writer so that the save made by quitting has to queue behind it. The
        // five-second limit frees the thread even if an assertion fails before the gate is set.
        services.Files.Enqueue("hold", () => gate.Wait(TimeSpan.FromSeconds(5)));
        data.Coins = 42;
        var quit = new Thread(() => ApplicationEvents.Quit(place.Scene!));
        quit.Start();
        // Join returning false means the quitting thread is still running after 100 ms.
        Assert.False(quit.Join(100), "quitting returned while the writer was still busy");
        gate.Set();
        Assert.True(quit.Join(TimeSpan.FromSeconds(5)));
        // The path is put together by hand because reading place.SaveFile drains the writer, which
        // would hide a Quit that returned too early.
        Assert.Equal(42, SaveLoadManager.ReadFile(Path.Combine(place.SaveFolder, "Trellan.dat")).Data!.Coins);
    }

    [Fact]
    public void A_posted_write_runs_soon_without_a_wake_coalesces_with_the_queued_ones_and_a_stop_finishes_it()
    {
        var writer = new BackgroundFileWriter();
        writer.Start();
        using var ran = new ManualResetEventSlim(false);
        writer.Post("a", ran.Set);
        // Nobody drains or wakes the writer: it finds the write by itself.
        Assert.True(ran.Wait(TimeSpan.FromSeconds(5)), "a posted write never ran");

        using var gate = new ManualResetEventSlim(false);
        var log = new List<string>();
        // Occupies the thread so that the next three writes are all still queued when Stop is
        // called.
        writer.Enqueue("hold", () => gate.Wait(TimeSpan.FromSeconds(5)));
        writer.Enqueue("b", () => { lock (log) log.Add("b queued"); });
        writer.Post("b", () => { lock (log) log.Add("b posted"); });
        writer.Post("c", () => { lock (log) log.Add("c posted"); });
        Assert.True(writer.Busy);
        gate.Set();
        writer.Stop();

        // The posted "b" replaced the enqueued one under the same key, so both ways of queueing
        // share one set of pending writes. Stop returned only after both remaining writes had run.
        Assert.Equal(new[] { "b posted", "c posted" }, log);
        Assert.False(writer.Busy);
    }
}
