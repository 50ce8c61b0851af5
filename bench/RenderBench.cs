// The benchmark opens its own window and draws the game and the bare loop in turn: raylib is called directly here.
#pragma warning disable RS0030
using System.Diagnostics;
using Raylib_cs;
using Trellan.Desktop;
using Trellan.Platform;
using Trellan.Testing;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Variables;

namespace Trellan.Bench;

/// <summary>
/// The real game's heaviest run in a 540 x 960 window (level 50 of a fixed seed: the theme's scenery, labels,
/// shadows, full obstacle rows), against a bare raylib loop drawing exactly what the game drew (see
/// <see cref="RenderBareLoop"/>), in the same process and window. <see cref="RunPilot"/> steers. The level is played
/// undrawn until its pools stop growing, once drawn, then again from the start for the measurement. The two
/// alternate in rounds: a round of the game running on, then a round of the bare loop redrawing the game's last
/// frame. A last stretch runs the game held to 60 frames a second, as a player sees it. Options: <c>--rounds N</c>,
/// <c>--frames N</c> (per round), <c>--screenshot PNG</c> (the frame the first bare round redraws), <c>--combat</c>
/// (the run benchmark's fight laid into the run), <c>--census</c> (what the first captured frame drew, by mesh), <c>--antialias on|off</c> (else as the
/// game chooses: off on a software renderer). Needs a
/// display: run under xvfb-run.
/// </summary>
public static class RenderBench
{
    public const int Level = 50;
    public const int Seed = RunBench.Level50Seed;
    /// <summary>Frames of the run before the first round: the runner is well on its way and obstacles stand ahead.</summary>
    public const int RunFramesBeforeRounds = 150;
    public const int CappedFrames = 240;
    public const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>What the benchmark plays: the run benchmark's script.</summary>
    public static readonly string Script = RunBench.Script;

