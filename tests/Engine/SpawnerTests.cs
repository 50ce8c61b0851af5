/*
 * Runs Spawner and PoolSettings in a bare scene with hand-stepped frames and checks where, when
 * and whether objects come out. MakeSpawner sets up a spawner with one pool and adds it to the
 * scene, Frame advances 1/60 s, and the tests then read the pool's Instances or the spawner's
 * position. xUnit builds a new instance of the class per test case, so the scene and its
 * LevelManager are fresh for each and disposed afterwards. The gap and pool-growth tests call
 * their methods directly, without stepping the scene.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;
using TrellanEngine.Scripts.Spawner;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class SpawnerTests : IDisposable
{
    private readonly Scene _scene = new();

    public SpawnerTests() => _scene.CreateObject("LevelManager").AddComponent<LevelManager>();
    public void Dispose() => _scene.Dispose();

    private static SceneObject Template(string name, float length)
    {
        // The template stays out of the scene; its PoolableObject.Size supplies the length along z
        // that the spacing test counts on.
        var t = new SceneObject(name);
        t.AddComponent<PoolableObject>().Size = new Vector3(1, 1, length);
        return t;
    }

    private Spawner MakeSpawner(SpawnerType type, SceneObject template, float gap = 15f)
    {
        var o = new SceneObject("Spawner");
        var s = o.AddComponent<Spawner>();
        s.Type = type;
        s.OnlySpawnWhileGameInProgress = false;
        // Equal minimum and maximum leave no range to pick from, so expected positions are exact
        // numbers.
        s.MinimumGap = new Vector3(1, 1, gap);
        s.MaximumGap = new Vector3(1, 1, gap);
        s.Pools.Add(new PoolSettings { GameObjectToPool = template });
        // Added last, so the spawner already has its type, gaps and pool when it enters the scene.
        _scene.Add(o);
        return s;
    }

    private void Frame() => _scene.Step(1 / 60f);

    [Fact]
    public void With_object_sizes_the_next_object_lies_one_gap_plus_both_half_lengths_further()
    {
        var s = MakeSpawner(SpawnerType.Distance, Template("Long", 10));
        s.CalculateObjectSize = true;
        Frame();
        var first = s.Pools[0].Pool!.Instances[0];
        Assert.Equal(0f, first.Transform.Position.Z, 3);

        // Swapping the pool entry gives the second object another length while the spawner still
        // measures from the first. The frame after the swap also sets up the new entry's Pool.
        s.Pools[0] = new PoolSettings { GameObjectToPool = Template("Short", 6) };
        // Far enough ahead that the gap is certainly covered; the object must still land by the
        // gap, not at the spawner's 100.
        s.Transform.Position = new Vector3(0, 0, 100);
        Frame();
        var second = s.Pools[0].Pool!.Instances[0];
        // Half of 10, plus the gap of 15, plus half of 6: 5 + 15 + 3 = 23, measured from the first
        // object at 0.
        Assert.Equal(23f, second.Transform.Position.Z, 3);
    }

    [Fact]
    public void When_the_last_object_went_back_to_its_pool_the_next_spawns_at_the_spawner_at_once()
    {
        var s = MakeSpawner(SpawnerType.Distance, Template("Road", 10));
        Frame();
        var pool = s.Pools[0].Pool!;
        var first = pool.Instances[0];
        // A move of 3 is well short of the gap of 15, so a spawn in the next frame can come only
        // from the last object having been freed.
        s.Transform.Position = new Vector3(0, 0, 3);
        pool.Free(first);
        Frame();
        // The pool hands out the same object again; it must not be placed one gap beyond its own old place.
        Assert.Same(first, Assert.Single(pool.Instances));
        Assert.True(first.ActiveSelf);
        Assert.Equal(3f, first.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Rows 5 and 6, and 20 and 21, sit on either side of a change of range. Level -1 keeps the 7
    /// and 8 the spawner was given.
    /// </summary>
    [Theory]
    [InlineData(0, 15, 20)]
    [InlineData(5, 15, 20)]
    [InlineData(6, 15, 15)]
    [InlineData(12, 10, 15)]
    [InlineData(20, 10, 15)]
    [InlineData(21, 10, 10)]
    [InlineData(-1, 7, 8)]
    public void Obstacle_gaps_follow_the_level(int level, float min, float max)
    {
        var s = new Spawner { MinimumGap = new Vector3(1, 1, 7), MaximumGap = new Vector3(1, 1, 8) };
        s.ApplyLevelGaps(level);
        Assert.Equal(min, s.MinimumGap.Z);
        Assert.Equal(max, s.MaximumGap.Z);
    }

    [Fact]
    public void Prefilling_moves_the_spawner_ahead_one_step_per_two_frame_ends()
    {
        var s = MakeSpawner(SpawnerType.Custom, Template("Road", 10), gap: 20);
        s.SpawnCountAtStart = 3;
        // One frame runs before the reset, so the spawner has been through a frame in the scene
        // before prefilling begins.
        Frame();
        s.ResetSpawner();
        // Three objects at two frames each take six frames, and each step is 20: 3 × 20 = 60. The
        // second six frames show that the spawner then stops.
        for (int i = 0; i < 6; i++) Frame();
        Assert.Equal(60f, s.Transform.LocalPosition.Z, 3);
        for (int i = 0; i < 6; i++) Frame();
        Assert.Equal(60f, s.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void A_custom_spawner_spawns_only_when_asked()
    {
        var s = MakeSpawner(SpawnerType.Custom, Template("Coin", 1));
        for (int i = 0; i < 30; i++) Frame();
        // The pool exists after the frames but has handed out nothing; the explicit Spawn below is
        // what yields an object.
        Assert.Empty(s.Pools[0].Pool!.Instances);
        Assert.NotNull(s.Spawn());
    }

    // Frames of 1/16 s add up exactly: 0.25 s is reached after four counted frames and exceeded on the sixth (each
    // frame checks before it counts); with a delay of 0.5 s the first eight frames count nothing.
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(0.5f, 12)]
    public void A_timed_spawner_spawns_once_its_interval_is_strictly_exceeded_and_not_during_its_initial_delay(float delay, int emptyFrames)
    {
        var s = MakeSpawner(SpawnerType.Timed, Template("Coin", 1));
        // Equal bounds fix the interval at 0.25 s. The spawn then falls in the sixth frame without
        // a delay and in the thirteenth with 0.5 s.
        s.MinSpawnTime = s.MaxSpawnTime = 0.25f;
        s.InitialDelay = delay;
        for (int i = 0; i < emptyFrames; i++) _scene.Step(1 / 16f);
        Assert.Empty(s.Pools[0].Pool!.Instances);
        _scene.Step(1 / 16f);
        Assert.Single(s.Pools[0].Pool!.Instances);
    }

    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, true)]   // may not grow, but a free copy is still handed out
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    public void A_pool_that_may_not_grow_hands_out_only_its_free_copies(bool canExpand, int free, bool handsOut)
    {
        var settings = new PoolSettings { GameObjectToPool = Template("Bomb" + canExpand + free, 1), PoolCanExpand = canExpand };
        settings.Init();
        var pool = settings.Pool!;
        while (pool.HasFreeInstance) pool.Get();
        // The loop above drains the copies Init may have made, so the free count is exactly what
        // is put in here. Free also accepts objects that did not come from this pool.
        for (int i = 0; i < free; i++) pool.Free(new SceneObject("Spare"));
        Assert.Equal(handsOut, settings.GetFromPool() != null);
    }
}
