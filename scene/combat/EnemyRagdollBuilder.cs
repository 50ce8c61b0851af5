using System.Numerics;
using Trellan.Platform;
using S = EnemySkeleton;

/// <summary>
/// The enemy's ragdoll: a rigid body with a solid collider on every bone, kinematic while the animator poses the
/// figure. The colliders stay on the default layer, so weapons and the runner's triggers only ever react to the
/// enemy's own body collider.
/// </summary>
public static class EnemyRagdollBuilder
{
    private readonly record struct BoneBody(float Mass, int Shape, Vector3 Size, Vector3 Center);

    private const int Box = 0, Sphere = 1, Capsule = 2;

    // Size: a box's size, a sphere's (radius, -, -), a capsule's (radius, height, -).
    private static readonly BoneBody[] Bodies =
    {
        new(12f, Box, new(0.36f, 0.24f, 0.26f), new(0f, 0.02f, 0f)),
        new(8f, Box, new(0.4f, 0.5f, 0.3f), new(0f, 0.27f, 0f)),
        new(3f, Sphere, new(0.2f, 0f, 0f), new(0f, 0.2f, 0f)),
        new(2f, Capsule, new(0.08f, 0.32f, 0f), new(0f, -0.14f, 0f)),
        new(1.5f, Capsule, new(0.075f, 0.38f, 0f), new(0f, -0.18f, 0f)),
        new(2f, Capsule, new(0.08f, 0.32f, 0f), new(0f, -0.14f, 0f)),
        new(1.5f, Capsule, new(0.075f, 0.38f, 0f), new(0f, -0.18f, 0f)),
        new(4f, Capsule, new(0.1f, 0.46f, 0f), new(0f, -0.21f, 0f)),
        new(3f, Capsule, new(0.09f, 0.46f, 0f), new(0f, -0.2f, 0f)),
        new(4f, Capsule, new(0.1f, 0.46f, 0f), new(0f, -0.21f, 0f)),
        new(3f, Capsule, new(0.09f, 0.46f, 0f), new(0f, -0.2f, 0f)),
    };

    /// <summary>The bodies in bone order; the first is the hips.</summary>
    public static List<Rigidbody> Build(S skeleton)
    {
        var list = new List<Rigidbody>(S.BoneCount);
        for (int i = 0; i < S.BoneCount; i++)
        {
            var bone = skeleton[i].SceneObject;
            var b = Bodies[i];
            var rb = bone.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = b.Mass;
            rb.Drag = 0.2f;
            rb.AngularDrag = 1f;
            switch (b.Shape)
            {
                case Box:
                    var box = bone.AddComponent<BoxCollider>();
                    box.Size = b.Size;
                    box.Center = b.Center;
                    break;
                case Sphere:
                    var sphere = bone.AddComponent<SphereCollider>();
                    sphere.Radius = b.Size.X;
                    sphere.Center = b.Center;
                    break;
                default:
                    var capsule = bone.AddComponent<CapsuleCollider>();
                    capsule.Radius = b.Size.X;
                    capsule.Height = b.Size.Y;
                    capsule.Center = b.Center;
                    break;
            }
            list.Add(rb);
        }
        return list;
    }
}
