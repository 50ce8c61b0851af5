/*
 * Maps integer voice ids onto raylib sounds and music streams. Play hands out an id and sends it
 * down one of two paths: a one-shot takes a slot in its clip's ClipVoices and is tracked in
 * _oneShots, a loop gets its own entry in _streams. The other calls look the id up in those two
 * tables and ignore one found in neither. Update has to run every frame, since it feeds the
 * streams and drops the ids of one-shots that have ended. Dispose unloads streams and sounds
 * before it closes the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Plays clips on raylib's audio device. One-shots overlap: each clip keeps up to <see cref="VoicesPerClip"/>
/// voices (the sound and its aliases), and a play when all are busy restarts the oldest. Looping clips play as
/// music streams, fed every frame from their WAV bytes, which stay pinned while the stream lives. Without an
/// audio device (a server, CI) every call is accepted and nothing sounds.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const int VoicesPerClip = 8;

    private sealed class ClipVoices
    {
        /// <summary>
        /// The three lists run in parallel, one entry per slot, so they must grow together. Slot 0
        /// holds the loaded sound and later slots its aliases.
        /// </summary>
        public readonly List<Sound> Sounds = new();
        /// <summary>
        /// The voice id that last took the slot, or 0 when nobody owns it.
        /// </summary>
        public readonly List<int> Owners = new();
        public readonly List<bool> Paused = new();
        /// <summary>
        /// Advances only when a busy slot is taken over, so with 8 voices the slots go in turn: 0,
        /// 1, up to 7, then 0 again.
        /// </summary>
        public int Next;
    }

    private sealed class Stream
    {
        public Music Music;
        /// <summary>
        /// Owned by the stream and freed in Release, after raylib has let go of the bytes.
        /// </summary>
        public GCHandle Pin;
        public bool Paused;
    }

    /// <summary>
    /// Keyed by clip identity: two clip objects with equal contents get separate voices.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, byte[]> _wavs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipVoices clip, int slot)> _oneShots = new();
    private readonly Dictionary<int, Stream> _streams = new();
    private readonly List<int> _finished = new();
    private readonly SilentAudioDevice _silent = new();
    private readonly bool _ready;
    /// <summary>
    /// Starts at 1 because 0 in Owners means a free slot.
    /// </summary>
    private int _nextVoice = 1;

    private RaylibAudioDevice(bool ready) { _ready = ready; }

    /// <summary>Opens the default output; reports once when there is none.</summary>
    public static RaylibAudioDevice Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Standard error is silenced only around this call; it is restored before the log line
        // below is reached.
        using (new StderrSilencer()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Info("Trellan: no audio device found; the game plays silently.");
        return new RaylibAudioDevice(ready);
    }

    public bool IsAvailable => _ready;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!_ready) return _silent.Play(clip, volume, loop);
        // The id is used up even if the clip fails to load; it is then in neither table, so
        // IsPlaying answers false and Stop does nothing.
        int id = _nextVoice++;
        if (loop) PlayStream(id, clip, volume);
        else PlayOneShot(id, clip, volume);
        return id;
    }

    private void PlayOneShot(int id, AudioClip clip, float volume)
    {
        var voices = Voices(clip);
        if (voices.Sounds.Count == 0) return;
        int slot = -1;
        // raylib reports a paused sound as not playing, so the Paused flag is what keeps a paused
        // voice from losing its slot here.
        for (int i = 0; i < voices.Sounds.Count; i++)
            if (!voices.Paused[i] && !Raylib.IsSoundPlaying(voices.Sounds[i])) { slot = i; break; }
        if (slot < 0 && voices.Sounds.Count < VoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(voices.Sounds[0]);
            if (Raylib.IsSoundValid(alias))
            {
                voices.Sounds.Add(alias); voices.Owners.Add(0); voices.Paused.Add(false);
                slot = voices.Sounds.Count - 1;
            }
        }
        if (slot < 0)
        {
            // Every voice is busy: take the one that started longest ago.
            slot = voices.Next % voices.Sounds.Count;
            voices.Next++;
        }
        // The slot may still carry an earlier id. Forgetting it keeps a late Stop or SetVolume
        // with that id from reaching the new sound.
        if (voices.Owners[slot] != 0) _oneShots.Remove(voices.Owners[slot]);
        var sound = voices.Sounds[slot];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        voices.Owners[slot] = id;
        voices.Paused[slot] = false;
        _oneShots[id] = (voices, slot);
    }

    /// <summary>
    /// A clip that fails to load is cached too, with no sounds, so the warning comes once and later
    /// plays return early.
    /// </summary>
    private ClipVoices Voices(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var v)) return v;
        v = new ClipVoices();
        var wave = Raylib.LoadWaveFromMemory(".wav", Wav(clip));
        if (Raylib.IsWaveValid(wave))
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go at once.
            Raylib.UnloadWave(wave);
            if (Raylib.IsSoundValid(sound)) { v.Sounds.Add(sound); v.Owners.Add(0); v.Paused.Add(false); }
        }
        if (v.Sounds.Count == 0) Log.Warning($"audio clip '{clip.Name}' could not be loaded; it stays silent");
        _clips.Add(clip, v);
        return v;
    }

    private byte[] Wav(AudioClip clip)
    {
        if (!_wavs.TryGetValue(clip, out var bytes)) _wavs[clip] = bytes = WavEncoder.Encode(clip);
        return bytes;
    }

    private unsafe void PlayStream(int id, AudioClip clip, float volume)
    {
        var bytes = Wav(clip);
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        Music music;
        // The stream decodes from these bytes for as long as it plays, hence the pin.
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)pin.AddrOfPinnedObject(), bytes.Length);
        if (!Raylib.IsMusicValid(music) || music.FrameCount == 0)
        {
            // No Stream has taken over the pin yet, so it must be freed here or the bytes would
            // stay pinned for good.
            pin.Free();
            Log.Warning($"audio clip '{clip.Name}' could not be streamed; it stays silent");
            return;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(music);
        _streams[id] = new Stream { Music = music, Pin = pin };
    }

    public void Stop(int voice)
    {
        if (!_ready) { _silent.Stop(voice); return; }
        // Removing the entry first means a second Stop with the same id finds nothing.
        if (_oneShots.Remove(voice, out var o))
        {
            Raylib.StopSound(o.clip.Sounds[o.slot]);
            o.clip.Owners[o.slot] = 0;
            o.clip.Paused[o.slot] = false;
        }
        else if (_streams.Remove(voice, out var s)) Release(s);
    }

    /// <summary>
    /// Needs no check for a device: without one both tables stay empty and the call falls through.
    /// </summary>
    public void SetPaused(int voice, bool paused)
    {
        if (_oneShots.TryGetValue(voice, out var o))
        {
            var sound = o.clip.Sounds[o.slot];
            if (paused) Raylib.PauseSound(sound); else Raylib.ResumeSound(sound);
            o.clip.Paused[o.slot] = paused;
        }
        else if (_streams.TryGetValue(voice, out var s))
        {
            if (paused) Raylib.PauseMusicStream(s.Music); else Raylib.ResumeMusicStream(s.Music);
            s.Paused = paused;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (_oneShots.TryGetValue(voice, out var o)) Raylib.SetSoundVolume(o.clip.Sounds[o.slot], volume);
        else if (_streams.TryGetValue(voice, out var s)) Raylib.SetMusicVolume(s.Music, volume);
    }

    /// <summary>
    /// A paused one-shot still counts as playing, and a loop counts until it is stopped, paused or
    /// not.
    /// </summary>
    public bool IsPlaying(int voice)
    {
        if (!_ready) return _silent.IsPlaying(voice);
        if (_streams.ContainsKey(voice)) return true;
        if (!_oneShots.TryGetValue(voice, out var o)) return false;
        return o.clip.Paused[o.slot] || Raylib.IsSoundPlaying(o.clip.Sounds[o.slot]);
    }

    public void Update()
    {
        if (!_ready) return;
        foreach (var s in _streams.Values)
            if (!s.Paused) Raylib.UpdateMusicStream(s.Music);
        // Ended ids are gathered first and removed afterwards, so the table does not change while
        // it is being walked. Paused voices are skipped, or a pause would look like an end.
        foreach (var (id, o) in _oneShots)
            if (!o.clip.Paused[o.slot] && !Raylib.IsSoundPlaying(o.clip.Sounds[o.slot])) _finished.Add(id);
        for (int i = 0; i < _finished.Count; i++)
        {
            var o = _oneShots[_finished[i]];
            o.clip.Owners[o.slot] = 0;
            _oneShots.Remove(_finished[i]);
        }
        _finished.Clear();
    }

    private static void Release(Stream s)
    {
        // The order matters: the stream reads from the pinned bytes, so it is unloaded before the
        // pin is freed.
        Raylib.StopMusicStream(s.Music);
        Raylib.UnloadMusicStream(s.Music);
        if (s.Pin.IsAllocated) s.Pin.Free();
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var s in _streams.Values) Release(s);
        _streams.Clear();
        foreach (var v in _clips.Values)
        {
            // Aliases first: they share the sample data of the sound in slot 0.
            for (int i = v.Sounds.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(v.Sounds[i]);
            if (v.Sounds.Count > 0) Raylib.UnloadSound(v.Sounds[0]);
        }
        _clips.Clear();
        _oneShots.Clear();
        Raylib.CloseAudioDevice();
    }
}
