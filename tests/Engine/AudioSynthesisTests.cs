/*
 * Checks the WAV encoder byte by byte and the generated sounds by their samples, with no audio
 * device. The clip tests share Make, which turns a name from Clips into a freshly requested clip,
 * and the last test drives ToneSynth directly.
 */
using System.Buffers.Binary;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Engine;

public class AudioSynthesisTests
{
    [Fact]
    public void A_clip_is_written_as_mono_16_bit_wav_with_clamped_samples()
    {
        // One sample for each case: 0.5 * 32767 = 16383.5 rounds to 16384, -1 gives -32767, 2 is
        // clamped to 32767 and NaN becomes 0. Five samples of two bytes make the data size of 10.
        var clip = new AudioClip("t", new[] { 0f, 0.5f, -1f, 2f, float.NaN }, 22050);
        var wav = WavEncoder.Encode(clip);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short Sample(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WavEncoder.HeaderSize + i * 2));
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0 }, Enumerable.Range(0, 5).Select(Sample));
    }

    public static TheoryData<string> Clips => new() { "Blip", "Whoosh", "MergeChime", "Coin", "WinJingle", "MusicLoop" };

    /// <summary>
    /// MusicLoop is reached through the default arm, so a name added to Clips needs an arm of its
    /// own here, or its case would test the music loop.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "Blip" => SoundSet.Blip(),
        "Whoosh" => SoundSet.Whoosh(),
        "MergeChime" => SoundSet.MergeChime(),
        "Coin" => SoundSet.Coin(),
        "WinJingle" => SoundSet.WinJingle(),
        _ => SoundSet.MusicLoop(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_in_range_and_the_same_each_time(string name)
    {
        var clip = Make(name);
        float peak = clip.Samples.Max(MathF.Abs);

        Assert.True(clip.Length > 0.05f);
        Assert.True(peak > 0.05f && peak <= 0.9001f, $"peak {peak}");
        // The clip is requested a second time and compared sample by sample, so synthesis must not
        // depend on unseeded randomness.
        Assert.Equal(clip.Samples, Make(name).Samples);
    }

    [Fact]
    public void The_music_loop_has_no_click_where_it_wraps()
    {
        var s = SoundSet.MusicLoop().Samples;
        // When the loop repeats, the last sample is followed by the first; that jump may be no
        // larger than the largest one between neighbours inside.
        float seam = MathF.Abs(s[0] - s[^1]);
        float typicalStep = 0f;
        for (int i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typicalStep, $"jump of {seam} at the seam, largest step inside {typicalStep}");
    }

    [Fact]
    public void Notes_past_the_end_wrap_into_a_loop_and_are_cut_from_a_one_shot()
    {
        // The note runs from 0.9 s to 1.2 s in a buffer of 1 s. At 1000 samples a second, 200
        // samples overrun, and the first 150 positions lie inside that tail.
        var loop = new ToneSynth(1f, 1000, wrap: true).Note(0.9f, 0.3f, 100f, 100f, 1f).ToSamples(1f);
        var shot = new ToneSynth(1f, 1000).Note(0.9f, 0.3f, 100f, 100f, 1f).ToSamples(1f);
        Assert.Contains(loop.Take(150), v => MathF.Abs(v) > 0.1f);
        Assert.All(shot.Take(150), v => Assert.Equal(0f, v));
    }
}
