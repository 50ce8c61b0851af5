/*
 * Holds one process-wide set of ready-made clips. The first read of Shared runs the private
 * constructor, and the property initialisers then render every clip, so the synthesis cost falls
 * on that read and later reads only return stored objects. Some clips come from SoundSet's
 * recipes; the others are built here by chaining ToneSynth calls that mix into one buffer, which
 * ToSamples copies out and scales down if it is too loud.
 */
using Trellan.Platform;

/// <summary>The clips the sound manager plays, synthesised once per process (clips are shared assets).</summary>
public sealed class GameSounds
{
    private static readonly Lazy<GameSounds> LazyShared = new(() => new GameSounds());

    public static GameSounds Shared => LazyShared.Value;

    private GameSounds() { }

    /// <summary>
    /// Static because property initialisers run before the constructor body and cannot call
    /// instance members.
    /// </summary>
    private static float Midi(int note) => SoundSet.Midi(note);

    /// <summary>
    /// The 0.2 s release is longer than the 0.12 s note, so the envelope is already falling from
    /// 0.12 / 0.2 = 0.6 and the note dies away from its start.
    /// </summary>
    private static AudioClip Pluck(string name, int note, float volume = 0.4f) =>
        new(name, new ToneSynth(0.35f).Note(0f, 0.12f, Midi(note), Midi(note) * 1.01f, volume, Waveform.Triangle, 0.002f, 0.2f).ToSamples(0.7f));

    public AudioClip Button { get; } = SoundSet.Blip();
    public AudioClip Coin { get; } = SoundSet.Coin();
    public AudioClip Win { get; } = SoundSet.WinJingle();
    public AudioClip Merge { get; } = SoundSet.MergeChime();
    public AudioClip Buy { get; } = new("Buy", new ToneSynth(0.25f).Note(0f, 0.09f, SoundSet.Midi(72), SoundSet.Midi(74), 0.4f, Waveform.Triangle, 0.002f, 0.12f).ToSamples(0.7f));
    public AudioClip Divide { get; } = SoundSet.Whoosh();
    /// <summary>A chest lifted off the grid: a short rising pop.</summary>
    public AudioClip PickUp { get; } = new("PickUp", new ToneSynth(0.1f).Note(0f, 0.07f, SoundSet.Midi(67), SoundSet.Midi(74), 0.35f, Waveform.Triangle, 0.002f, 0.04f).ToSamples(0.6f));
    /// <summary>A chest set down: a short low knock.</summary>
    public AudioClip Drop { get; } = new("Drop", new ToneSynth(0.12f).Note(0f, 0.08f, SoundSet.Midi(62), SoundSet.Midi(55), 0.4f, Waveform.Sine, 0.001f, 0.06f).ToSamples(0.6f));
    public AudioClip Music { get; } = SoundSet.MusicLoop();

    /// <summary>
    /// Each note starts where the one before ends, and the last stops at 0.5 + 0.6 = 1.1 s, inside
    /// the 1.2 s buffer.
    /// </summary>
    public AudioClip GameOver { get; } = new("GameOver", new ToneSynth(1.2f)
        .Note(0f, 0.25f, Midi(67), Midi(66), 0.3f, Waveform.Triangle, 0.005f, 0.1f)
        .Note(0.25f, 0.25f, Midi(64), Midi(63), 0.3f, Waveform.Triangle, 0.005f, 0.1f)
        .Note(0.5f, 0.6f, Midi(60), Midi(55), 0.3f, Waveform.Triangle, 0.005f, 0.4f).ToSamples(0.7f));

    public AudioClip Tick { get; } = new("Tick", new ToneSynth(0.05f).Note(0f, 0.03f, 2000f, 1800f, 0.3f, Waveform.Sine, 0.001f, 0.02f).ToSamples(0.5f));

    /// <summary>
    /// Bells enter 0.08 s apart and ring over each other; ToSamples scales the whole mix if the sum
    /// passes 0.8.
    /// </summary>
    public AudioClip Rewarded { get; } = new("Rewarded", new ToneSynth(0.8f)
        .Bell(0f, Midi(72), 0.4f, 0.3f).Bell(0.08f, Midi(76), 0.4f, 0.3f).Bell(0.16f, Midi(79), 0.4f, 0.4f).Bell(0.24f, Midi(84), 0.4f, 0.5f).ToSamples(0.8f));

    public AudioClip[] Collect { get; } = { Pluck("Collect0", 72), Pluck("Collect1", 76), Pluck("Collect2", 79) };
    public AudioClip[] Stars { get; } = { Pluck("Star0", 72), Pluck("Star1", 74), Pluck("Star2", 76), Pluck("Star3", 79) };
}
