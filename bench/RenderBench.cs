using System.Diagnostics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Bench;

/// <summary>
/// Frames per second of the window drawing a busy run (<see cref="RenderBenchScene"/>) at 540 x 960, beside the same
/// geometry drawn by a bare raylib loop with one draw per part and no scene, measured in the same run.
/// Needs a display: run under xvfb-run for Mesa's software renderer.
/// </summary>
public static class RenderBench
{
    public const int Warmup = 60;

    /// <summary>Counts frames at the end of the updates and times the measured ones.</summary>
    private sealed class FrameProbe : Component
    {
        public int Frames;
        public int Measured = 600;
        public double Seconds;
        public long Bytes;
        private readonly Stopwatch _clock = new();
        private long _bytesAtStart;

        protected override void LateUpdate()
        {
            Frames++;
            if (Frames == Warmup)
            {
                _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                _clock.Restart();
            }
            else if (Frames == Warmup + Measured)
            {
                Seconds = _clock.Elapsed.TotalSeconds;
                Bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
            }
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length >= 2 && args[0] == "--frames" && int.TryParse(args[1], out int n) && n > 0 ? n : 600;
        var problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Log.Sink = Log.Silent;
        var dir = Path.Combine(Path.GetTempPath(), "trellan-render-bench-" + Environment.ProcessId);
        FrameProbe? probe = null;
        var host = new DesktopHost(new DesktopOptions
        {
            Width = 540, Height = 960, Frames = Warmup + frames, FixedStep = true, DefaultFrameRate = 0, DataDir = dir,
            Title = "Trellan render benchmark",
        });
        int code = host.Run(services =>
        {
            var scene = new Scene(services, 1);
            RenderBenchScene.Build(scene);
            probe = scene.CreateObject("Probe").AddComponent<FrameProbe>();
            probe.Measured = frames;
            return scene;
        });
        if (code != 0 || probe == null || probe.Seconds <= 0) return code == 0 ? 1 : code;
        double fps = frames / probe.Seconds;

        var bare = RenderBareLoop.Run(frames, Warmup);
        Console.WriteLine($"render.fps: {fps:F1} fps");
        Console.WriteLine($"render.bare_fps: {bare.Fps:F1} fps");
        Console.WriteLine($"render.ratio: {fps / bare.Fps:F2} x");
        Console.WriteLine($"render.frame_time: {1000.0 / fps:F2} ms");
        Console.WriteLine($"render.bare_draws: {bare.Draws} draws/frame");
        Console.WriteLine($"render.allocated: {probe.Bytes / (double)frames:F0} bytes/frame");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
