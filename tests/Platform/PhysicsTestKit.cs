using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

/// <summary>Small builders shared by the physics tests.</summary>
internal static class PhysicsTestKit
{
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false, string? layer = null)
    {
        var o = scene.CreateObject(name);
        if (layer != null) o.Layer = Layers.Define(layer);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static Rigidbody Body(SceneObject o, bool kinematic)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>The colliders a shape can be given by, one per kind: "box", "sphere", "capsule", "convex mesh" (a unit cube).</summary>
    public static TheoryData<string> ColliderKinds => new() { "box", "sphere", "capsule", "convex mesh" };

    /// <summary>Gives <paramref name="o"/> a collider of a kind of <see cref="ColliderKinds"/>, one unit across.</summary>
    public static void AddCollider(SceneObject o, string kind)
    {
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>(); break;
            case "capsule": o.AddComponent<CapsuleCollider>().Height = 1f; break;
            default:
                var mesh = o.AddComponent<MeshCollider>();
                mesh.Mesh = Cube(new Vector3(-0.5f), new Vector3(0.5f));
                mesh.Convex = true;
                break;
        }
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public static void Steps(Scene scene, int count)
    {
        for (int i = 0; i < count; i++) scene.Step(0.02f);
    }

    public static Mesh Cube(Vector3 min, Vector3 max)
    {
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        int[] t =
        {
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4,
            2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5,
        };
        return new Mesh { Vertices = v, Triangles = t };
    }
}

/// <summary>Records the contacts its object hears, as "enter Other" / "exit Other" lines.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);
    protected internal override void OnCollisionEnter(Collision c) { Lines.Add("hit " + c.Collider.Name); Collisions.Add(c); }
    protected internal override void OnCollisionExit(Collision c) { Lines.Add("unhit " + c.Collider.Name); Collisions.Add(c); }
}
