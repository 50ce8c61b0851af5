/*
 * Holds one process-wide set of effect clips, all rendered by the property initialisers when
 * Shared is first read. Most clips layer a gliding note with a noise sweep in one ToneSynth
 * buffer. Layers add up sample by sample, and ToSamples then scales the mix to a peak of 0.8 if it
 * is louder.
 */
using Trellan.Platform;

/// <summary>The run's effect sounds: an enemy's hit, passing a gate, bouncing off a block, a block breaking, a fall.</summary>
public sealed class RunSounds
{
    private static readonly Lazy<RunSounds> LazyShared = new(() => new RunSounds());

    public static RunSounds Shared => LazyShared.Value;

    private RunSounds() { }

    private static float Midi(int note) => SoundSet.Midi(note);

    public AudioClip Hit { get; } = new("Hit", new ToneSynth(0.25f)
        .Noise(0f, 0.12f, 300f, 1200f, 0.7f)
        .Note(0f, 0.18f, 180f, 70f, 0.45f, Waveform.Square, 0.001f, 0.1f).ToSamples(0.8f));

    public AudioClip Gate { get; } = new("Gate", new ToneSynth(0.35f)
        .Note(0f, 0.1f, Midi(79), Midi(84), 0.3f, Waveform.Triangle, 0.002f, 0.08f)
        .Bell(0.06f, Midi(91), 0.25f, 0.25f).ToSamples(0.8f));

    /// <summary>
    /// Note glides by ratio, not by difference: halfway from 140 to 420 Hz the pitch is about 242
    /// Hz, not 280.
    /// </summary>
    public AudioClip Bounce { get; } = new("Bounce", new ToneSynth(0.35f)
        .Note(0f, 0.3f, 140f, 420f, 0.5f, Waveform.Sine, 0.002f, 0.12f)
        .Noise(0f, 0.06f, 800f, 300f, 0.4f).ToSamples(0.8f));

    public AudioClip Break { get; } = new("Break", new ToneSynth(0.5f)
        .Noise(0f, 0.4f, 2500f, 200f, 0.9f)
        .Note(0f, 0.2f, 220f, 60f, 0.4f, Waveform.Square, 0.001f, 0.15f).ToSamples(0.8f));

    /// <summary>
    /// The noise starts at 0.45 s, under the last 0.15 s of the falling note, and ends at 0.65 s.
    /// </summary>
    public AudioClip Fall { get; } = new("Fall", new ToneSynth(0.7f)
        .Note(0f, 0.6f, Midi(76), Midi(52), 0.35f, Waveform.Triangle, 0.005f, 0.2f)
        .Noise(0.45f, 0.2f, 600f, 150f, 0.6f).ToSamples(0.8f));
}
