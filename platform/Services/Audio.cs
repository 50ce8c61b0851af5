namespace Trellan.Platform;

/// <summary>A sound: mono samples in -1..1 at a sample rate. Clips are made by the game's own synthesis code.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100) : IAsset
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;
}

/// <summary>Plays clips. Voices are handles to plays in progress.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame (streams music, frees finished voices).</summary>
    void Update();
}

/// <summary>The headless audio device: plays nothing, remembers every play so tests can read counts and volumes.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public readonly record struct PlayRecord(string Clip, float Volume, bool Loop);

    private int _next = 1;
    private readonly Dictionary<int, (AudioClip clip, bool loop)> _voices = new();
    public List<PlayRecord> Plays { get; } = new();

    public bool IsAvailable => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Plays.Add(new PlayRecord(clip.Name, volume, loop));
        int v = _next++;
        if (loop) _voices[v] = (clip, loop);
        return v;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);
    public void Update() { }
}
