/*
 * Plays clips through an AudioSource in a live Scene, then checks the source's own IsPlaying flag
 * and what reached the scene's silent audio device. xUnit builds the class anew for each test and
 * disposes it afterwards, so a test starts with its own scene, source and list of recorded plays,
 * and can compare that list whole.
 */
using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class AudioSourceTests : IDisposable
{
    private static readonly AudioClip Loop = new("loop", new float[4410]);
    private static readonly AudioClip Shot = new("shot", new float[4410]);
    private readonly Scene _scene = new();
    private readonly AudioSource _source;

    public AudioSourceTests() => _source = _scene.CreateObject("source").AddComponent<AudioSource>();

    public void Dispose() => _scene.Dispose();

    private SilentAudioDevice Device => (SilentAudioDevice)_scene.Services.Audio;

    [Fact]
    public void A_looping_clip_plays_pauses_resumes_and_stops()
    {
        _source.Clip = Loop;
        _source.Loop = true;
        _source.Play();
        Assert.True(_source.IsPlaying);
        _source.Pause();
        Assert.False(_source.IsPlaying);
        _source.UnPause();
        Assert.True(_source.IsPlaying);
        _source.Stop();
        Assert.False(_source.IsPlaying);
        // A single record shows that UnPause carried on the first play and did not start a second
        // one. The 1 is the volume of a source nobody has set.
        Assert.Equal(new[] { new SilentAudioDevice.PlayRecord("loop", 1f, true) }, Device.Plays);
    }

    /// <summary>
    /// The device should hear volume times scale, so 0.5 * 0.5 gives 0.25. Mute forces 0 whatever
    /// the scale, and a NaN scale must come out as 0, not reach the device as NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f, 0.5f)]
    [InlineData(0.5f, false, 0.5f, 0.25f)]
    [InlineData(0.5f, true, 1f, 0f)]
    [InlineData(1f, false, float.NaN, 0f)]
    public void A_one_shot_plays_at_its_scale_of_the_source_volume_and_silent_when_muted(float volume, bool mute, float scale, float heard)
    {
        _source.Volume = volume;
        _source.Mute = mute;
        _source.PlayOneShot(Shot, scale);
        _source.PlayOneShot(Shot, scale);
        Assert.Equal(new[] { heard, heard }, Device.Plays.Select(p => p.Volume));
    }

    [Fact]
    public void Disabling_the_source_stops_its_clip()
    {
        _source.Clip = Loop;
        _source.Loop = true;
        _source.Play();
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_does_nothing()
    {
        _source.Play();
        _source.PlayOneShot(null);
        Assert.Empty(Device.Plays);
        Assert.False(_source.IsPlaying);
    }
}
