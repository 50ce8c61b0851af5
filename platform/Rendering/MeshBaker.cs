using System.Numerics;

namespace Trellan.Platform;

/// <summary>Freezes the mesh renderers of a hierarchy into one mesh.</summary>
public static class MeshBaker
{
    /// <summary>
    /// One mesh of every visible mesh renderer under <paramref name="root"/> (itself included), in the space of
    /// <paramref name="space"/> (world space when null). Each part's colours are its material colours baked into
    /// the vertex colours, so the baked mesh looks right under one white material.
    /// </summary>
    public static Mesh Bake(Transform root, Transform? space)
    {
        var renderers = new List<MeshRenderer>();
        root.SceneObject.GetComponentsInChildren(renderers);
        var toSpace = space?.WorldToLocalMatrix ?? Matrix4x4.Identity;
        var parts = new List<CombineInstance>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || !r.Enabled || (r.Scene != null && !r.SceneObject.ActiveInHierarchy)) continue;
            var matrix = r.Transform.LocalToWorldMatrix * toSpace;
            for (int s = 0; s < mesh.SubMeshCount; s++)
                parts.Add(new CombineInstance(mesh, matrix, r.GetMaterialForSubMesh(s)?.Color ?? Color.White, s));
        }
        var baked = MeshBuilder.Combine(parts, mergeSubMeshes: true, name: root.Name + " (Baked)");
        return baked;
    }

    public static Mesh Bake(Transform root) => Bake(root, root);

    /// <summary>The world box around the mesh renderers under <paramref name="root"/>.</summary>
    public static Bounds GetBounds(Transform root)
    {
        var renderers = new List<MeshRenderer>();
        root.SceneObject.GetComponentsInChildren(renderers);
        bool any = false;
        var result = new Bounds(root.Position, Vector3.Zero);
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Mesh == null) continue;
            var b = renderers[i].Bounds;
            if (!any) { result = b; any = true; }
            else result.Encapsulate(b);
        }
        return result;
    }
}
