using System.Diagnostics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Bench;

/// <summary>Cost of one headless frame of the real scene: idle on the loadout screen, then during a run.</summary>
public static class RunBench
{
    public static int Run(string[] args)
    {
        Log.Sink = Log.Silent;
        var dir = Directory.CreateTempSubdirectory("trellan-run-bench-").FullName;
        try
        {
            using var scene = TrellanScene.Build(PlatformServices.Headless(dir), seed: 1);
            var script = new ScriptPlayer(InputScript.Parse("wait 30"), GameScriptHooks.Create());
            var host = new HeadlessHost(scene, script);
            host.Step(60);
            Measure("run.loadout", host, 600);
            script.Enqueue("click StartButton\nwait 90\ndrag 540 1500 900 1500 12");
            host.Step(200);
            Measure("run.running", host, 300);
            Console.WriteLine($"run.state_after: {TrellanScene.CurrentStateName()} state");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    private static void Measure(string name, HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name}.time: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us");
        Console.WriteLine($"{name}.allocated: {bytes / (double)frames:F0} bytes/frame");
    }
}
