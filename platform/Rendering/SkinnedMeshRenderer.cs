using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A posed figure. With a <see cref="SharedMesh"/> it is a real skinned mesh: every vertex follows the
/// <see cref="Bones"/> its weights name, and the posed result is written once every drawn frame (after the
/// after-update handlers, just before drawing; a frame nobody draws is not posed) into the mesh of the <see cref="MeshFilter"/> on this object, which its
/// <see cref="MeshRenderer"/> draws. Without one, the figure is the mesh renderers under <see cref="Root"/> moved by
/// their transforms. <see cref="BakeMesh()"/> freezes the current pose into one static mesh either way.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Transform? Root;
    /// <summary>The mesh in its bind pose, in this object's space, with bone weights and bind poses.</summary>
    public Mesh? SharedMesh;
    /// <summary>The bones the weights index, in the order of the mesh's bind poses.</summary>
    public Transform[] Bones = Array.Empty<Transform>();

    [NonSerialized] private Mesh? _posed;
    [NonSerialized] private Mesh? _posedFrom;
    // One more than the highest bone index the shared mesh's weights name.
    [NonSerialized] private int _weightBones;
    [NonSerialized] private bool _weightsValid;
    [NonSerialized] private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();

    public Transform FigureRoot => Root ?? Transform;

    /// <summary>The mesh drawn in the current pose (null until the renderer is active with a shared mesh).</summary>
    public Mesh? PosedMesh => _posed;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateSkin();
    }

    // The drawn copy of the shared mesh, made when first needed (and again for a new shared mesh).
    private Mesh? Posed()
    {
        var source = SharedMesh;
        if (source == null) return null;
        if (_posed == null || _posedFrom != source)
        {
            _posed = source.Clone();
            _posed.Name = source.Name + " (Posed)";
            _posed.BoneWeights = null!;
            _posed.BindPoses = null!;
            _posedFrom = source;
            _weightBones = 0;
            _weightsValid = true;
            foreach (var bw in source.BoneWeights)
            {
                _weightBones = Math.Max(_weightBones, Math.Max(Math.Max(bw.Bone0, bw.Bone1), Math.Max(bw.Bone2, bw.Bone3)) + 1);
                _weightsValid &= bw.Bone0 >= 0 && bw.Bone1 >= 0 && bw.Bone2 >= 0 && bw.Bone3 >= 0;
            }
            if (!_weightsValid) Log.Error($"skinned mesh '{source.Name}' on '{Name}' names a negative bone; it is drawn unposed");
            var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
            filter.Mesh = _posed;
        }
        return _posed;
    }

    /// <summary>Moves every vertex to where its bones hold it now.</summary>
    public void UpdateSkin()
    {
        var source = SharedMesh;
        var posed = Posed();
        if (source == null || posed == null) return;
        var binds = source.BindPoses;
        int boneCount = Math.Min(binds.Length, Bones.Length);
        // Every index a weight names has a matrix (identity past the bones), so the loop below needs no checks.
        int slots = Math.Max(boneCount, _weightBones);
        if (_skin.Length != slots) _skin = new Matrix4x4[slots];
        var toLocal = Transform.WorldToLocalMatrix;
        var skin = _skin;
        for (int i = 0; i < slots; i++)
            skin[i] = i >= boneCount || Bones[i] == null ? Matrix4x4.Identity : binds[i] * Bones[i].LocalToWorldMatrix * toLocal;

        var v = source.Vertices;
        var n = source.Normals;
        var w = source.BoneWeights;
        var outV = posed.Vertices;
        var outN = posed.Normals;
        if (!_weightsValid || w.Length != v.Length || outV.Length != v.Length) return;
        bool normals = n.Length == v.Length && outN.Length == v.Length;
        Pose(v, w, skin, outV);
        if (normals) PoseNormals(n, w, skin, outN);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < outV.Length; i++)
        {
            min = Vector3.Min(min, outV[i]);
            max = Vector3.Max(max, outV[i]);
        }
        if (v.Length > 0) posed.Bounds = Bounds.FromMinMax(min, max);
        posed.MarkChanged();
    }

    // Most vertices follow one bone; the rest are a weighted sum of where each of their bones puts them.
    private static void Pose(Vector3[] v, BoneWeight[] w, Matrix4x4[] skin, Vector3[] result)
    {
        for (int i = 0; i < v.Length; i++)
        {
            var bw = w[i];
            var p = v[i];
            if (bw.Weight1 <= 0f)
            {
                result[i] = Vector3.Transform(p, skin[bw.Bone0]);
                continue;
            }
            var sum = Vector3.Transform(p, skin[bw.Bone0]) * bw.Weight0 + Vector3.Transform(p, skin[bw.Bone1]) * bw.Weight1;
            if (bw.Weight2 > 0f) sum += Vector3.Transform(p, skin[bw.Bone2]) * bw.Weight2;
            if (bw.Weight3 > 0f) sum += Vector3.Transform(p, skin[bw.Bone3]) * bw.Weight3;
            result[i] = sum;
        }
    }

    private static void PoseNormals(Vector3[] n, BoneWeight[] w, Matrix4x4[] skin, Vector3[] result)
    {
        for (int i = 0; i < n.Length; i++)
        {
            var bw = w[i];
            var d = n[i];
            var sum = Vector3.TransformNormal(d, skin[bw.Bone0]);
            if (bw.Weight1 > 0f)
            {
                sum = sum * bw.Weight0 + Vector3.TransformNormal(d, skin[bw.Bone1]) * bw.Weight1;
                if (bw.Weight2 > 0f) sum += Vector3.TransformNormal(d, skin[bw.Bone2]) * bw.Weight2;
                if (bw.Weight3 > 0f) sum += Vector3.TransformNormal(d, skin[bw.Bone3]) * bw.Weight3;
            }
            result[i] = MathX.SafeNormalize(sum);
        }
    }

    /// <summary>The current pose as one mesh in this object's local space.</summary>
    /// <remarks>A skinned mesh bakes from its bones even while its object is inactive (a figure just sent back to its pool).</remarks>
    public Mesh BakeMesh()
    {
        if (SharedMesh == null) return MeshBaker.Bake(FigureRoot, Transform);
        UpdateSkin();
        var baked = Posed()!.Clone();
        baked.Name = SharedMesh.Name + " (Baked)";
        var tint = GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? SharedMaterial?.Color ?? Color.White;
        var colors = baked.HasColors ? baked.Colors : new Color[baked.VertexCount];
        for (int i = 0; i < colors.Length; i++) colors[i] = baked.HasColors ? colors[i] * tint : tint;
        baked.Colors = colors;
        return baked;
    }

    public override Bounds Bounds => MeshBaker.GetBounds(FigureRoot);
}
