/*
 * Counts Awake and OnEnable calls through a component on a pool's template, so that making a spare
 * copy can be told apart from handing one out. The counters are static because each clone carries
 * its own component, and the constructor zeroes them because xUnit builds a new instance of the
 * class for every case.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

namespace Trellan.Tests.Engine;

/// <summary>A pool's spare copies do nothing until they are handed out: made at start-up or mid-run, a run is the same.</summary>
[Collection("Scene")]
public sealed class PoolSpareTests : IDisposable
{
    private readonly Scene _scene = new();
    private static int _awakened, _enabled;

    private sealed class Counter : Component
    {
        protected override void Awake() => _awakened++;
        protected override void OnEnable() => _enabled++;
    }

    public PoolSpareTests() => _awakened = _enabled = 0;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Spare_copies_made_by_the_pool_or_its_reserve_run_no_handler_until_handed_out()
    {
        var template = new SceneObject("Gate");
        template.AddComponent<Counter>();
        var pool = new ObjectPool(template, 2);
        pool.Reserve(4);
        Assert.Equal(4, pool.FreeInstances.Count);
        Assert.All(pool.FreeInstances, o => Assert.False(o.ActiveSelf));
        Assert.Equal((0, 0), (_awakened, _enabled));

        var handed = pool.Get();
        Assert.True(handed.ActiveInHierarchy);
        Assert.Equal((1, 1), (_awakened, _enabled));
        Assert.Equal("Gate(Clone)", handed.Name);
    }

    /// <summary>
    /// Reserve takes a total, not a number to add: with 1 made, reserving 3 adds two, while with 3
    /// made, reserving 2 adds none and removes none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 1, 1, true)]
    [InlineData(3, 2, 3, true)]
    [InlineData(1, 3, 3, true)]
    public void Reserve_fills_the_free_copies_up_to_the_count_and_never_beyond(int made, int reserved, int free, bool hasFree)
    {
        var pool = new ObjectPool(new SceneObject("Block"), made);
        Assert.Equal(made > 0, pool.HasFreeInstance);
        pool.Reserve(reserved);
        Assert.Equal(free, pool.FreeInstances.Count);
        Assert.Equal(hasFree, pool.HasFreeInstance);
    }
}
