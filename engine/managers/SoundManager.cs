using Trellan.Platform;
using TrellanEngine.Scripts.Tools;

namespace TrellanEngine.Scripts.Managers;

/// <summary>
/// Owns the music and effect sources, keeps the player's music, sound and haptics settings in the
/// preferences, and plays effects with a per-sound limit on overlapping plays, each overlap quieter.
/// </summary>
public class SoundManager : PersistentSingleton<SoundManager>
{
    public const string PpkMusic = "MusicPreference";
    public const string PpkSound = "SoundPreference";
    public const string PpkHaptics = "HapticsPreference";
    public const int MusicOn = 1;
    public const int MusicOff = 0;
    public const int SoundOn = 1;
    public const int SoundOff = 0;

    public enum PlayingState { Playing = 0, Paused = 1, Stopped = 2 }

    public bool MusicEnabled = true;
    public bool SoundEnabled = true;
    public bool HapticsEnabled = true;
    public int MaxSimultaneousSounds = 7;
    public Sound? Background;
    public Sound? Button;
    public Sound? Coin;
    public Sound? GameOver;
    public Sound? Win;
    public Sound? Tick;
    public Sound? Rewarded;
    public Sound? Divide;
    public List<Sound> Collect = new();
    public List<Sound> Stars = new();
    public AudioSource? BgmSource;
    public AudioSource? SfxSource;
    public AudioSource? SpecialSfxSource;
    private PlayingState _musicState = PlayingState.Stopped;
    private int _collectCounter;
    private int _starCounter;

    /// <summary>The state of the music source.</summary>
    public PlayingState MusicState => _musicState;

    protected override void Start()
    {
        SetMusicOn(!IsMusicOff());
        SetSoundOn(!IsSoundOff());
        SetHapticsOn(!IsHapticsOff());
        if (Background != null) PlayMusic(Background, true);
    }

    public bool IsMusicOff() => !IsStoredOn(Prefs, PpkMusic);
    public bool IsSoundOff() => !IsStoredOn(Prefs, PpkSound);
    public bool IsHapticsOff() => !IsStoredOn(Prefs, PpkHaptics);

    /// <summary>
    /// How every screen reads a stored on/off setting: missing means on, 0 means off, and any other value (a
    /// hand-edited file) counts as on, so the toggles and the sound manager always agree.
    /// </summary>
    public static bool IsStoredOn(PreferencesStore prefs, string key) => prefs.GetInt(key, SoundOn) != SoundOff;

    /// <summary>Stores the music setting; the music is heard only while it is on and <see cref="MusicEnabled"/> is set.</summary>
    public void SetMusicOn(bool isOn)
    {
        Prefs.SetInt(PpkMusic, isOn ? MusicOn : MusicOff);
        Prefs.Save();
        if (BgmSource != null) BgmSource.Mute = !(isOn && MusicEnabled);
    }

    public void SetSoundOn(bool isOn)
    {
        Prefs.SetInt(PpkSound, isOn ? SoundOn : SoundOff);
        Prefs.Save();
        SoundEnabled = isOn;
        if (SfxSource != null) SfxSource.Mute = !isOn;
        if (SpecialSfxSource != null) SpecialSfxSource.Mute = !isOn;
    }

    public void SetHapticsOn(bool isOn)
    {
        HapticsEnabled = isOn;
        Prefs.SetInt(PpkHaptics, isOn ? 1 : 0);
        Prefs.Save();
        World.Services.Haptics.Active = isOn;
    }

    public void ToggleSound() => SetSoundOn(IsSoundOff());

    public void ToggleMusic()
    {
        if (IsMusicOff())
        {
            SetMusicOn(true);
            if (_musicState == PlayingState.Paused) ResumeMusic();
        }
        else
        {
            SetMusicOn(false);
            if (_musicState == PlayingState.Playing) PauseMusic();
        }
    }

