/// <summary>
/// A small synthesiser for the game's clips: notes with a pitch glide, a few waveforms and an attack/release
/// envelope, bell-like partials, and swept noise, mixed into a mono buffer. Writing past the end wraps to the start
/// when <see cref="Wrap"/> is set, so a loop's ringing tails carry into its beginning and the loop has no seam.
/// Deterministic: the same calls give the same samples.
/// </summary>
public sealed class ToneSynth
{
    private readonly float[] _buffer;
    private uint _noise = 0x9E3779B9u;

    public ToneSynth(float seconds, int sampleRate = 44100, bool wrap = false)
    {
        SampleRate = sampleRate;
        Wrap = wrap;
        _buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
    }

    public int SampleRate { get; }
    public bool Wrap { get; }
    public float Seconds => _buffer.Length / (float)SampleRate;

    /// <summary>A note from <paramref name="start"/> seconds: frequency gliding from f0 to f1 Hz, attack and release in seconds.</summary>
    public ToneSynth Note(float start, float duration, float f0, float f1, float volume, Waveform wave = Waveform.Sine, float attack = 0.005f, float release = 0.05f)
    {
        int from = (int)(start * SampleRate), count = (int)(duration * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float k = count > 1 ? i / (float)(count - 1) : 0f;
            double f = f0 * Math.Pow(Math.Max(f1, 1e-3f) / Math.Max(f0, 1e-3f), k);
            phase += f / SampleRate;
            float env = Envelope(t, duration, attack, release);
            Add(from + i, Shape(wave, phase) * env * volume);
        }
        return this;
    }

    /// <summary>A struck bell: a fundamental and inharmonic partials that fade exponentially over <paramref name="decay"/> seconds.</summary>
    public ToneSynth Bell(float start, float frequency, float volume, float decay = 0.6f)
    {
        Span<float> ratios = stackalloc float[] { 1f, 2.76f, 5.4f };
        Span<float> gains = stackalloc float[] { 1f, 0.35f, 0.12f };
        int from = (int)(start * SampleRate), count = (int)(decay * 5f * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.002f);
            float s = 0f;
            for (int p = 0; p < ratios.Length; p++)
                s += MathF.Sin(MathF.Tau * frequency * ratios[p] * t) * gains[p] * MathF.Exp(-t * (1f + p) / decay);
            Add(from + i, s * attack * volume * 0.7f);
        }
        return this;
    }

    /// <summary>Noise through a low-pass whose cutoff glides from c0 to c1 Hz, shaped to swell and fade (a whoosh).</summary>
    public ToneSynth Noise(float start, float duration, float c0, float c1, float volume)
    {
        int from = (int)(start * SampleRate), count = (int)(duration * SampleRate);
        float low = 0f, band = 0f;
        for (int i = 0; i < count; i++)
        {
            float k = count > 1 ? i / (float)(count - 1) : 0f;
            float cutoff = c0 + (c1 - c0) * k;
            float a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            low += (NextNoise() - low) * a;
            band += (low - band) * a;
            float env = MathF.Sin(MathF.PI * k);
            Add(from + i, (low - band) * 3f * env * env * volume);
        }
        return this;
    }

    /// <summary>The samples, peak-limited to <paramref name="peak"/> when louder.</summary>
    public float[] ToSamples(float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < _buffer.Length; i++) max = MathF.Max(max, MathF.Abs(_buffer[i]));
        var result = (float[])_buffer.Clone();
        if (max > peak)
        {
            float k = peak / max;
            for (int i = 0; i < result.Length; i++) result[i] *= k;
        }
        return result;
    }

    private void Add(int index, float value)
    {
        if (index < 0) return;
        if (index >= _buffer.Length)
        {
            if (!Wrap) return;
            index %= _buffer.Length;
        }
        _buffer[index] += value;
    }

    private static float Envelope(float t, float duration, float attack, float release)
    {
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float left = duration - t;
        float r = release > 0f ? MathF.Min(1f, left / release) : 1f;
        return MathF.Max(0f, MathF.Min(a, r));
    }

    private static float Shape(Waveform wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Waveform.Square => p < 0.5f ? 0.6f : -0.6f,
            Waveform.Saw => (2f * p - 1f) * 0.7f,
            _ => MathF.Sin(MathF.Tau * p),
        };
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }
}
