/*
 * Holds the recipes for the shared sounds as static methods. Each call synthesises its samples
 * afresh and returns a new AudioClip, so callers that play a sound often should keep the result.
 * Pitches are given as note numbers, which Midi turns into the Hz that ToneSynth expects.
 */
using Trellan.Platform;

/// <summary>The game's synthesised sounds: UI blips, whooshes, the merge chime, coins, the win jingle and a calm music loop.</summary>
public static class SoundSet
{
    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double it, so 81 gives 880 Hz and 57 gives 220 Hz. Dividing
    /// by 12f keeps the fraction for the notes between octaves.
    /// </summary>
    internal static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static AudioClip Blip() =>
        new("Blip", new ToneSynth(0.09f).Note(0f, 0.08f, 880f, 1320f, 0.5f, Waveform.Triangle, 0.002f, 0.04f).ToSamples());

    public static AudioClip Whoosh() =>
        new("Whoosh", new ToneSynth(0.4f).Noise(0f, 0.38f, 400f, 3200f, 0.9f).ToSamples());

    public static AudioClip MergeChime() =>
        new("MergeChime", new ToneSynth(1.2f).Bell(0f, Midi(76), 0.5f, 0.35f).Bell(0.09f, Midi(83), 0.5f, 0.4f).Bell(0.18f, Midi(88), 0.45f, 0.5f).ToSamples());

    public static AudioClip Coin() =>
        new("Coin", new ToneSynth(0.3f).Note(0f, 0.07f, Midi(83), Midi(83), 0.35f, Waveform.Square, 0.001f, 0.01f)
            .Note(0.07f, 0.22f, Midi(88), Midi(88), 0.35f, Waveform.Square, 0.001f, 0.18f).ToSamples());

    public static AudioClip WinJingle()
    {
        var s = new ToneSynth(1.6f);
        int[] run = { 72, 76, 79, 84 };
        for (int i = 0; i < run.Length; i++) s.Note(i * 0.12f, 0.16f, Midi(run[i]), Midi(run[i]), 0.3f, Waveform.Triangle, 0.004f, 0.08f);
        // The four notes of the run return together as a chord, from 0.5 s to 1.55 s, overlapping
        // the run's last note, which ends at 0.52 s.
        foreach (int n in new[] { 72, 76, 79, 84 }) s.Note(0.5f, 1.05f, Midi(n), Midi(n), 0.14f, Waveform.Triangle, 0.01f, 0.6f);
        s.Bell(0.5f, Midi(96), 0.2f, 0.4f);
        return new AudioClip("WinJingle", s.ToSamples());
    }

    /// <summary>Four bars at 90 beats a minute that loop without a seam: soft chords and a plucked melody.</summary>
    public static AudioClip MusicLoop()
    {
        const float beat = 60f / 90f;
        // Sixteen beats of 2/3 s make about 10.67 s. With wrap on, sound written past that point
        // is added at the start.
        var s = new ToneSynth(16 * beat, wrap: true);
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        for (int bar = 0; bar < 4; bar++)
        {
            // Each chord lasts 0.3 s longer than its bar, so it fades out under the next one; the
            // fourth chord's extra 0.3 s lands at the start of the loop.
            foreach (int n in chords[bar])
                s.Note(bar * 4 * beat, 4 * beat + 0.3f, Midi(n), Midi(n), 0.06f, Waveform.Triangle, 0.4f, 0.8f);
            s.Note(bar * 4 * beat, 2 * beat, Midi(chords[bar][0] - 12), Midi(chords[bar][0] - 12), 0.12f, Waveform.Sine, 0.02f, 0.5f);
        }
        // One note per beat, four to a bar: keep 16 entries, since any further ones would wrap
        // onto the opening notes.
        int[] melody = { 76, 79, 76, 72, 74, 72, 69, 72, 72, 69, 65, 69, 71, 74, 79, 74 };
        for (int i = 0; i < melody.Length; i++) s.Bell(i * beat, Midi(melody[i]), 0.12f, 0.25f);
        return new AudioClip("MusicLoop", s.ToSamples(0.7f));
    }
}
