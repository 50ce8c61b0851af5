namespace Trellan.Platform;

/// <summary>Runs a scene without a window at a fixed 1/60 s a frame, optionally fed by a script.</summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(Scene scene, ScriptPlayer? script = null)
    {
        Scene = scene;
        Script = script;
        if (script != null) scene.InputSource = script;
    }

    public Scene Scene { get; }
    public ScriptPlayer? Script { get; }
    public int Frames { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(FrameTime);
            // Saves are written in the background; a headless frame ends with them on disk, so runs repeat exactly.
            Scene.Services.Files.Drain();
            Frames++;
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames, or until the script ends when frames is null. Returns null on
    /// success or the script's failure.
    /// </summary>
    public string? Run(int? frames)
    {
        int limit = frames ?? int.MaxValue;
        while (Frames < limit)
        {
            if (frames == null && (Script == null || Script.Finished)) break;
            if (Scene.Services.Lifecycle.QuitRequested) break;
            Step();
            if (Script?.Failure != null) return Script.Failure;
        }
        return Script?.Failure;
    }
}
