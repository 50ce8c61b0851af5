/*
 * Drives SoundManager in a headless scene and reads the results from the silent audio device, the
 * stored preferences and the haptics counter. Start builds the scene, the manager and its audio
 * sources, and each test must call it first: the scene and manager fields are null until then, and
 * Dispose needs the scene. Time passes only through Scene.Step, so Wait moves the game's clock
 * without real waiting. The device lists plays in order, with clip name and volume, and that list
 * includes the background music begun at start.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class SoundManagerTests : IDisposable
{
    private static readonly AudioClip Music = new("music", new float[44100]);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trellan-sound-" + Guid.NewGuid().ToString("N"));
    private Scene _scene = null!;
    private SoundManager _sound = null!;

    public void Dispose()
    {
        _scene.Dispose();
        // No test creates the directory itself, so it may be missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private SilentAudioDevice Device => (SilentAudioDevice)_scene.Services.Audio;
    private PreferencesStore Prefs => _scene.Services.Prefs;

    /// <summary>
    /// The sample count follows from 44100 samples a second: 0.5 seconds gives 22050 samples.
    /// </summary>
    private static Sound Clip(string name, float seconds = 1f) => new(new AudioClip(name, new float[(int)(44100 * seconds)]));

    /// <summary>Loads a scene holding a sound manager with its three sources and runs its first frame.</summary>
    private void Start(Action<SoundManager>? scene = null, Action<PreferencesStore>? stored = null, bool special = true)
    {
        _scene = new Scene(PlatformServices.Headless(_dir));
        // Settings go into the store before the manager is loaded, because it reads them as it
        // starts. The scene is already assigned, so both callbacks can use its services.
        stored?.Invoke(Prefs);
        var root = new SceneObject("SoundManager");
        _sound = root.AddComponent<SoundManager>();
        _sound.Background = new Sound(Music);
        _sound.BgmSource = Source(root, "Music");
        _sound.SfxSource = Source(root, "Effects");
        // Otherwise the special source stays null, which is the case where special sounds fall
        // back to the effects source.
        if (special) _sound.SpecialSfxSource = Source(root, "SpecialEffects");
        scene?.Invoke(_sound);
        _scene.Load(root);
        _scene.Step(1 / 60f);
    }

    private static AudioSource Source(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        // As children of the manager's object the sources enter the scene with it, since only the
        // root is passed to Load.
        o.Transform.SetParent(parent.Transform);
        return o.AddComponent<AudioSource>();
    }

    private List<float> VolumesOf(string clip) => Device.Plays.Where(p => p.Clip == clip).Select(p => p.Volume).ToList();

    private void Wait(float seconds)
    {
        // Goes in whole frames, so the time passed can exceed the request by a part of a frame.
        for (float t = 0; t < seconds; t += 1 / 60f) _scene.Step(1 / 60f);
    }

    [Fact]
    public void A_fresh_install_has_everything_on_stores_it_and_plays_the_music()
    {
        // Everything starts off, so only the manager's start-up can switch it on.
        Start(scene: s =>
        {
            s.SoundEnabled = false;
            s.HapticsEnabled = false;
            s.BgmSource!.Mute = true;
            _scene.Services.Haptics.Active = false;
        });
        // The default of -1 tells a setting that was never stored from one stored as off.
        Assert.Equal(new[] { 1, 1, 1 }, new[] { Prefs.GetInt(SoundManager.PpkMusic, -1), Prefs.GetInt(SoundManager.PpkSound, -1), Prefs.GetInt(SoundManager.PpkHaptics, -1) });
        Assert.True(_sound.SoundEnabled && _sound.HapticsEnabled && _scene.Services.Haptics.Active);
        Assert.Contains(new SilentAudioDevice.PlayRecord("music", 1f, true), Device.Plays);
        Assert.False(_sound.BgmSource!.Mute);
        Assert.Equal(SoundManager.PlayingState.Playing, _sound.MusicState);
        // The defaults have already reached the disk, not only the store in memory.
        Assert.True(File.Exists(Prefs.FilePath));
    }

    [Fact]
    public void Stored_settings_that_are_off_mute_the_sources_and_switch_haptics_off()
    {
        Start(stored: p =>
        {
            p.SetInt(SoundManager.PpkMusic, 0);
            p.SetInt(SoundManager.PpkSound, 0);
            p.SetInt(SoundManager.PpkHaptics, 0);
        });
        Assert.True(_sound.BgmSource!.Mute && _sound.SfxSource!.Mute && _sound.SpecialSfxSource!.Mute);
        Assert.False(_sound.SoundEnabled || _sound.HapticsEnabled);
        _scene.Services.Haptics.MediumImpact();
        Assert.Equal(0, _scene.Services.Haptics.ImpactCount);
        // A music setting that is off mutes the source but does not keep the music from starting,
        // so the state is still Playing.
        Assert.Equal(SoundManager.PlayingState.Playing, _sound.MusicState);
    }

    [Fact]
    public void With_music_disabled_in_the_scene_the_music_stays_muted_whatever_the_setting()
    {
        Start(s => s.MusicEnabled = false);
        Assert.True(_sound.BgmSource!.Mute);
        _sound.SetMusicOn(true);
        // The scene's MusicEnabled and the player's setting must both be on for the music to be
        // heard. The player's choice is stored all the same, as the next line shows.
        Assert.True(_sound.BgmSource.Mute);
        Assert.Equal(1, Prefs.GetInt(SoundManager.PpkMusic));
    }

    [Fact]
    public void While_sound_is_off_nothing_plays_or_counts_and_switching_it_on_restores_playing()
    {
        Start();
        var coin = Clip("coin");
        _sound.SetSoundOn(false);
        _sound.PlaySound(coin);
        Assert.Empty(VolumesOf("coin"));
        // A silent play that was counted would use up one of the seven places that overlapping
        // plays of a sound share.
        Assert.Equal(0, coin.SimultaneousPlayCount);

        _sound.SetSoundOn(true);
        _sound.PlaySound(coin);
        Assert.Equal(new[] { 1f }, VolumesOf("coin"));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, 0.6f)]
    [InlineData(false, 0.6f)]
    public void Overlapping_plays_of_one_sound_get_quieter_and_the_eighth_is_dropped(bool autoScale, float max)
    {
        Start();
        var coin = Clip("coin", 1f);
        // With scaling, the n-th overlapping play gets the maximum divided by n: for 0.6 that is
        // 0.6, 0.3, 0.2 and so on to about 0.086 for the seventh. Without scaling each play keeps
        // 0.6, but the limit of seven still drops the eighth.
        for (int i = 0; i < 8; i++) _sound.PlaySound(coin, autoScaleVolume: autoScale, maxVolumeScale: max);

        var expected = Enumerable.Range(1, 7).Select(n => autoScale ? max / n : max);
        Assert.Equal(expected, VolumesOf("coin"), (a, b) => Math.Abs(a - b) < 1e-6f);
        Assert.Equal(7, coin.SimultaneousPlayCount);

        // The clip lasts a full second, yet the count is back at 0 after 0.55 seconds: a play
        // stops counting before its sound has ended.
        Wait(0.55f);
        Assert.Equal(0, coin.SimultaneousPlayCount);
        _sound.PlaySound(coin, autoScaleVolume: autoScale, maxVolumeScale: max);
        // The last play counts as the first of a new group and has the full maximum again.
        Assert.Equal(max, VolumesOf("coin")[^1], 6);
    }

    [Fact]
    public void A_bare_clip_is_a_new_record_each_time_and_always_plays_at_full_volume()
    {
        Start();
        var clip = Clip("tick").Clip!;
        // Nine is above the limit for one Sound. Each call wraps the clip in a new Sound whose
        // count starts at 0, so neither the limit nor the scaling takes hold.
        for (int i = 0; i < 9; i++) _sound.PlaySound(clip);
        Assert.Equal(Enumerable.Repeat(1f, 9), VolumesOf("tick"));
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0.5f)]
    public void A_special_sound_plays_on_the_special_source_or_on_the_effects_source_when_there_is_none(bool special, float volume)
    {
        // The two sources get different volumes, so the recorded volume tells which one played:
        // 0.25 for the special source, 0.5 for the effects source. Where there is no special
        // source, the second assignment is skipped.
        Start(s => { s.SfxSource!.Volume = 0.5f; s.SpecialSfxSource?.Volume = 0.25f; }, special: special);
        _sound.PlaySound(Clip("win"), isSpecialSound: true);
        Assert.Equal(new[] { volume }, VolumesOf("win"));
    }

    [Fact]
    public void Collect_sounds_play_in_turn_and_star_sounds_by_index_or_in_turn()
    {
        Start(s =>
        {
            s.Collect = new() { Clip("c0"), Clip("c1"), Clip("c2") };
            s.Stars = new() { Clip("s0"), Clip("s1"), Clip("s2"), Clip("s3") };
        });
        // Four plays over three clips: the fourth wraps round to c0.
        for (int i = 0; i < 4; i++) _sound.PlayCollectSound();
        // An index past the end wraps round: 5 over four stars leaves 1, so s1 plays. An index of
        // -1 asks for the next star in turn, and the two calls below give s1 and s2.
        _sound.PlayStarSound(5);
        _sound.PlayStarSound(-1);
        _sound.PlayStarSound(-1);
        var played = Device.Plays.Select(p => p.Clip).Where(c => c != "music");
        Assert.Equal(new[] { "c0", "c1", "c2", "c0", "s1", "s1", "s2" }, played);
    }

    [Fact]
    public void ToggleMusic_pauses_playing_music_and_a_second_toggle_resumes_it()
    {
        Start();
        _sound.ToggleMusic();
        // One toggle has to change three things together: the state, the mute flag and the stored
        // setting.
        Assert.Equal((SoundManager.PlayingState.Paused, true, 0), (_sound.MusicState, _sound.BgmSource!.Mute, Prefs.GetInt(SoundManager.PpkMusic)));
        Assert.False(_sound.BgmSource.IsPlaying);

        _sound.ToggleMusic();
        Assert.Equal((SoundManager.PlayingState.Playing, false, 1), (_sound.MusicState, _sound.BgmSource.Mute, Prefs.GetInt(SoundManager.PpkMusic)));
        Assert.True(_sound.BgmSource.IsPlaying);
    }

    [Fact]
    public void Pause_and_resume_in_the_wrong_state_change_nothing()
    {
        Start();
        _sound.StopMusic();
        // Only playing music can be paused, and only paused music resumed. From Stopped both calls
        // do nothing, so PlayMusic is the way back to Playing.
        _sound.PauseMusic();
        Assert.Equal(SoundManager.PlayingState.Stopped, _sound.MusicState);
        _sound.ResumeMusic();
        Assert.Equal(SoundManager.PlayingState.Stopped, _sound.MusicState);
        Assert.False(_sound.BgmSource!.IsPlaying);
        _sound.PlayMusic(_sound.Background!);
        _sound.ResumeMusic();
        Assert.Equal(SoundManager.PlayingState.Playing, _sound.MusicState);
    }

    [Fact]
    public void Switching_haptics_off_silences_the_haptics_facility()
    {
        Start();
        _sound.SetHapticsOn(false);
        _scene.Services.Haptics.MediumImpact();
        _sound.SetHapticsOn(true);
        _scene.Services.Haptics.MediumImpact();
        // The impact made while haptics were off was not counted, nor is it made up for later; the
        // 1 is the second call's.
        Assert.Equal(1, _scene.Services.Haptics.ImpactCount);
        Assert.Equal(1, Prefs.GetInt(SoundManager.PpkHaptics));
    }
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_pickup_touched_by_the_runner_plays_its_own_sound_or_else_the_coin_sound_and_goes_back_to_its_pool(bool byRunner, bool ownSound)
    {
        Start(scene: s => s.Coin = Clip("coin"));
        // Pools belong to the LevelManager, so one must be in the scene before the lookup of its
        // Instance below.
        _scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        var template = new SceneObject("Gem");
        template.AddComponent<TrellanEngine.Scripts.Pooling.PoolableObject>();
        var pickup = template.AddComponent<TrellanEngine.Scripts.PickableObjects.PickableObject>();
        if (ownSound) pickup.PickSoundFx = new AudioClip("gem", new float[4410]);
        // The pool starts empty, so Get has to make the gem from the template, including a sound
        // set on it above.
        var pool = LevelManager.Instance.GetOrAddPool(template, objectCount: 0);
        var gem = pool.Get().GetComponent<TrellanEngine.Scripts.PickableObjects.PickableObject>()!;
        var toucher = _scene.CreateObject(byRunner ? "Runner" : "Enemy");
        // The CharacterController component makes the toucher a runner; the object's name plays no
        // part.
        if (byRunner) toucher.AddComponent<TrellanEngine.Scripts.Characters.CharacterController>();
        else toucher.AddComponent<Rigidbody>();
        _scene.Step(1 / 60f);
        // Clears the music started with the scene, so that the list below holds only what the
        // touch caused.
        Device.Plays.Clear();

        // Calls the trigger directly, so the test needs no overlapping colliders.
        gem.TriggerEnter(toucher);
        _scene.Step(1 / 60f);

        var expected = !byRunner ? Array.Empty<string>() : new[] { ownSound ? "gem" : "coin" };
        Assert.Equal(expected, Device.Plays.Select(p => p.Clip));
        // A gem picked up is switched off and back among the pool's free instances. One touched by
        // anything else stays active and outside that list.
        Assert.Equal(!byRunner, gem.SceneObject.ActiveSelf);
        Assert.Equal(byRunner, pool.FreeInstances.Contains(gem.SceneObject));
    }
}
