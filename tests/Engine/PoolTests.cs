/*
 * Runs object pools through a real scene: a pool on its own for hand-out order, placement and
 * freeing, then pools registered in a LevelManager, which finds them by a key made from the
 * object's name. Each case gets its own scene and LevelManager from the constructor, and Dispose
 * ends the scene. The shared collection name keeps xUnit from running these classes side by side.
 * Time moves only when a test steps the scene, so lifetimes are counted in frames of a sixtieth of
 * a second.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class PoolTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly LevelManager _levels;

    public PoolTests()
    {
        _levels = _scene.CreateObject("LevelManager").AddComponent<LevelManager>();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Only the suffix "(1)" is dropped, so "Road Left (1)" shares the key "RoadLeft" with its
    /// source, while "Road Left (2)" keeps its number and gets a pool of its own.
    /// </summary>
    [Theory]
    [InlineData("Coin(Clone)", "Coin")]
    [InlineData("Road Left (1)", "RoadLeft")]
    [InlineData("Road Left (2)", "RoadLeft(2)")]
    [InlineData("Road (1)(Clone)", "Road")]
    [InlineData("Chest 3", "Chest3")]
    public void Pool_keys_drop_clone_marks_spaces_and_the_first_copy_suffix(string name, string key) =>
        Assert.Equal(key, LevelManager.PoolKey(name));

    [Fact]
    public void A_pool_hands_out_its_copies_last_created_first_then_makes_new_ones()
    {
        var template = new SceneObject("Enemy");
        var pool = new ObjectPool(template, 3);
        // The array is a snapshot, needed because each Get takes an entry out of FreeInstances.
        // Its index 0 is the next copy to be handed out.
        var free = pool.FreeInstances.ToArray();
        Assert.All(free, o => Assert.False(o.ActiveSelf));
        Assert.Equal(free[0], pool.Get());
        Assert.Equal(free[1], pool.Get());
        Assert.Equal(free[2], pool.Get());
        var fourth = pool.Get();
        Assert.DoesNotContain(fourth, free);
        Assert.Equal("Enemy(Clone)", fourth.Name);
        Assert.True(fourth.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_is_activated_before_it_is_placed_so_its_activation_sees_its_old_place()
    {
        var template = new SceneObject("Coin");
        template.AddComponent<PlaceOnEnable>();
        var pool = new ObjectPool(template, 1);
        var first = pool.Get(new System.Numerics.Vector3(1, 2, 3));
        // OnEnable recorded zero although (1, 2, 3) was asked for, so the position is set after
        // activation.
        Assert.Equal(System.Numerics.Vector3.Zero, first.GetComponent<PlaceOnEnable>()!.Seen);
        pool.Free(first);
        var again = pool.Get(new System.Numerics.Vector3(7, 8, 9));
        Assert.Same(first, again);
        // Free leaves the transform where it was, so the second activation sees (1, 2, 3) from the
        // first use before the copy moves to (7, 8, 9).
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), again.GetComponent<PlaceOnEnable>()!.Seen);
        Assert.Equal(new System.Numerics.Vector3(7, 8, 9), again.Transform.Position);
    }

    private sealed class PlaceOnEnable : Component
    {
        public System.Numerics.Vector3 Seen;
        protected override void OnEnable() => Seen = Transform.Position;
    }

    [Fact]
    public void Freeing_twice_keeps_one_free_entry_and_FreeAll_skips_duplicates()
    {
        var pool = new ObjectPool(new SceneObject("Coin"), 0);
        var a = pool.Get();
        pool.Free(a);
        pool.Free(a);
        Assert.Single(pool.FreeInstances);
        Assert.Same(a, pool.Get());
        var b = pool.Get();
        // Had the second Free added another entry, this Get would return the same object again and
        // two users would share it.
        Assert.NotSame(a, b);
        pool.FreeAll();
        Assert.Equal(2, pool.FreeInstances.Count);
        // Each object is recorded once, however often it was handed out.
        Assert.Equal(new[] { a, b }, pool.Instances);
    }

    /// <summary>
    /// The group goes only when three conditions hold together: "Root" in its name, a Die
    /// component, and no child left after the freed one is detached. Each false row breaks exactly
    /// one of them.
    /// </summary>
    [Theory]
    [InlineData("ObstacleRoot", true, 1, true)]
    [InlineData("ObstacleRoot", true, 2, false)]
    [InlineData("Obstacles", true, 1, false)]
    [InlineData("ObstacleRoot", false, 1, false)]
    public void Freeing_the_last_child_of_a_Root_group_with_Die_destroys_the_group(string groupName, bool hasDie, int children, bool destroyed)
    {
        var pool = new ObjectPool(new SceneObject("Block"), 0);
        var group = _scene.CreateObject(groupName);
        if (hasDie) group.AddComponent<Die>();
        var first = pool.Get();
        first.Transform.SetParent(group.Transform);
        for (int i = 1; i < children; i++) pool.Get().Transform.SetParent(group.Transform);
        pool.Free(first);
        _scene.Step(1 / 60f);
        Assert.Equal(destroyed, group.IsDestroyed);
        // Freeing detaches the copy whether or not the group is destroyed; otherwise a spare could
        // go down with its old parent.
        Assert.Null(first.Transform.Parent);
    }

    [Fact]
    public void The_registry_keeps_the_first_pool_for_a_key_and_FreePools_spares_chests()
    {
        var enemy = new SceneObject("Enemy");
        var pool = _levels.GetOrAddPool(enemy, null, 2);
        // The clone's name reduces to the key "Enemy", so the existing pool comes back and the
        // count of 9 is ignored: two free copies remain.
        var again = _levels.GetOrAddPool(_scene.Instantiate(enemy), null, 9);
        Assert.Same(pool, again);
        Assert.Equal(2, pool.FreeInstances.Count);

        var chestPool = _levels.GetOrAddPool(new SceneObject("Chest Blue"), null, 0);
        var chest = chestPool.Get();
        var e = pool.Get();
        _levels.FreePools();
        Assert.False(e.ActiveSelf);
        Assert.True(chest.ActiveSelf);
    }

    [Fact]
    public void A_poolable_object_returns_after_its_lifetime_counted_from_its_latest_activation()
    {
        var template = new SceneObject("Blood");
        template.AddComponent<PoolableObject>().LifeTime = 2f;
        var pool = _levels.GetOrAddPool(template, null, 0);
        var obj = pool.Get();
        // The first use ends after 1 s. The second is still active 1.5 s in, which is 2.5 s after
        // the first activation, so the 2 s lifetime must have restarted; at 2.1 s it has run out.
        Step(1f);
        obj.GetComponent<PoolableObject>()!.Destroy();
        Assert.False(obj.ActiveSelf);
        Assert.Same(obj, pool.Get());
        Step(1.5f);
        Assert.True(obj.ActiveSelf);
        Step(0.6f);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Destroy_before_the_pool_is_known_leaves_the_object_active()
    {
        var o = _scene.CreateObject("Loose");
        var p = o.AddComponent<PoolableObject>();
        // The object was made directly in the scene, so it has no pool to return to, and Destroy
        // leaves it as it is.
        p.Destroy();
        Assert.True(o.ActiveSelf);
    }

    private void Step(float seconds)
    {
        // Rounding keeps float error from costing a frame, as a cast alone would if 0.6 s came out
        // just under 36.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) _scene.Step(1 / 60f);
    }
}
