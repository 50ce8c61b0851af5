/*
 * Builds the run's scene objects in code: Child makes and parents an empty object, Draw gives an
 * object a mesh and Box a collider. Part and Volume combine these and return the renderer or
 * collider, through whose SceneObject callers can add more.
 */
using System.Numerics;
using Trellan.Platform;

/// <summary>Small constructors for the run's content objects.</summary>
public static class RunObjects
{
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so the position is measured from the parent.
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public static MeshRenderer Draw(SceneObject o, Mesh mesh, Material material)
    {
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A child drawing <paramref name="mesh"/> at <paramref name="localPosition"/>.</summary>
    public static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        var o = Child(parent, name, localPosition);
        return Draw(o, mesh, material);
    }

    public static BoxCollider Box(SceneObject o, Vector3 size, Vector3 center, bool trigger)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A child on <paramref name="layer"/> holding one box collider spanning the two corners.</summary>
    public static BoxCollider Volume(SceneObject parent, string name, string layer, Vector3 min, Vector3 max, bool trigger)
    {
        var o = Child(parent, name);
        o.LayerName = layer;
        // The child stays at the parent's origin and the box centre carries the offset. Min must
        // hold the lower value on each axis, or the size turns negative: (-2, -1.4, -10) to (2, 0,
        // 10) gives size (4, 1.4, 20) and centre (0, -0.7, 0).
        return Box(o, max - min, (min + max) * 0.5f, trigger);
    }
}
