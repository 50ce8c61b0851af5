using Raylib_cs;
using Trellan.Platform;
using Color = Raylib_cs.Color;

namespace Trellan.Desktop;

/// <summary>
/// Runs a scene in a window: opens it (after checking there is a display), gives the scene the window's audio,
/// input and haptics, steps it once a frame at the scene's target rate, draws it letterboxed at 9:16, reports
/// pause and quit to the game, and writes screenshots (F12, <see cref="RequestScreenshot"/>, the last frame).
/// F11 toggles borderless full screen. Touches Raylib only inside <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost
{
    private static readonly Color LetterboxColor = new(12, 14, 20, 255);

    private readonly DesktopOptions _options;
    private readonly List<string> _screenshots = new();
    private readonly InputPump _pump = new();
    private readonly FramePacer _pacer = new();
    private readonly List<KeyboardKey> _hostKeys = new();
    private readonly Action _poll;
    private string _dataDirectory = ".";
    private string _workingDirectory = ".";
    private int _raylibShots;
    private Action<string>? _capture;
    private const string PreferencesFile = "preferences.json";
    private (int width, int height) _windowedSize;
    private bool _fullscreen;

    private readonly QuitSignals? _signals;

    /// <summary>A host for a window; <paramref name="signals"/> is the program's quit signals (without them, the host listens itself while it runs).</summary>
    public DesktopHost(DesktopOptions options, QuitSignals? signals = null)
    {
        _options = options;
        _signals = signals;
        _poll = _pump.Poll;
    }

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }
    /// <summary>The scene being run, once built.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>
    /// Writes the picture of the scene as it stands to <paramref name="path"/> (scripts call this): called while a
    /// frame is being stepped, before that frame has acted, it draws and writes the state the previous frames left,
    /// so the command after a screenshot is not in the picture. Outside a frame it is written with the next one.
    /// </summary>
    public void RequestScreenshot(string path)
    {
        if (_capture is { } capture) capture(path);
        else _screenshots.Add(path);
    }

    /// <summary>
    /// Opens the window, builds the scene with the window's services and runs it until the window closes, the frame
    /// count is reached, or the script ends (when no frame count is given) or fails. Returns the exit code.
    /// </summary>
    public int Run(Func<PlatformServices, Scene> buildScene, ScriptPlayer? script = null)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Log.Info(problem);
            return 1;
        }
        var (data, config) = PlatformServices.UserFolders(TrellanScene.GameName, _options.DataDir);
        _dataDirectory = data;
        _workingDirectory = Directory.GetCurrentDirectory();

        var window = WindowMemory.Choose(_options, new PreferencesStore(Path.Combine(config, PreferencesFile)));
        OpenWindow(window);
        if (!Raylib.IsWindowReady())
        {
            Log.Info("Trellan: the window could not be opened (no OpenGL 3.3 driver?); " + DisplayCheck.Advice + ".");
            return 1;
        }
        _pump.WatchRawClicks();
        var audio = RaylibAudioDevice.Open();
        UiRenderer? ui = null;
        SceneRenderer? renderer = null;
        HapticsOutput? haptics = null;
        PlatformServices? services = null;
        Scene? scene = null;
        // Ctrl+C, a polite kill or a closed terminal ends the loop like closing the window, so the game still saves.
        using var ownSignals = _signals == null ? QuitSignals.Listen() : null;
        try
        {
            ui = new UiRenderer();
            renderer = new SceneRenderer(ui);
            services = new PlatformServices(data, config, new SystemClock(), audio);
            (_signals ?? ownSignals!).Forward(services.Lifecycle);
            haptics = new HapticsOutput(services.Haptics, GamepadRumbles.ForThisMachine(), () => Scene);
            scene = buildScene(services);
            Scene = scene;
            return Loop(scene, services, renderer, ui, script);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Info("Trellan: " + e.Message);
            return 1;
        }
        catch (Exception e)
        {
            // Close the window and release the device cleanly rather than leave a crash dialog behind.
            Log.Info($"Trellan: stopped on an error: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return 1;
        }
        finally
        {
            // Reported once; after a failure too, so the game keeps what it has.
            if (scene != null) services?.Lifecycle.RaiseQuit();
            scene?.Dispose();
            haptics?.Dispose();
            renderer?.Dispose();
            ui?.Dispose();
            audio.Dispose();
            _pump.Dispose();
            Raylib.CloseWindow();
        }
    }

    private void OpenWindow(WindowChoice window)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        var opened = WindowOpener.Open(Math.Max(100, window.Width), Math.Max(100, window.Height), _options.Title, flags, _options.Antialias);
        if (!opened.Ready) return;
        if (_options.Antialias == null && !opened.Antialiased)
            Log.Info($"Trellan: anti-aliasing is off on the software renderer \"{opened.Renderer}\" (--antialias on turns it on)");
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game; closing the window is the way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced here, polling input while waiting, instead of inside EndDrawing.
        Raylib.SetTargetFPS(0);
        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (window.Fullscreen) ToggleFullscreen();
    }

    private void ToggleFullscreen()
    {
        if (!_fullscreen) _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    private int Loop(Scene scene, PlatformServices services, SceneRenderer renderer, UiRenderer ui, ScriptPlayer? script)
    {
        var input = new WindowInput(_pump);
        scene.InputSource = script ?? (IInputSource)input;
        ViewLayout window = default, framebuffer = default;
        float dt = 0f;
        scene.RenderHook = s =>
        {
            ui.Animate(s, dt);
            Draw(s, renderer, ui, window, framebuffer);
        };
        bool everFocused = false;
        string? failure = null;
        _capture = path =>
        {
            // The frame's buffer is still empty here: draw what the last step left, read it back, clear again.
            Draw(scene, renderer, ui, window, framebuffer);
            if (ScreenshotWriter.Write(path)) Log.Info("Trellan: screenshot " + path);
            Raylib.ClearBackground(LetterboxColor);
        };
        while (true)
        {
            if (Raylib.WindowShouldClose() || services.Lifecycle.QuitRequested)
            {
                // The window is closing: draw the final frame once more so --screenshot has something to read.
                if (_options.ScreenshotPath != null) DrawOnly(scene, renderer, ui, window, framebuffer, _options.ScreenshotPath);
                break;
            }
            bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (focused) everFocused = true;
            // Under a bare X server the window may never get focus; only a loss after having it counts.
            if (everFocused) services.Lifecycle.RaisePause(!focused);

            window = ViewLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            float dpi = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
            framebuffer = window.ToFramebuffer(dpi);
            input.Layout = window;
            ScreenArea.Of(scene).FitWindow(window.Width, window.Height);
            float measured = _pacer.NextDelta();
            dt = _options.FixedStep ? 1f / 60f : measured;
            _pacer.BeginFrame();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(LetterboxColor);
            scene.Step(dt);
            Frames++;

            // A script feeds the scene, but the window's F11 and F12 still work.
            if (script != null) _pump.TakeKeys(_hostKeys);
            bool toggle = scene.Input.GetKeyDown(Key.F11) || _hostKeys.Contains(KeyboardKey.F11);
            if (scene.Input.GetKeyDown(Key.F12) || _hostKeys.Contains(KeyboardKey.F12))
                _screenshots.Add(ScreenshotWriter.TimestampPath(_dataDirectory, DateTime.Now, File.Exists));
            failure = script?.Failure;
            bool last = failure != null || (_options.Frames is int n && Frames >= n) || (_options.Frames == null && script != null && script.Finished);
            if (last && _options.ScreenshotPath != null) _screenshots.Add(_options.ScreenshotPath);
            WriteScreenshots();

            // Poll right before EndDrawing's own poll so raylib rarely sees a fresh F12 (it saves its own file then).
            _pump.Poll();
            Raylib.EndDrawing();
            _pump.Collect();
            RemoveRaylibScreenshot();
            // The windowed size is the one to remember, also when the run ends in full screen.
            if (!_fullscreen) _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (toggle) ToggleFullscreen();
            if (last) break;
            int fps = scene.Time.TargetFrameRate > 0 ? scene.Time.TargetFrameRate : _options.DefaultFrameRate;
            _pacer.Wait(fps, _poll);
        }
        _capture = null;
        if (_options.RememberWindow) WindowMemory.Remember(services.Prefs, _windowedSize.width, _windowedSize.height, _fullscreen);
        services.Lifecycle.RaiseQuit();
        if (failure != null)
        {
            Log.Info(failure);
            return 1;
        }
        return 0;
    }

    private void DrawOnly(Scene scene, SceneRenderer renderer, UiRenderer ui, ViewLayout window, ViewLayout framebuffer, string path)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(LetterboxColor);
        Draw(scene, renderer, ui, window, framebuffer);
        ScreenshotWriter.Write(path);
        Raylib.EndDrawing();
    }

    // The 3D view, the screen UI over it, then what is drawn above the UI (a dragged chest).
    private static void Draw(Scene scene, SceneRenderer renderer, UiRenderer ui, ViewLayout window, ViewLayout framebuffer)
    {
        renderer.Render(scene, window, framebuffer);
        ui.DrawScreen(scene, window);
        renderer.RenderOverScreenUi(scene, window, framebuffer);
    }

    private void WriteScreenshots()
    {
        for (int i = 0; i < _screenshots.Count; i++)
            if (ScreenshotWriter.Write(_screenshots[i])) Log.Info("Trellan: screenshot " + _screenshots[i]);
        _screenshots.Clear();
    }

    // raylib saves screenshotNNN.png in the starting directory when its own poll sees F12; ours is already written.
    private void RemoveRaylibScreenshot()
    {
        if (!InputPump.F12PressedAtLastPoll) return;
        var path = Path.Combine(_workingDirectory, $"screenshot{_raylibShots:000}.png");
        _raylibShots++;
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
