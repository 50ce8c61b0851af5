using System.Numerics;
using Trellan.Platform;
using static Trellan.Tests.Platform.PhysicsTestKit;

namespace Trellan.Tests.Platform;

/// <summary>
/// A pooled copy's rigid bodies and colliders, prepared while it waits inactive, join the simulation when it comes up
/// without making a body or a shape then, and behave as unprepared ones do.
/// </summary>
[Collection("Scene")]
public sealed class PhysicsPrepareTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    [Theory]
    [MemberData(nameof(ColliderKinds), MemberType = typeof(PhysicsTestKit))]
    public void A_prepared_body_comes_up_without_allocating_and_falls_to_rest(string kind)
    {
        Box(_scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Shards of pooled copies: inactive children with bodies of their own, waiting under their containers. The
        // first comes up and falls before the second is counted: the scene's one-time growth is not the body's.
        var first = Shard(kind, new Vector3(-3, 2, 0));
        var second = Shard(kind, new Vector3(3, 2, 0));
        Steps(_scene, 5);
        _scene.Physics.Prepare(first.Parent!.SceneObject);
        _scene.Physics.Prepare(second.Parent!.SceneObject);
        first.Parent.SceneObject.SetActive(true);
        Steps(_scene, 150);

        long library = _scene.Physics.SimulationAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.Parent!.SceneObject.SetActive(true);
        Steps(_scene, 3);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (_scene.Physics.SimulationAllocatedBytes - library);
        Steps(_scene, 150);

        Assert.Equal(0, bytes);
        Assert.Equal(0.5f, second.Position.Y, 1);
    }

    private Transform Shard(string kind, Vector3 at)
    {
        var container = _scene.CreateObject("Fragments");
        container.SetActive(false);
        var shard = _scene.CreateObject("Shard");
        shard.Transform.SetParent(container.Transform);
        shard.Transform.Position = at;
        AddCollider(shard, kind);
        Body(shard, kinematic: false).Constraints = RigidbodyConstraints.FreezeRotation;
        return shard.Transform;
    }
}
