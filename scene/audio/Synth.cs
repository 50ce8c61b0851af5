using Trellan.Platform;

/// <summary>Makes the game's sounds in code: tones with envelopes, noise sweeps and note sequences.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>A tone gliding from one frequency to another with a quick attack and an exponential decay.</summary>
    public static float[] Tone(float seconds, float fromHz, float toHz, float decay = 8f, float volume = 0.6f, float harmonics = 0.3f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = fromHz + (toHz - fromHz) * (i / (float)n);
            phase += 2 * Math.PI * f / SampleRate;
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-decay * t);
            float v = (float)(Math.Sin(phase) + harmonics * Math.Sin(2 * phase) + harmonics * 0.5 * Math.Sin(3 * phase));
            s[i] = v * env * volume / (1f + 1.5f * harmonics);
        }
        return s;
    }

    /// <summary>Filtered noise that rises and falls: a swoosh.</summary>
    public static float[] Whoosh(float seconds, int seed, float volume = 0.5f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        var rng = new Random(seed);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            float cutoff = 0.02f + 0.25f * MathF.Sin(MathF.PI * x);
            low += (float)(rng.NextDouble() * 2 - 1 - low) * cutoff;
            s[i] = low * MathF.Sin(MathF.PI * x) * volume * 2f;
        }
        return s;
    }

    /// <summary>Notes one after another (frequencies in Hz, 0 for a rest), each <paramref name="noteSeconds"/> long.</summary>
    public static float[] Notes(float[] hz, float noteSeconds, float decay = 6f, float volume = 0.5f)
    {
        int per = (int)(noteSeconds * SampleRate);
        var s = new float[per * hz.Length + SampleRate / 4];
        for (int k = 0; k < hz.Length; k++)
        {
            if (hz[k] <= 0f) continue;
            var tone = Tone(noteSeconds * 2.5f, hz[k], hz[k], decay, volume);
            Mix(s, tone, k * per);
        }
        return s;
    }

    public static void Mix(float[] into, float[] add, int offset, float gain = 1f)
    {
        for (int i = 0; i < add.Length && offset + i < into.Length; i++) into[offset + i] += add[i] * gain;
    }

    public static AudioClip Clip(string name, float[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate);
    }
}