    public static int Run(string[] args)
    {
        int rounds = IntOption(args, "--rounds", 5), frames = IntOption(args, "--frames", 100);
        bool combat = Array.IndexOf(args, "--combat") >= 0;
        bool census = Array.IndexOf(args, "--census") >= 0;
        string? screenshot = StringOption(args, "--screenshot");
        bool? antialias = Option(args, "--antialias") switch { null => null, "on" => true, "off" => false, _ => NotOnOff() };
        var (width, height) = SizeOption(args, "--size", (540, 960));
        var problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Log.Sink = Log.Silent;
        var dir = Directory.CreateTempSubdirectory("trellan-render-bench-").FullName;
        SaveLoadManager.WriteFile(SaveLoadManager.FilePath(dir, "Trellan.dat"), new GameData { Level = Level });

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window the game would open here: multisampled unless the renderer is a software one, or as asked.
        var opened = WindowOpener.Open(width, height, "Trellan render benchmark", ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow, antialias);
        Raylib.SetTargetFPS(0);
        var ui = new UiRenderer();
        var renderer = new SceneRenderer(ui);
        var bare = new RenderBareLoop();
        var capture = new FrameCapture();
        var scene = TrellanScene.Build(PlatformServices.Headless(dir), Seed);
        try
        {
            var game = new GameFrames(scene, renderer, ui);
            for (int f = 0; f < 30; f++) game.Frame();
            if (combat) CombatLoad.Reserve(scene);
            // Warm-up: whole runs of the level, not drawn, until one needs no new pooled object (from then on, seeded
            // alike, every run lays the same level); then one more drawn, so the renderer's caches are warm too.
            int pooled = -1;
            for (int i = 0; i < 8 && pooled != RunProgress.PooledCount(); i++)
            {
                pooled = RunProgress.PooledCount();
                WarmUpRun(scene, game, draw: false);
            }
            WarmUpRun(scene, game, draw: true);
            scene.Random.Reseed(Seed);
            game.Play(Script);
            game.StartPilot(draw: true);
            for (int f = 0; f < RunFramesBeforeRounds; f++) game.Frame();

            game.RendererTicks = game.UiTicks = game.EndTicks = game.Frames = game.DrawBytes = game.MaxDrawBytes = game.DrawFrames = 0;
            var gameTimes = new FrameTimes(rounds * frames);
            var bareTimes = new FrameTimes(rounds * frames);
            var clock = new Stopwatch();
            long triangles = 0, draws = 0, bareTriangles = 0, bareDraws = 0, capturedTriangles = 0;
            long bytesBefore = 0, bytes = 0, bareEndTicks = 0;
            // Processor time of the whole process (the software rasteriser's threads included), a figure less bound to the load than wall time.
            TimeSpan gameCpu = TimeSpan.Zero, bareCpu = TimeSpan.Zero;
            var load = combat ? new CombatLoad() : null;
            string roundsEnd = RunningState;
            for (int r = 0; r < rounds; r++)
            {
                if (load != null)
                {
                    if (r > 0) ClearCombat(scene, load);
                    LayCombat(scene, game, load);
                }
                bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
                var gameCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                for (int f = 0; f < frames; f++)
                {
                    clock.Restart();
                    game.Frame();
                    gameTimes.Add(clock.Elapsed.TotalMilliseconds);
                    triangles += renderer.Triangles;
                    draws += renderer.DrawCalls;
                    if (roundsEnd == RunningState) roundsEnd = RunState();
                }
                bytes += GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
                gameCpu += Process.GetCurrentProcess().TotalProcessorTime - gameCpuBefore;
                // One more frame, recorded (outside the timing and the drawing's allocation: the recording is the
                // benchmark's), is what the bare loop redraws.
                renderer.Capture = capture;
                game.CountsDrawing = false;
                game.Frame(r == 0 ? screenshot : null);
                game.CountsDrawing = true;
                renderer.Capture = null;
                capturedTriangles += capture.Triangles;
                if (census && r == 0) PrintCensus(capture);
                bare.Frame(capture, scene, renderer, ui);
                long bareEndBefore = bare.EndTicks;
                var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                for (int f = 0; f < frames; f++)
                {
                    clock.Restart();
                    bare.Frame(capture, scene, renderer, ui);
                    bareTimes.Add(clock.Elapsed.TotalMilliseconds);
                    bareTriangles += bare.Triangles;
                    bareDraws += bare.DrawCalls;
                }
                bareEndTicks += bare.EndTicks - bareEndBefore;
                bareCpu += Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
            }

            double perFrame = 1000.0 / Stopwatch.Frequency / Math.Max(1, game.Frames);
            double drawBytesPerFrame = game.DrawBytes / (double)Math.Max(1, game.DrawFrames);
            long drawMaxFrame = game.MaxDrawBytes;
            double rendererMs = game.RendererTicks * perFrame, uiMs = game.UiTicks * perFrame, endMs = game.EndTicks * perFrame;
            // The capped stretch plays the level again from its start, so that it measures running, not an end screen.
            if (load != null) ClearCombat(scene, load);
            GameManager.Instance.SwitchState(GameStateName.Loadout);
            for (int f = 0; f < 30; f++) game.Frame();
            scene.Random.Reseed(Seed);
            game.Play(Script);
            game.StartPilot(draw: true);
            for (int f = 0; f < RunFramesBeforeRounds; f++) game.Frame();
            var capped = new FrameTimes(CappedFrames);
            var pacer = new FramePacer();
            string cappedEnd = RunningState;
            var wall = Stopwatch.StartNew();
            for (int f = 0; f < CappedFrames; f++)
            {
                if (load != null && f % (CappedFrames / 2) == 0)
                {
                    if (f > 0) ClearCombat(scene, load);
                    LayCombat(scene, game, load);
                }
                pacer.BeginFrame();
                clock.Restart();
                game.Frame();
                capped.Add(clock.Elapsed.TotalMilliseconds);
                if (cappedEnd == RunningState) cappedEnd = RunState();
                pacer.Wait(60, static () => { });
            }
            double cappedFps = CappedFrames / wall.Elapsed.TotalSeconds;

            int n = rounds * frames;
            Console.WriteLine($"render.window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} pixels");
            Console.WriteLine($"render.gl_renderer: {opened.Renderer ?? "unknown"}");
            Console.WriteLine($"render.antialias: {(opened.Antialiased ? "4x" : "off")}");
            Console.WriteLine($"render.game_fps: {gameTimes.Fps:F1} fps");
            Console.WriteLine($"render.bare_fps: {bareTimes.Fps:F1} fps");
            Console.WriteLine($"render.ratio: {gameTimes.Fps / bareTimes.Fps:F2} x");
            Console.WriteLine($"render.game_p50_ms: {gameTimes.Percentile(50):F2} ms");
            Console.WriteLine($"render.game_p99_ms: {gameTimes.Percentile(99):F2} ms");
            Console.WriteLine($"render.game_over_16_7ms: {gameTimes.PercentOver(FrameBudgetMs):F1} %");
            Console.WriteLine($"render.bare_p50_ms: {bareTimes.Percentile(50):F2} ms");
            Console.WriteLine($"render.bare_p99_ms: {bareTimes.Percentile(99):F2} ms");
            Console.WriteLine($"render.game_renderer_ms: {rendererMs:F2} ms");
            Console.WriteLine($"render.game_ui_ms: {uiMs:F2} ms");
            Console.WriteLine($"render.game_end_drawing_ms: {endMs:F2} ms");
            Console.WriteLine($"render.bare_end_drawing_ms: {bareEndTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, rounds * frames):F2} ms");
            Console.WriteLine($"render.game_cpu_ms: {gameCpu.TotalMilliseconds / Math.Max(1, rounds * frames):F2} ms (all threads)");
            Console.WriteLine($"render.bare_cpu_ms: {bareCpu.TotalMilliseconds / Math.Max(1, rounds * frames):F2} ms (all threads)");
            Console.WriteLine($"render.triangles: {triangles / n} triangles/frame");
            Console.WriteLine($"render.draw_calls: {draws / n} draws/frame");
            Console.WriteLine($"render.captured_triangles: {capturedTriangles / rounds} triangles/frame");
            Console.WriteLine($"render.bare_triangles: {bareTriangles / n} triangles/frame");
            Console.WriteLine($"render.bare_draw_calls: {bareDraws / n} draws/frame");
            Console.WriteLine($"render.game_bytes_per_frame: {bytes / (double)n:F0} bytes");
            Console.WriteLine($"render.game_draw_bytes_per_frame: {drawBytesPerFrame:F0} bytes (drawing alone, every frame of the rounds but the recorded ones)");
            Console.WriteLine($"render.game_draw_max_frame_bytes: {drawMaxFrame} bytes");
            Console.WriteLine($"render.first_run_draw_max_frame_bytes: {game.FirstRunMaxDrawBytes} bytes (the level's first drawn run to its finish, its first 10 frames left out)");
            Console.WriteLine($"render.capped_fps: {cappedFps:F1} fps");
            Console.WriteLine($"render.capped_p50_ms: {capped.Percentile(50):F2} ms");
            Console.WriteLine($"render.capped_p99_ms: {capped.Percentile(99):F2} ms");
            Console.WriteLine($"render.capped_over_16_7ms: {capped.PercentOver(FrameBudgetMs):F1} %");
            Console.WriteLine($"render.rounds_end_state: {roundsEnd}");
            Console.WriteLine($"render.capped_end_state: {cappedEnd}");
            if (roundsEnd != RunningState || cappedEnd != RunningState)
            {
                Console.Error.WriteLine("render: the measured frames did not all show the run being played");
                return 1;
            }
        }
        finally
        {
            scene.Dispose();
            capture.Dispose();
            bare.Dispose();
            renderer.Dispose();
            ui.Dispose();
            Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>What the captured frame drew, by mesh name: draws and triangles, dearest first.</summary>
    private static void PrintCensus(FrameCapture capture)
    {
        var byName = new Dictionary<string, (int draws, int triangles)>();
        foreach (var d in capture.Meshes)
        {
            string name = (d.Mesh ?? d.Source)?.Name ?? "(unnamed)";
            byName.TryGetValue(name, out var c);
            byName[name] = (c.draws + 1, c.triangles + d.Triangles);
        }
        foreach (var (name, c) in byName.OrderByDescending(kv => kv.Value.triangles))
            Console.WriteLine($"render.census: {c.triangles,7} triangles {c.draws,4} draws  {name}");
        Console.WriteLine($"render.census: {capture.Shadows.Triangles + capture.Blended.Triangles + capture.Additive.Triangles,7} triangles of shadows and effects");
    }

    /// <summary>What a measured stretch reports when every frame of it showed the run going on.</summary>
    private const string RunningState = GameStateName.GameInProgress;

    /// <summary>The run's state now: the state's name, or "PastFinish" once the runner has left the finish behind.</summary>
    private static string RunState()
    {
        var state = TrellanScene.CurrentStateName() ?? "none";
        return state == RunningState && RunProgress.PastFinish(GameManager.Instance.Player!.Transform) ? RunBench.EndPastFinish : state;
    }

    /// <summary>Lays <paramref name="load"/> (run's combat case) in front of the runner, its set-up frame drawn.</summary>
    private static void LayCombat(Scene scene, GameFrames game, CombatLoad load)
    {
        scene.Services.Prefs.SetInt(SuperPower.PpkTutorial, 1);
        load.Lay(() => game.Frame());
    }

    private static void ClearCombat(Scene scene, CombatLoad load)
    {
        load.Clear(scene);
        // Each load meets an empty super-power meter, as the first did.
        GameManager.Instance.SuperPower?.ResetSuperPower();
    }

    /// <summary>Plays the level from the loadout to its end, then goes back to the loadout.</summary>
    private static void WarmUpRun(Scene scene, GameFrames game, bool draw)
    {
        scene.Random.Reseed(Seed);
        game.Play(Script);
        var runner = GameManager.Instance.Player!.Transform;
        game.StartPilot(draw);
        for (int f = 0; f < 60 || (f < 4000 && TrellanScene.CurrentStateName() == GameStateName.GameInProgress && !RunProgress.PastFinish(runner)); f++)
        {
            // The level's first frames lay it; from then on the first drawn run meets every road and the finish anew.
            if (f == 10) game.MaxDrawBytes = 0;
            if (draw) game.Frame();
            else game.StepUndrawn();
        }
        if (draw) game.FirstRunMaxDrawBytes = game.MaxDrawBytes;
        game.Play("");
        GameManager.Instance.SwitchState(GameStateName.Loadout);
        DataManager.Instance.Level = Level;
        for (int f = 0; f < 30; f++) game.Frame();
    }

    /// <summary>One window frame of the game as the desktop host draws it: step, 3D, world labels, screen UI.</summary>
    private sealed class GameFrames
    {
        private static readonly Raylib_cs.Color LetterboxColor = new(12, 14, 20, 255);
        private readonly Scene _scene;
        private ViewLayout _window, _framebuffer;

        public GameFrames(Scene scene, SceneRenderer renderer, UiRenderer ui)
        {
            _scene = scene;
            scene.RenderHook = s =>
            {
                long t0 = Stopwatch.GetTimestamp();
                long b0 = GC.GetTotalAllocatedBytes(precise: true);
                renderer.Render(s, _window, _framebuffer);
                long t1 = Stopwatch.GetTimestamp();
                ui.Animate(s, 1f / 60f);
                ui.DrawScreen(s, _window);
                long t2 = Stopwatch.GetTimestamp();
                renderer.RenderOverScreenUi(s, _window, _framebuffer);
                RendererTicks += t1 - t0 + Stopwatch.GetTimestamp() - t2;
                long drawn = GC.GetTotalAllocatedBytes(precise: true) - b0;
                if (CountsDrawing)
                {
                    DrawBytes += drawn;
                    MaxDrawBytes = Math.Max(MaxDrawBytes, drawn);
                    DrawFrames++;
                }
                UiTicks += t2 - t1;
            };
        }

        /// <summary>Steps until the runner is off, then hands the steering to a <see cref="RunPilot"/>.</summary>
        public void StartPilot(bool draw)
        {
            var runner = GameManager.Instance.Player!.Transform;
            for (int f = 0; f < 600 && runner.Position.Z <= 0.5f; f++)
            {
                if (draw) Frame();
                else StepUndrawn();
            }
            _scene.InputSource = new RunPilot();
            // Strikes pass through the runner, as in the run benchmark: the pilot dodges blocks and holes only.
            RunProgress.Unhurt();
        }

        /// <summary>Steps the scene without drawing it.</summary>
        public void StepUndrawn()
        {
            var hook = _scene.RenderHook;
            _scene.RenderHook = null;
            _scene.Step(1f / 60f);
            _scene.RenderHook = hook;
        }

        /// <summary>Feeds the scene a new script from its first command.</summary>
        public void Play(string script) => _scene.InputSource = new ScriptPlayer(InputScript.Parse(script), GameScriptHooks.Create());
        /// <summary>Time spent in the scene renderer, the screen UI and EndDrawing, in stopwatch ticks.</summary>
        public long RendererTicks, UiTicks, EndTicks, Frames;
        /// <summary>Bytes allocated while drawing (the scene renderer and the UI), all threads: in all, and in the dearest frame.</summary>
        public long DrawBytes, MaxDrawBytes, DrawFrames;
        /// <summary>The dearest frame's drawing in the first drawn run of the level, after the frames that lay it.</summary>
        public long FirstRunMaxDrawBytes;
        /// <summary>Whether this frame's drawing counts into <see cref="DrawBytes"/> (not while the benchmark records a frame).</summary>
        public bool CountsDrawing = true;

        public void Frame(string? screenshot = null)
        {
            _window = ViewLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            float dpi = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
            _framebuffer = _window.ToFramebuffer(dpi);
            ScreenArea.Of(_scene).FitWindow(_window.Width, _window.Height);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(LetterboxColor);
            _scene.Step(1f / 60f);
            if (screenshot != null) ScreenshotWriter.Write(screenshot);
            long t = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            EndTicks += Stopwatch.GetTimestamp() - t;
            Frames++;
        }
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }

    private static (int, int) SizeOption(string[] args, string name, (int, int) fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length) return fallback;
        var parts = args[i + 1].Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 180 && h >= 180 ? (w, h) : fallback;
    }

    private static string? StringOption(string[] args, string name) => Option(args, name) is { } path ? Path.GetFullPath(path) : null;

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static bool? NotOnOff() => throw new ArgumentException("render: --antialias takes on or off");
}
