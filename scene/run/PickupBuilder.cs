using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Helpers;
using TrellanEngine.Scripts.PickableObjects;
using TrellanEngine.Scripts.Pooling;
using T = RunTuning;

/// <summary>The coin that pops out of a broken block, and the bullet that gates and blocks take in.</summary>
public static class PickupBuilder
{
    /// <summary>A spinning gold coin standing up to face the runner; the runner picks it up by touching it.</summary>
    public static SceneObject Coin(SceneContext ctx, RunMaterials m)
    {
        var root = ObstacleBuilder.Template(ctx, "Money");
        var spin = RunObjects.Child(root, "Spin");
        var r = T.CoinRadius;
        RunObjects.Draw(spin, new MeshParts()
            .Add(MeshBuilder.Cylinder(r, 0.1f, 18), Vector3.Zero, T.Coin, new Vector3(90f, 0f, 0f))
            .Add(MeshBuilder.Cylinder(r * 0.66f, 0.12f, 18), Vector3.Zero, T.CoinInner, new Vector3(90f, 0f, 0f))
            .Build("Coin"), m.Painted);
        var rotater = spin.AddComponent<AutoRotater>();
        rotater.RotationSpeed = new Vector3(0f, T.CoinSpin, 0f);
        RunObjects.Box(root, new Vector3(r * 2.4f, r * 2.4f, 0.6f), Vector3.Zero, trigger: true);
        root.AddComponent<PickableObject>();
        root.AddComponent<Money>()._poolableObject = root.GetComponent<PoolableObject>();
        return root;
    }

    /// <summary>A glowing slug on the layer "Bullet" with its own kinematic body, so static gates and blocks see it.</summary>
    public static SceneObject Bullet(SceneContext ctx, RunMaterials m)
    {
        var root = ObstacleBuilder.Template(ctx, "Bullet", "Bullet");
        RunObjects.Draw(root, new MeshParts()
            .Add(MeshBuilder.Capsule(0.09f, 0.4f, 8), Vector3.Zero, T.BulletColor, new Vector3(90f, 0f, 0f))
            .Build("Bullet"), m.Painted);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        // As long as one physics step of flight, so it cannot pass through a thin gate between two steps.
        var collider = RunObjects.Box(root, new Vector3(0.3f, 0.3f, T.BulletSpeed * 0.02f + 0.1f), Vector3.Zero, trigger: true);
        var bullet = root.AddComponent<Bullet>();
        bullet._bulletSpeed = T.BulletSpeed;
        bullet._poolableObject = root.GetComponent<PoolableObject>();
        bullet._collider = collider;
        return root;
    }

    /// <summary>
    /// The volume behind the runner that hands pooled pieces back as they leave it: it keeps the runner's z only, far
    /// enough back that nothing leaves it while still on screen.
    /// </summary>
    public static void Destroyer(SceneContext ctx, Transform runner)
    {
        var o = new SceneObject("PoolableObjectDestroyer");
        o.Transform.Position = new Vector3(0f, T.RoadTop, runner.Position.Z + T.DestroyerBehind);
        var follower = o.AddComponent<Follower>();
        follower.Target = runner;
        follower.Type = Follower.FollowType.World;
        follower.FollowRotation = false;
        follower.FollowPositionX = false;
        follower.FollowPositionY = false;
        follower.AddInitialDistanceZToZOffset = true;
        follower.InterpolatePosition = false;
        follower.UpdateMode = Follower.Modes.AfterFrame;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        RunObjects.Box(o, T.DestroyerSize, Vector3.Zero, trigger: true);
        o.AddComponent<PoolableObjectDestroyer>();
        ctx.Roots.Add(o);
    }
}