    public void PlayMusic(Sound music, bool loop = true)
    {
        if (BgmSource != null)
        {
            BgmSource.Clip = music.Clip;
            BgmSource.Loop = loop;
            BgmSource.Play();
        }
        _musicState = PlayingState.Playing;
    }

    public void PauseMusic()
    {
        if (_musicState != PlayingState.Playing) return;
        BgmSource?.Pause();
        _musicState = PlayingState.Paused;
    }

    public void ResumeMusic()
    {
        if (_musicState != PlayingState.Paused) return;
        BgmSource?.UnPause();
        _musicState = PlayingState.Playing;
    }

    public void StopMusic()
    {
        BgmSource?.Stop();
        _musicState = PlayingState.Stopped;
    }

    /// <summary>
    /// Plays a bare clip. It counts as a record of its own, alone in its plays, so it always plays at full volume
    /// (no record is kept for it).
    /// </summary>
    public void PlaySound(AudioClip clip)
    {
        if (!SoundEnabled || clip == null || MaxSimultaneousSounds <= 0) return;
        SfxSource?.PlayOneShot(clip, 1f);
    }

    /// <summary>
    /// Plays the record's clip unless it already plays <see cref="MaxSimultaneousSounds"/> times: each overlapping
    /// play is quieter, and a play counts for half its clip's length of game time.
    /// </summary>
    public void PlaySound(Sound sound, bool isSpecialSound = false, bool autoScaleVolume = true, float maxVolumeScale = 1f)
    {
        if (!SoundEnabled || sound.Clip == null) return;
        if (sound.SimultaneousPlayCount >= MaxSimultaneousSounds) return;
        sound.SimultaneousPlayCount++;
        float volume = autoScaleVolume ? maxVolumeScale / sound.SimultaneousPlayCount : maxVolumeScale;
        var source = isSpecialSound && SpecialSfxSource != null ? SpecialSfxSource : SfxSource;
        source?.PlayOneShot(sound.Clip, volume);
        _playing.Add(new Playing(sound, Time.TimeSinceStart + sound.Clip.Length / 2f));
    }

    /// <summary>A play in progress of a record: it stops counting at <see cref="EndsAt"/> (game time).</summary>
    private readonly record struct Playing(Sound Sound, float EndsAt);

    // Kept as values in a list that grows only to the most plays at once, so a play makes no garbage.
    [NonSerialized] private readonly List<Playing> _playing = new();

    protected override void Update()
    {
        float now = Time.TimeSinceStart;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var play = _playing[i];
            if (now + 1e-5f < play.EndsAt) continue;
            play.Sound.SimultaneousPlayCount--;
            _playing.RemoveAt(i);
        }
    }

    /// <summary>Plays the entries of <see cref="Collect"/> in turn.</summary>
    public void PlayCollectSound(bool isSpecialSound = false, bool autoScaleVolume = true, float maxVolumeScale = 1f)
    {
        if (Collect.Count == 0) return;
        _collectCounter %= Collect.Count;
        PlaySound(Collect[_collectCounter], isSpecialSound, autoScaleVolume, maxVolumeScale);
        _collectCounter = (_collectCounter + 1) % Collect.Count;
    }

    /// <summary>Plays entry <paramref name="cubeIndex"/> of <see cref="Stars"/> (wrapped), or the next in turn when it is negative.</summary>
    public void PlayStarSound(int cubeIndex, bool isSpecialSound = false, bool autoScaleVolume = true, float maxVolumeScale = 1f)
    {
        if (Stars.Count == 0) return;
        _starCounter %= Stars.Count;
        var sound = cubeIndex >= 0 ? Stars[cubeIndex % Stars.Count] : Stars[_starCounter];
        PlaySound(sound, isSpecialSound, autoScaleVolume, maxVolumeScale);
        _starCounter = (_starCounter + 1) % Stars.Count;
    }

    private PreferencesStore Prefs => World.Services.Prefs;
}
