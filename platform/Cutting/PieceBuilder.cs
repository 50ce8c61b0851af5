using System.Numerics;

namespace Trellan.Platform;

/// <summary>Turns the meshes a split makes into scene objects.</summary>
internal static class PieceBuilder
{
    /// <summary>The plane (world point and normal) in the space of <paramref name="frame"/>.</summary>
    public static void ToLocal(Transform frame, Vector3 point, Vector3 normal, out Vector3 localPoint, out Vector3 localNormal)
    {
        localPoint = frame.InverseTransformPoint(point);
        // A plane's normal goes to another space by the transpose of the matrix that maps points back.
        localNormal = MathX.SafeNormalize(Vector3.TransformNormal(normal, Matrix4x4.Transpose(frame.LocalToWorldMatrix)));
    }

    /// <summary>
    /// A detached object drawing <paramref name="mesh"/>, which is given in <paramref name="frame"/>'s space: the mesh
    /// is moved to centre on its own bounds and the object placed there, turned and scaled as the frame, so that
    /// it turns and shrinks about its own middle.
    /// </summary>
    public static SceneObject Create(string name, Mesh mesh, Transform frame, Material?[] materials, int layer)
    {
        var centre = mesh.Bounds.Center;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] -= centre;
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalScale = frame.LossyScale;
        o.Transform.SetPositionAndRotation(frame.TransformPoint(centre), frame.Rotation);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return o;
    }

    /// <summary>Adds a convex collider of the piece's mesh and a falling rigid body.</summary>
    public static Rigidbody AddBody(SceneObject piece, Mesh mesh)
    {
        var collider = piece.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Convex = true;
        return piece.AddComponent<Rigidbody>();
    }

    /// <summary>Materials of the source followed by the cross-section's.</summary>
    public static Material?[] WithCap(Material?[] surface, int surfaceSubMeshes, Material? crossSection)
    {
        var result = new Material?[surfaceSubMeshes + 1];
        for (int i = 0; i < surfaceSubMeshes; i++)
            result[i] = surface.Length == 0 ? null : surface[Math.Min(i, surface.Length - 1)];
        result[^1] = crossSection;
        return result;
    }
}
