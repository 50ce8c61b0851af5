using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A posed figure. With a <see cref="SharedMesh"/> it is a real skinned mesh: every vertex follows the
/// <see cref="Bones"/> its weights name, and the posed result is written once a frame (after the after-update
/// handlers, before drawing) into the mesh of the <see cref="MeshFilter"/> on this object, which its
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
    [NonSerialized] private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();

    public Transform FigureRoot => Root ?? Transform;

    /// <summary>The mesh drawn in the current pose (null until the renderer is active with a shared mesh).</summary>
    public Mesh? PosedMesh => _posed;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (SharedMesh == null) return;
        if (_posed == null)
        {
            _posed = SharedMesh.Clone();
            _posed.Name = SharedMesh.Name + " (Posed)";
            _posed.BoneWeights = null!;
            _posed.BindPoses = null!;
        }
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        filter.Mesh = _posed;
        UpdateSkin();
    }

    /// <summary>Moves every vertex to where its bones hold it now.</summary>
    public void UpdateSkin()
    {
        var source = SharedMesh;
        var posed = _posed;
        if (source == null || posed == null) return;
        var binds = source.BindPoses;
        int boneCount = Math.Min(binds.Length, Bones.Length);
        if (_skin.Length != boneCount) _skin = new Matrix4x4[boneCount];
        var toLocal = Transform.WorldToLocalMatrix;
        for (int i = 0; i < boneCount; i++)
            _skin[i] = Bones[i] == null ? Matrix4x4.Identity : binds[i] * Bones[i].LocalToWorldMatrix * toLocal;

        var v = source.Vertices;
        var n = source.Normals;
        var w = source.BoneWeights;
        var outV = posed.Vertices;
        var outN = posed.Normals;
        if (w.Length != v.Length || outV.Length != v.Length) return;
        bool normals = n.Length == v.Length && outN.Length == v.Length;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < v.Length; i++)
        {
            var m = Blend(w[i], boneCount);
            var p = Vector3.Transform(v[i], m);
            outV[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (normals) outN[i] = MathX.SafeNormalize(Vector3.TransformNormal(n[i], m));
        }
        if (v.Length > 0) posed.Bounds = Bounds.FromMinMax(min, max);
        posed.MarkChanged();
    }

    private Matrix4x4 Blend(in BoneWeight w, int boneCount)
    {
        var m = Part(w.Bone0, w.Weight0, boneCount);
        if (w.Weight1 > 0f) m += Part(w.Bone1, w.Weight1, boneCount);
        if (w.Weight2 > 0f) m += Part(w.Bone2, w.Weight2, boneCount);
        if (w.Weight3 > 0f) m += Part(w.Bone3, w.Weight3, boneCount);
        return m;
    }

    private Matrix4x4 Part(int bone, float weight, int boneCount) =>
        (uint)bone < (uint)boneCount ? _skin[bone] * weight : Matrix4x4.Identity * weight;

    /// <summary>The current pose as one mesh in this object's local space.</summary>
    public Mesh BakeMesh()
    {
        UpdateSkin();
        return MeshBaker.Bake(FigureRoot, Transform);
    }

    public override Bounds Bounds => MeshBaker.GetBounds(FigureRoot);
}
