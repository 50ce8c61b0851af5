using Trellan.Platform;

/// <summary>The game's clips, synthesised once at start-up.</summary>
public sealed class GameSounds
{
    private static readonly Lazy<GameSounds> LazyShared = new(() => new GameSounds());

    /// <summary>The one set of clips: they are assets, shared by every scene of the process.</summary>
    public static GameSounds Shared => LazyShared.Value;

    private GameSounds() { }

    // Note frequencies (Hz) used below.
    private const float C4 = 261.63f, E4 = 329.63f, G4 = 392.00f, A4 = 440.00f, C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.5f;

    public AudioClip Button { get; } = Synth.Clip("button", Synth.Tone(0.08f, 880f, 660f, decay: 30f, volume: 0.5f));
    public AudioClip Coin { get; } = Synth.Clip("coin", Synth.Notes(new[] { E5 * 2, G5 * 2 }, 0.06f, decay: 18f, volume: 0.4f));
    public AudioClip Win { get; } = Synth.Clip("win", Synth.Notes(new[] { C5, E5, G5, C6, 0f, G5, C6 }, 0.12f, decay: 5f));
    public AudioClip GameOver { get; } = Synth.Clip("gameover", Synth.Notes(new[] { G4, E4, C4 }, 0.22f, decay: 4f));
    public AudioClip Tick { get; } = Synth.Clip("tick", Synth.Tone(0.03f, 2000f, 1800f, decay: 80f, volume: 0.3f, harmonics: 0f));
    public AudioClip Rewarded { get; } = Synth.Clip("rewarded", Synth.Notes(new[] { C5, E5, G5, C6 }, 0.08f, decay: 8f));
    public AudioClip Divide { get; } = Synth.Clip("divide", Synth.Whoosh(0.25f, seed: 3));
    public AudioClip Merge { get; } = Synth.Clip("merge", Synth.Notes(new[] { G5, C6 }, 0.07f, decay: 7f, volume: 0.45f));
    public AudioClip Slash { get; } = Synth.Clip("slash", Synth.Whoosh(0.18f, seed: 7, volume: 0.6f));
    public AudioClip[] Collect { get; } =
    {
        Synth.Clip("collect0", Synth.Tone(0.12f, C5, C5 * 1.02f, decay: 14f)),
        Synth.Clip("collect1", Synth.Tone(0.12f, E5, E5 * 1.02f, decay: 14f)),
        Synth.Clip("collect2", Synth.Tone(0.12f, G5, G5 * 1.02f, decay: 14f)),
    };
    public AudioClip[] Stars { get; } =
    {
        Synth.Clip("star0", Synth.Tone(0.2f, C5, C5, decay: 9f)),
        Synth.Clip("star1", Synth.Tone(0.2f, D5, D5, decay: 9f)),
        Synth.Clip("star2", Synth.Tone(0.2f, E5, E5, decay: 9f)),
        Synth.Clip("star3", Synth.Tone(0.2f, G5, G5, decay: 9f)),
    };
    public AudioClip Music { get; } = Synth.Clip("music", MusicLoop());

    /// <summary>An eight-second calm loop: soft arpeggios over C, A minor, F and G.</summary>
    private static float[] MusicLoop()
    {
        float[][] chords =
        {
            new[] { C4, E4, G4, C5 }, new[] { A4 / 2, C4, E4, A4 },
            new[] { 174.61f, A4 / 2, C4, 349.23f }, new[] { 196.00f, 246.94f, D5 / 2, G4 },
        };
        int bar = Synth.SampleRate * 2;
        var s = new float[bar * chords.Length];
        for (int c = 0; c < chords.Length; c++)
        {
            for (int step = 0; step < 8; step++)
            {
                float hz = chords[c][step % 4] * (step >= 4 ? 2f : 1f);
                Synth.Mix(s, Synth.Tone(0.6f, hz, hz, decay: 4f, volume: 0.18f, harmonics: 0.15f), c * bar + step * bar / 8);
            }
            Synth.Mix(s, Synth.Tone(1.9f, chords[c][0] / 2, chords[c][0] / 2, decay: 1.2f, volume: 0.2f, harmonics: 0.05f), c * bar);
        }
        return s;
    }
}
