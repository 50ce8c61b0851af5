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
    /// A detached object drawing <paramref name="mesh"/>, which is given in <paramref name="frame"/>'s space (see
    /// <see cref="Place"/>).
    /// </summary>
    public static SceneObject Create(string name, Mesh mesh, Transform frame, Material?[] materials, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        Place(o, mesh, frame);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return o;
    }

    /// <summary>
    /// Moves <paramref name="mesh"/>, given in <paramref name="frame"/>'s space, to centre on its own bounds, and
    /// places <paramref name="o"/> there, turned and scaled as the frame, so that it turns and shrinks about its own middle.
    /// </summary>
    public static void Place(SceneObject o, Mesh mesh, Transform frame)
    {
        var centre = mesh.Bounds.Center;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] -= centre;
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        o.Transform.LocalScale = frame.LossyScale;
        o.Transform.SetPositionAndRotation(frame.TransformPoint(centre), frame.Rotation);
    }

    /// <summary>A piece's body as a new one is: dynamic, falling, of unit mass, free to move.</summary>
    public static Rigidbody ResetBody(Rigidbody body)
    {
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Mass = 1f;
        body.Drag = 0f;
        body.Constraints = RigidbodyConstraints.None;
        return body;
    }

    /// <summary>
    /// The piece's slots: the source renderer's materials for its submeshes (one <paramref name="baked"/> material
    /// for a baked shape), then the cross-section's. Allocates only when the number of slots changes.
    /// </summary>
    public static void SetMaterials(Renderer piece, Renderer? source, Material? baked, int surfaceSubMeshes, Material? crossSection)
    {
        int count = surfaceSubMeshes + 1;
        if (piece.MaterialCount != count) piece.SharedMaterials = new Material?[count];
        for (int i = 0; i < surfaceSubMeshes; i++)
            piece.SetSharedMaterial(i, source != null ? (source.MaterialCount == 0 ? null : source.GetMaterialForSubMesh(i)) : baked);
        piece.SetSharedMaterial(count - 1, crossSection);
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
