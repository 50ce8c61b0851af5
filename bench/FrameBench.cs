/*
 * Measures the time and memory one scene frame takes without drawing. Run fills a scene through
 * Populate, steps it past its start-up, then times a long stretch and divides by the frame count.
 * Each Spinner turns its object and adds trigger entries to the shared Contacts, which Run prints
 * last.
 */
using System.Diagnostics;
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Bench;

/// <summary>Cost of one headless frame with 500 active objects, 200 trigger colliders and 300 running tweens.</summary>
public static class FrameBench
{
    /// <summary>
    /// Static so that all Spinners share it; the warm-up frames count too, as nothing resets it
    /// before the timing.
    /// </summary>
    private static int Contacts;

    private sealed class Spinner : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Contacts++;

        public float Speed = 30f;
        protected override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0), Space.Self);
    }

    public static int Run(string[] args)
    {
        Log.Sink = Log.Silent;
        var dir = Path.Combine(Path.GetTempPath(), "trellan-bench-" + Environment.ProcessId);
        using var scene = new Scene(PlatformServices.Headless(dir), 1);
        Populate(scene);
        var host = new HeadlessHost(scene);
        // Warm-up, so that first-call compilation and early allocations fall before the baselines
        // below.
        host.Step(300);

        const int frames = 2000;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Console.WriteLine($"frame.time: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us");
        Console.WriteLine($"frame.allocated: {bytes / (double)frames:F1} bytes/frame");
        Console.WriteLine($"frame.objects: {CountObjects(scene)} objects");
        Console.WriteLine($"frame.trigger_pairs_seen: {Contacts} contacts");
        return 0;
    }

    internal static void Populate(Scene scene)
    {
        for (int i = 0; i < 500; i++)
        {
            var o = scene.CreateObject("obj" + i);
            // Twenty to a row, one unit apart: object 45 stands at x 5, z 2.
            o.Transform.Position = new Vector3(i % 20, 0, i / 20);
            o.AddComponent<Spinner>();
            if (i < 200)
            {
                // Half the colliders are triggers, half are kinematic movers passing through them.
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = i % 2 == 0;
                if (i % 2 == 1) o.AddComponent<Rigidbody>().IsKinematic = true;
            }
            if (i < 300)
            {
                // Endless loops keep the tweens running through the timed frames. Object 8 moves
                // to height 3 in 0.6 s.
                o.Transform.LocalMoveYTo(1f + i % 3, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            }
        }
    }

    private static int CountObjects(Scene scene)
    {
        // Counts each root plus its ChildCount and walks no deeper.
        int n = 0;
        foreach (var r in scene.Roots) n += 1 + r.Transform.ChildCount;
        return n;
    }
}
