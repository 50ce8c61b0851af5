using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// Freezes the mesh renderers of a figure into one mesh for cutting, as <see cref="MeshBaker"/> does (each part's
/// material colour baked into the vertex colours, one submesh), but into buffers it keeps from cut to cut: cutting
/// the same figure again allocates nothing here. The mesh it returns is overwritten by the next bake.
/// </summary>
internal sealed class PoseBaker
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly Mesh _scratch = new() { Name = "Pose" };
    private Vector3[] _vertices = Array.Empty<Vector3>(), _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();

    /// <summary>
    /// The visible mesh renderers under <paramref name="root"/> in the space of <paramref name="space"/>, skinned ones
    /// posed now (with their coarse mesh where <paramref name="coarse"/> and they have one).
    /// </summary>
    public Mesh Bake(Transform root, Transform space, bool coarse = false)
    {
        _renderers.Clear();
        root.SceneObject.GetComponentsInChildren(_renderers);
        int vertexCount = 0, indexCount = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            // A skinned part shows the pose of the last drawn frame, and nothing poses it in frames nobody draws.
            if (_renderers[i].GetComponent<SkinnedMeshRenderer>() is { SharedMesh: not null } skin && skin.IsActiveAndEnabled)
            {
                if (coarse) skin.UpdateSkinCoarse();
                else skin.UpdateSkinFull();
            }
            var mesh = Visible(_renderers[i]);
            if (mesh == null) continue;
            vertexCount += mesh.VertexCount;
            indexCount += mesh.Triangles.Length;
        }
        if (_vertices.Length != vertexCount)
        {
            _vertices = new Vector3[vertexCount];
            _normals = new Vector3[vertexCount];
            _colors = new Color[vertexCount];
        }
        if (_triangles.Length != indexCount) _triangles = new int[indexCount];

        var toSpace = space.WorldToLocalMatrix;
        int v0 = 0, i0 = 0;
        for (int r = 0; r < _renderers.Count; r++)
        {
            var renderer = _renderers[r];
            var mesh = Visible(renderer);
            if (mesh == null) continue;
            var matrix = renderer.Transform.LocalToWorldMatrix * toSpace;
            Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = matrix.GetDeterminant() < 0f;
            bool hasNormals = mesh.Normals.Length == mesh.VertexCount;
            bool hasColors = mesh.HasColors;
            var src = mesh.Vertices;
            // Vertices take the colour of the first submesh that uses them; parts rarely share vertices between submeshes.
            var tint = renderer.GetMaterialForSubMesh(0)?.Color ?? Color.White;
            if (matrix.IsIdentity)
            {
                // A skinned body is posed in its own space, which is most often the one baked into.
                Array.Copy(src, 0, _vertices, v0, src.Length);
                if (hasNormals) Array.Copy(mesh.Normals, 0, _normals, v0, src.Length);
                else Array.Clear(_normals, v0, src.Length);
            }
            else
                for (int k = 0; k < src.Length; k++)
                {
                    _vertices[v0 + k] = Vector3.Transform(src[k], matrix);
                    _normals[v0 + k] = hasNormals ? MathX.SafeNormalize(Vector3.TransformNormal(mesh.Normals[k], normalMatrix)) : Vector3.Zero;
                }
            if (hasColors) for (int k = 0; k < src.Length; k++) _colors[v0 + k] = mesh.Colors[k] * tint;
            else Array.Fill(_colors, tint, v0, src.Length);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var sub = mesh.GetSubMesh(s);
                var t = mesh.Triangles;
                var subTint = renderer.GetMaterialForSubMesh(s)?.Color ?? Color.White;
                for (int k = sub.IndexStart; k + 2 < sub.IndexStart + sub.IndexCount; k += 3)
                {
                    _triangles[i0++] = v0 + t[k];
                    _triangles[i0++] = v0 + (mirrored ? t[k + 2] : t[k + 1]);
                    _triangles[i0++] = v0 + (mirrored ? t[k + 1] : t[k + 2]);
                    if (s == 0) continue;
                    for (int c = 0; c < 3; c++) _colors[v0 + t[k + c]] = (hasColors ? mesh.Colors[t[k + c]] : Color.White) * subTint;
                }
            }
            v0 += mesh.VertexCount;
        }
        _scratch.Vertices = _vertices;
        _scratch.Normals = _normals;
        _scratch.Colors = _colors;
        _scratch.Triangles = i0 == _triangles.Length ? _triangles : _triangles[..i0];
        return _scratch;
    }

    /// <summary>
    /// The most vertices and indices a bake of <paramref name="root"/> can give: every mesh renderer under it, shown or
    /// not, a skinned one with its full mesh (its coarse one where <paramref name="coarse"/>).
    /// </summary>
    public static void Measure(Transform root, out int vertices, out int indices, bool coarse = false)
    {
        vertices = indices = 0;
        foreach (var renderer in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var skin = renderer.GetComponent<SkinnedMeshRenderer>();
            var mesh = (coarse ? skin?.LodMesh : null) ?? skin?.SharedMesh ?? renderer.Mesh;
            if (mesh == null) continue;
            vertices += mesh.VertexCount;
            indices += mesh.Triangles.Length;
        }
    }

    private static Mesh? Visible(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh == null || !r.Enabled || (r.Scene != null && !r.SceneObject.ActiveInHierarchy)) return null;
        return mesh;
    }
}
