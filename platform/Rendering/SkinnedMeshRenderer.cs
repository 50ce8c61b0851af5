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

    /// <summary>
    /// A coarser mesh of the same figure (the same bones and bind poses), posed and drawn instead of
    /// <see cref="SharedMesh"/> while the figure stands farther than <see cref="LodDistance"/> from the camera.
    /// Baking takes the full mesh, and so does cutting unless the target asks for the coarse one (<see cref="MeshTarget.CutCoarse"/>).
    /// </summary>
    public Mesh? LodMesh;
    public float LodDistance = 20f;
    /// <summary>A still coarser mesh, posed and drawn instead of <see cref="LodMesh"/> beyond <see cref="FarLodDistance"/>.</summary>
    public Mesh? FarLodMesh;
    public float FarLodDistance = 40f;

    [NonSerialized] private PosedCopy? _full, _coarse, _farthest;
    [NonSerialized] private int _level;
    [NonSerialized] private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();

    public Transform FigureRoot => Root ?? Transform;

    /// <summary>The mesh drawn in the current pose (null until the renderer is active with a shared mesh).</summary>
    public Mesh? PosedMesh => (_level switch { 2 => _farthest ?? _coarse, 1 => _coarse, _ => null } ?? _full)?.Mesh;

    /// <summary>True while a coarser mesh (<see cref="LodMesh"/> or <see cref="FarLodMesh"/>) is the one posed and drawn.</summary>
    public bool DrawsLod => _level > 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Every drawn copy is made here (when the figure is built or first shown), not when it first moves away.
        if (LodMesh != null) Copy(ref _coarse, LodMesh);
        if (FarLodMesh != null) Copy(ref _farthest, FarLodMesh);
        UpdateSkin();
    }

    /// <summary>
    /// Picks the mesh to pose for a frame seen from <paramref name="eye"/>: <see cref="LodMesh"/> beyond
    /// <see cref="LodDistance"/>, <see cref="FarLodMesh"/> beyond <see cref="FarLodDistance"/> (each only where set).
    /// </summary>
    public void ChooseDetail(Vector3 eye)
    {
        float d2 = Vector3.DistanceSquared(Transform.Position, eye);
        _level = FarLodMesh != null && d2 > FarLodDistance * FarLodDistance ? 2
            : LodMesh != null && d2 > LodDistance * LodDistance ? 1
            : 0;
    }

    /// <summary>Poses the full mesh (for cutting and baking), whatever the camera's distance.</summary>
    public void UpdateSkinFull()
    {
        _level = 0;
        UpdateSkin();
    }

    /// <summary>Poses the coarse mesh (for cutting), or the full one when there is none.</summary>
    public void UpdateSkinCoarse()
    {
        _level = LodMesh != null ? 1 : 0;
        UpdateSkin();
    }

    // A drawn copy of a source mesh, with what its weights name.
    private sealed class PosedCopy(Mesh mesh, Mesh from, int weightBones, bool valid)
    {
        public readonly Mesh Mesh = mesh, From = from;
        public readonly int WeightBones = weightBones;
        public readonly bool Valid = valid;
        // What the copy was last posed from: the source's version and the bone matrices (none yet).
        public int SourceVersion = -1;
        public Matrix4x4[] PosedWith = Array.Empty<Matrix4x4>();

        public bool PosedFrom(Mesh source, Matrix4x4[] skin) =>
            SourceVersion == source.Version && skin.AsSpan().SequenceEqual(PosedWith);

        public void Remember(Mesh source, Matrix4x4[] skin)
        {
            SourceVersion = source.Version;
            if (PosedWith.Length != skin.Length) PosedWith = new Matrix4x4[skin.Length];
            skin.AsSpan().CopyTo(PosedWith);
        }
    }

    private PosedCopy Copy(ref PosedCopy? slot, Mesh source)
    {
        if (slot != null && slot.From == source) return slot;
        var posed = source.Clone();
        posed.Name = source.Name + " (Posed)";
        posed.BoneWeights = null!;
        posed.BindPoses = null!;
        int bones = 0;
        bool valid = true;
        foreach (var bw in source.BoneWeights)
        {
            bones = Math.Max(bones, Math.Max(Math.Max(bw.Bone0, bw.Bone1), Math.Max(bw.Bone2, bw.Bone3)) + 1);
            valid &= bw.Bone0 >= 0 && bw.Bone1 >= 0 && bw.Bone2 >= 0 && bw.Bone3 >= 0;
        }
        if (!valid) Log.Error($"skinned mesh '{source.Name}' on '{Name}' names a negative bone; it is drawn unposed");
        // Posed anew every frame it is drawn: a renderer makes its copy now, not in the frame the figure first shows.
        if (Scene != null)
        {
            var registry = RenderRegistry.Of(Scene);
            registry.Forget(slot?.Mesh);
            registry.KeepReady(SceneObject, posed);
        }
        return slot = new PosedCopy(posed, source, bones, valid);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Scene == null) return;
        var registry = RenderRegistry.Of(Scene);
        registry.Forget(_full?.Mesh);
        registry.Forget(_coarse?.Mesh);
        registry.Forget(_farthest?.Mesh);
    }

    // The drawn copy of the mesh posed this frame, made when first needed (and again for a new source mesh),
    // and handed to the mesh filter that draws it.
    private PosedCopy? Posed()
    {
        if (SharedMesh == null) return null;
        var copy = _level == 2 && FarLodMesh != null ? Copy(ref _farthest, FarLodMesh)
            : _level >= 1 && LodMesh != null ? Copy(ref _coarse, LodMesh)
            : Copy(ref _full, SharedMesh);
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        if (!ReferenceEquals(filter.Mesh, copy.Mesh)) filter.Mesh = copy.Mesh;
        return copy;
    }

    /// <summary>Moves every vertex to where its bones hold it now.</summary>
    public void UpdateSkin()
    {
        var copy = Posed();
        if (copy == null) return;
        var source = copy.From;
        var posed = copy.Mesh;
        var binds = source.BindPoses;
        int boneCount = Math.Min(binds.Length, Bones.Length);
        // Every index a weight names has a matrix (identity past the bones), so the loop below needs no checks.
        int slots = Math.Max(boneCount, copy.WeightBones);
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
        if (!copy.Valid || w.Length != v.Length || outV.Length != v.Length) return;
        // A figure whose bones have not moved since it was last posed (a ragdoll at rest) keeps its mesh as it is,
        // so nothing downstream sees a change either.
        if (copy.PosedFrom(source, skin)) return;
        copy.Remember(source, skin);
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
        UpdateSkinFull();
        var baked = Posed()!.Mesh.Clone();
        baked.Name = SharedMesh.Name + " (Baked)";
        var tint = GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? SharedMaterial?.Color ?? Color.White;
        var colors = baked.HasColors ? baked.Colors : new Color[baked.VertexCount];
        for (int i = 0; i < colors.Length; i++) colors[i] = baked.HasColors ? colors[i] * tint : tint;
        baked.Colors = colors;
        return baked;
    }

    public override Bounds Bounds => MeshBaker.GetBounds(FigureRoot);
}
