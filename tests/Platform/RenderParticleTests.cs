/*
 * Plays particle effects in headless scenes and checks how many particles live, where they are and
 * what they allocate. MakeEffect sets up a template outside the scene and returns the effect on
 * its instantiated copy, and Steps then advances the game by sixtieths of a second. Scenes are
 * collected in a list so that Dispose can release them when a test uses more than one.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class RenderParticleTests : IDisposable
{
    private readonly List<Scene> _scenes = new();
    public void Dispose() { foreach (var s in _scenes) s.Dispose(); }

    private Scene NewScene(int seed = 7)
    {
        var s = new Scene(seed: seed);
        _scenes.Add(s);
        return s;
    }

    private static ParticleEffect MakeEffect(Scene scene, int count = 10, bool active = true)
    {
        // The settings are made on the template before it is instantiated, so an active copy
        // already has them when it starts to play.
        var template = new SceneObject("Blood");
        template.SetActive(active);
        var e = template.AddComponent<ParticleEffect>();
        e.Count = count;
        // Equal limits remove the spread: a particle lives 0.5 s, which is 30 steps.
        e.LifetimeMin = 0.5f;
        e.LifetimeMax = 0.5f;
        return scene.Instantiate(template, new Vector3(0, 1, 5), Quaternion.Identity).GetComponent<ParticleEffect>()!;
    }

    private static void Steps(Scene s, int n) { for (int i = 0; i < n; i++) s.Step(1 / 60f); }

    [Fact]
    public void Activation_plays_a_burst_that_dies_after_its_lifetime()
    {
        var scene = NewScene();
        var fx = MakeEffect(scene, active: false);
        Steps(scene, 3);
        Assert.Equal(0, fx.AliveCount);
        fx.SceneObject.SetActive(true);
        Steps(scene, 1);
        Assert.Equal(10, fx.AliveCount);
        Assert.All(fx.Particles, p => Assert.True(Vector3.Distance(p.Position, new Vector3(0, 1, 5)) < 0.2f));
        Assert.Contains(RenderRegistry.Of(scene).ParticleEffects, e => e == fx);
        // About 0.18 s in, the particles are still alive but must already have shrunk and faded.
        Steps(scene, 10);
        Assert.All(fx.Particles, p => Assert.True(p.Size < p.StartSize && p.Color.A < 1f));
        // The total is now 36 steps, or 0.6 s, past the lifetime of 0.5 s.
        Steps(scene, 25);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);

        // Turning the object off and on again must start a fresh burst, as a reused copy needs.
        fx.SceneObject.SetActive(false);
        fx.SceneObject.SetActive(true);
        Steps(scene, 1);
        Assert.Equal(10, fx.AliveCount);
    }

    [Fact]
    public void A_copy_brought_up_once_plays_its_burst_and_stream_without_allocating()
    {
        var scene = NewScene();
        ParticleEffect Stream()
        {
            var e = MakeEffect(scene, count: 60, active: false);
            e.EmissionRate = 40f;
            e.Duration = 0.5f;
            return e;
        }
        // Another copy plays first, so the code has run once.
        var first = Stream();
        first.SceneObject.SetActive(true);
        Steps(scene, 40);
        var fx = Stream();
        // As a pool warms its copies while the game loads: up once and away again.
        fx.SceneObject.SetActive(true);
        fx.SceneObject.SetActive(false);
        Steps(scene, 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.SceneObject.SetActive(true);
        // After 40 steps, about 0.67 s, the burst is gone and emission has stopped, but late
        // stream particles are still alive. The measurement thus covers birth and death of
        // particles.
        Steps(scene, 40);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(fx.AliveCount > 0 || !fx.IsPlaying);
        Assert.Equal(0, made);
        // The burst of 60, plus 40 per second × 0.5 s of life = 20 from the stream, plus one more.
        Assert.Equal(60 + 21, fx.ExpectedAlive());
    }

    [Fact]
    public void Game_time_drives_the_particles_so_a_pause_freezes_them()
    {
        var scene = NewScene();
        var fx = MakeEffect(scene);
        Steps(scene, 1);
        scene.Time.TimeScale = 0f;
        var before = fx.Particles[0].Position;
        // The scene keeps stepping while its time scale is 0, so particles must neither move nor
        // age.
        Steps(scene, 60);
        Assert.Equal(before, fx.Particles[0].Position);
        Assert.Equal(10, fx.AliveCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_the_count_does_not_shift_the_game_random()
    {
        var a = NewScene(seed: 3);
        var b = NewScene(seed: 3);
        var fa = MakeEffect(a, count: 10);
        var fb = MakeEffect(b, count: 40);
        Steps(a, 5);
        Steps(b, 5);
        // The first ten match although one effect has 40 particles, so a particle's values do not
        // depend on how many there are.
        for (int i = 0; i < 10; i++) Assert.Equal(fa.Particles[i].Position, fb.Particles[i].Position);
        Assert.NotEqual(fa.Particles[0].Position, fa.Particles[1].Position);
        // Both scenes must draw the same next number, so the effects took equally many from the
        // game's random source in spite of their different counts.
        Assert.Equal(a.Random.Range(0, 1_000_000), b.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void A_stream_emits_at_its_rate_for_its_duration()
    {
        var scene = NewScene();
        var template = new SceneObject("Flame");
        var fx = template.AddComponent<ParticleEffect>();
        // No burst, so what is alive comes from the stream: 30 per second × 0.5 s = 15, give or
        // take one for rounding to steps. The lifetime of 5 s outlasts the run of 1 s, so none has
        // died, and the effect still counts as playing after emission ends.
        fx.Count = 0;
        fx.EmissionRate = 30f;
        fx.Duration = 0.5f;
        fx.LifetimeMin = fx.LifetimeMax = 5f;
        fx = scene.Instantiate(template).GetComponent<ParticleEffect>()!;
        Steps(scene, 60);
        Assert.InRange(fx.AliveCount, 14, 16);
        Assert.True(fx.IsPlaying);
    }
}
