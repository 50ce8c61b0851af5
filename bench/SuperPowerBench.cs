/*
 * Plays one scripted session through consecutive phases and prints the frame times and allocation
 * of each. The phases share one scene, host and script player, so their order matters: each
 * measurement starts from the state the steps before it left behind. Commands for the next phase
 * are enqueued between measurements, and the unmeasured steps let the game move on before timing
 * starts again.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Bench;

/// <summary>
/// Cost of a headless frame of the real scene while the super power runs, against run frames of the same run: plain
/// running, running with the six target enemies on the road, the slowed world without a finger, the drawing time with
/// the finger moving over the six enemies (one ray query a frame, a point added to the line), then the strike.
/// </summary>
public static class SuperPowerBench
{
    public static int Run(string[] args)
    {
        Log.Sink = Log.Silent;
        var dir = Directory.CreateTempSubdirectory("trellan-superpower-bench-").FullName;
        try
        {
            // Declared inside the try so that the scene is disposed before the finally block
            // deletes its data directory.
            using var scene = TrellanScene.Build(PlatformServices.Headless(dir), seed: 1);
            scene.Services.Prefs.SetInt(SuperPower.PpkTutorial, 1);
            var script = new ScriptPlayer(InputScript.Parse("wait 10\nclick StartButton"), GameScriptHooks.Create());
            var host = new HeadlessHost(scene, script);
            host.Step(150);
            Measure("superpower.running", host, 120);

            var power = GameManager.Instance.SuperPower!;
            for (int i = 0; i < 20; i++) power.Increase();
            host.Step(62);
            var enemies = PlaceEnemies();
            Measure("superpower.running_six_enemies", host, 20);
            script.Enqueue("click SuperPowerButton");
            host.Step(3);
            Measure("superpower.slowed_no_finger", host, 40);
            // The sweep yields a press, 148 moves and a release, 150 commands to match the 150
            // frames measured next.
            script.Enqueue(Sweep(scene, enemies, 150));
            Measure("superpower.drawing_finger", host, 150);
            host.Step(50);
            Measure("superpower.strike", host, 200);
            // Steps on until the power has ended, so the time scale printed below is read
            // afterwards; the 600-frame cap keeps a power that stays active from hanging the run.
            for (int i = 0; i < 600 && power.SuperPowerActivated; i++) host.Step();
            Console.WriteLine($"superpower.marked: {power.Sliceables.Count} enemies");
            Console.WriteLine($"superpower.time_scale_after: {scene.Time.TimeScale.ToString(CultureInfo.InvariantCulture)} x");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    private static List<Enemy> PlaceEnemies()
    {
        var levels = LevelManager.Instance;
        float z = GameManager.Instance.Player!.Transform.Position.Z;
        var list = new List<Enemy>();
        for (int i = 0; i < 6; i++)
        {
            // Three lanes at x -1.3, 0 and 1.3, used twice, with depth growing by 3 per enemy:
            // they stand 12 to 27 units ahead of where the player is at this call.
            var o = levels.GetOrAddPool(levels.Enemy!).Get(new Vector3(-1.3f + 1.3f * (i % 3), 0.778f, z + 12f + 3f * i), Quaternion.Identity);
            var enemy = o.GetComponent<Enemy>()!;
            enemy.SetEnemyType(EnemyType.Stand);
            list.Add(enemy);
        }
        return list;
    }

    /// <summary>A press on the first enemy and a drag through all of them over <paramref name="frames"/> frames.</summary>
    private static string Sweep(Scene scene, List<Enemy> enemies, int frames)
    {
        var camera = Camera.GetMain(scene)!;
        // Projected once, when the script text is built, so the drag follows fixed screen points
        // even if the camera moves meanwhile.
        var points = enemies.Select(e =>
        {
            var p = camera.WorldToScreenPoint(e.Transform.Position + new Vector3(0f, 0.9f, 0f));
            return new Vector2(p.X, p.Y);
        }).ToList();
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"press {points[0].X:0} {points[0].Y:0}\n");
        for (int f = 1; f < frames - 1; f++)
        {
            // Spreads the moves evenly over the gaps between points: with six points and 150
            // frames, f = 74 gives t = 2.48, about halfway from the third to the fourth. At least
            // two points are needed, or the index below turns negative.
            float t = f / (float)(frames - 1) * (points.Count - 1);
            int a = Math.Min((int)t, points.Count - 2);
            var p = Vector2.Lerp(points[a], points[a + 1], t - a);
            sb.Append(CultureInfo.InvariantCulture, $"move {p.X:0} {p.Y:0}\n");
        }
        sb.Append("release\n");
        return sb.ToString();
    }

    private static void Measure(string name, HeadlessHost host, int frames)
    {
        // Allocated before the first reading so that the array is not counted in the bytes per
        // frame.
        var times = new double[frames];
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Array.Sort(times);
        Console.WriteLine($"{name}.mean: {times.Average():F1} us");
        Console.WriteLine($"{name}.p50: {times[frames / 2]:F1} us");
        // With few frames this is simply the slowest one: 20 frames give index 19, while 200 give
        // 198.
        Console.WriteLine($"{name}.p99: {times[Math.Min(frames - 1, frames * 99 / 100)]:F1} us");
        Console.WriteLine($"{name}.allocated: {bytes / (double)frames:F0} bytes/frame");
    }
}
