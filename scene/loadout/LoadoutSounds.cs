using Trellan.Platform;

/// <summary>The loadout's sound effects, synthesised: a bright two-note chime for a merge, a soft pop for a purchase.</summary>
public static class LoadoutSounds
{
    private const int Rate = 44100;

    public static AudioClip Merge() => new("Merge", Notes(new[] { 784f, 1175f }, 0.11f, 0.5f), Rate);

    public static AudioClip Buy() => new("Buy", Notes(new[] { 523f }, 0.09f, 0.45f), Rate);

    // Each note a sine with a touch of its octave, a fast attack and an exponential fade.
    private static float[] Notes(float[] frequencies, float noteSeconds, float volume)
    {
        int perNote = (int)(noteSeconds * Rate);
        int tail = (int)(0.12f * Rate);
        var samples = new float[perNote * frequencies.Length + tail];
        for (int n = 0; n < frequencies.Length; n++)
        {
            int start = n * perNote;
            int length = n == frequencies.Length - 1 ? perNote + tail : perNote;
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)Rate;
                float attack = MathF.Min(1f, i / (0.004f * Rate));
                float env = attack * MathF.Exp(-t * 18f);
                float w = MathF.Tau * frequencies[n] * t;
                samples[start + i] += volume * env * (0.8f * MathF.Sin(w) + 0.2f * MathF.Sin(2f * w));
            }
        }
        return samples;
    }
}
