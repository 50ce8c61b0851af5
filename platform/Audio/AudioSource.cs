namespace Trellan.Platform;

/// <summary>
/// Plays clips through the scene's audio device: one main clip (played, paused, looped) and any number of
/// overlapping one-shots. Volume and mute apply to both. Disabling the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;

    private float _volume = 1f;
    private bool _mute;
    [NonSerialized] private int _voice;
    [NonSerialized] private bool _paused;
    [NonSerialized] private List<(int Voice, float Scale)>? _oneShots;

    /// <summary>0..1; scales the main clip and every one-shot.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    /// <summary>A muted source keeps playing, silently.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>The main clip is playing and not paused (one-shots do not count).</summary>
    public bool IsPlaying => _voice != 0 && !_paused && Device is { } d && d.IsPlaying(_voice);

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what the main clip was playing.</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || Device is not { } device) return;
        _voice = device.Play(Clip, Effective(1f), Loop);
    }

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        Device?.SetPaused(_voice, true);
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _paused = false;
        Device?.SetPaused(_voice, false);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_oneShots == null) return;
        var device = Device;
        foreach (var shot in _oneShots) device?.Stop(shot.Voice);
        _oneShots.Clear();
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> of the source's volume, over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || Device is not { } device) return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        _oneShots ??= new List<(int, float)>(4);
        // Walked by hand: a predicate that reads the device would be a new object at every play.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!device.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
        int voice = device.Play(clip, Effective(scale), false);
        if (device.IsPlaying(voice)) _oneShots.Add((voice, scale));
    }

    protected override void OnDisable() => Stop();

    private IAudioDevice? Device => (Scene ?? Scene.Current)?.Services.Audio;

    private float Effective(float scale) => _mute ? 0f : _volume * scale;

    private void StopMain()
    {
        if (_voice != 0) Device?.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    private void ApplyVolumes()
    {
        var device = Device;
        if (device == null) return;
        if (_voice != 0) device.SetVolume(_voice, Effective(1f));
        if (_oneShots == null) return;
        foreach (var shot in _oneShots) device.SetVolume(shot.Voice, Effective(shot.Scale));
    }
}
