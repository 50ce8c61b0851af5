using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// The cutter of figures and meshes: it takes a <see cref="CutRequest"/>, freezes the target's shape (a figure's
/// current pose is baked), splits it by the plane, and makes each side a new scene object in the target's place:
/// the surface with the target's look, the opened faces with the cross-section material, a convex collider and a
/// falling rigid body. Pieces are handed to the request's callbacks; <see cref="Separate"/> moves them apart. The
/// pieces are the cutter's: a holder done with one gives it back (<see cref="Release"/>), and a later cut fills it
/// anew, so cutting allocates next to nothing once <see cref="Reserve"/> has made the pieces a level needs.
/// With <see cref="BackgroundCutting"/> requests are cut during the next frame instead of at once.
/// </summary>
public class MeshCutter : Component
{
    /// <summary>How far <see cref="Separate"/> moves the two sides of a cut apart, along the plane's normal.</summary>
    public float SeparationDistance = 0.05f;
    public bool BackgroundCutting;
    /// <summary>Angular drag of the pieces' bodies, so that their spin dies down soon.</summary>
    public float PieceAngularDrag = 0.05f;
    public Material? DefaultCrossSectionMaterial;
    public Material? DefaultSurfaceMaterial;

    [NonSerialized] private readonly PlaneSplitter _splitter = new();
    [NonSerialized] private readonly PoseBaker _baker = new();
    [NonSerialized] private readonly Queue<CutRequest> _queue = new();
    [NonSerialized] private readonly PiecePool _pool = new();
    [NonSerialized] private Material? _fallbackSurface, _fallbackCap;

    /// <summary>Called for every piece before it enters the scene, to add what a piece of this cutter needs.
    /// A piece of a figure with a ragdoll may be given the bones on its side here.</summary>
    public Action<SceneObject, MeshTarget, bool>? PieceCreating;

    public int PendingCuts => _queue.Count;

    /// <summary>Cuts now, or during the next frame with <see cref="BackgroundCutting"/>.</summary>
    public void Cut(CutRequest request)
    {
        if (BackgroundCutting) _queue.Enqueue(request);
        else Process(request);
    }

    protected override void Update()
    {
        for (int n = _queue.Count; n > 0 && _queue.Count > 0; n--) Process(_queue.Dequeue());
    }

    /// <summary>Moves the pieces of one cut apart by <see cref="SeparationDistance"/>: the upper ones along the
    /// plane's normal, the lower ones against it, half the distance each.</summary>
    public void Separate(CreationData data)
    {
        int half = data.CreatedObjects.Length / 2;
        var step = MathX.SafeNormalize(data.PlaneNormal) * (SeparationDistance * 0.5f);
        for (int i = 0; i < data.CreatedObjects.Length; i++)
        {
            var piece = data.CreatedObjects[i];
            if (!piece.IsAlive()) continue;
            piece.Transform.Position += i < half ? step : -step;
        }
    }

    private void Process(CutRequest request)
    {
        var data = CutNow(request, out bool cut);
        var info = new CutInfo(request, cut);
        request.Created?.Invoke(info, data);
        request.Finished?.Invoke(info);
    }

    private CreationData CutNow(CutRequest request, out bool cut)
    {
        cut = false;
        var target = request.Target;
        var normal = MathX.SafeNormalize(request.PlaneNormal);
        if (!target.IsAlive() || target!.Scene == null || normal == Vector3.Zero) return CreationData.Empty(normal);
        var frame = target.Frame;
        Mesh source;
        var own = target.OwnMesh;
        var ownRenderer = own?.GetComponent<MeshRenderer>();
        if (own != null) source = own.Mesh!;
        // The pose as last drawn, baked into buffers the cutter keeps.
        else source = _baker.Bake(target.SkinnedRenderer != null ? target.SkinnedRenderer.FigureRoot : frame, frame, target.CutCoarse);
        PieceBuilder.ToLocal(frame, request.PlanePoint, normal, out var localPoint, out var localNormal);
        var scene = target.Scene!;
        if (!_splitter.TrySplit(source, localPoint, localNormal)) return CreationData.Empty(normal);
        var upper = _pool.Take(scene, source.VertexCount);
        var lower = _pool.Take(scene, source.VertexCount);
        _splitter.WriteParts(upper.Mesh, lower.Mesh);
        // A piece made for this cut (none was free) is kept drawn-ready from now on, as the reserved ones are.
        upper.KeepReady(upper.Mesh.Mesh.SubMeshCount);
        lower.KeepReady(lower.Mesh.Mesh.SubMeshCount);

        var crossSection = target.CrossSectionMaterial ?? DefaultCrossSectionMaterial ?? (_fallbackCap ??= new Material("CrossSection", Color.Gray));
        var baked = ownRenderer == null ? target.SurfaceMaterial ?? DefaultSurfaceMaterial ?? (_fallbackSurface ??= new Material("Baked", Color.White)) : null;
        var objects = new SceneObject[2];
        var targets = new MeshTarget[2];
        for (int i = 0; i < 2; i++)
        {
            bool isUpper = i == 0;
            var piece = isUpper ? upper : lower;
            piece.Name(PieceName(target.Name, isUpper));
            piece.Object.Layer = target.SceneObject.Layer;
            PieceBuilder.Place(piece.Object, piece.Mesh.Mesh, frame);
            piece.Filter.Mesh = piece.Mesh.Mesh;
            PieceBuilder.SetMaterials(piece.Renderer, ownRenderer, baked, source.SubMeshCount, crossSection);
            piece.Collider.Mesh = piece.Mesh.Mesh;
            piece.Collider.Convex = true;
            PieceBuilder.ResetBody(piece.Body).AngularDrag = PieceAngularDrag;
            var pieceTarget = piece.Target;
            pieceTarget.SkinnedRenderer = null;
            pieceTarget.Root = null;
            pieceTarget.Ragdoll = null;
            pieceTarget.DeactivateOnCut = false;
            pieceTarget.CrossSectionMaterial = crossSection;
            pieceTarget.SurfaceMaterial = target.SurfaceMaterial;
            PieceCreating?.Invoke(piece.Object, target, isUpper);
            piece.RemoveDestroyed();
            piece.Object.SetActive(true);
            objects[i] = piece.Object;
            targets[i] = pieceTarget;
        }
        if (target.DeactivateOnCut) target.SceneObject.SetActive(false);
        cut = true;
        return new CreationData(objects, targets, normal);
    }

    // Pieces are named after what they were cut from, each name made once (a piece serves many targets).
    [NonSerialized] private readonly Dictionary<string, (string Upper, string Lower)> _pieceNames = new();

    private string PieceName(string target, bool upper)
    {
        if (!_pieceNames.TryGetValue(target, out var names))
            _pieceNames[target] = names = (target + " (Upper)", target + " (Lower)");
        return upper ? names.Upper : names.Lower;
    }

    /// <summary>
    /// Takes a piece back once its holder is done with it: it leaves the scene (inactive, bare of whatever was added
    /// to it) and a later cut may hand it out again. False for an object that is not a piece of this cutter in use.
    /// </summary>
    public bool Release(SceneObject? piece) => _pool.Release(piece);

    /// <summary>Whether the object is a piece of this cutter that is out now.</summary>
    public bool IsPieceInUse(SceneObject? piece) => _pool.IsInUse(piece);

    /// <summary>
    /// How many cuts have handed this piece out (0 for any other object): a holder that notes it at a cut holds the
    /// piece still when the count is unchanged.
    /// </summary>
    public int LifeOf(SceneObject? piece) => _pool.LifeOf(piece);

    public int FreePieces => _pool.FreeCount;
    public int PieceCount => _pool.Count;

    /// <summary>
    /// Makes <paramref name="pieces"/> free pieces now whose meshes hold a part of <paramref name="target"/> (as its
    /// shape is at most, every part of it shown), so that cutting it later makes no piece and grows no mesh.
    /// </summary>
    public void Reserve(MeshTarget? target, int pieces)
    {
        if (!target.IsAlive() || Scene == null) return;
        int vertices, indices;
        bool uv = false;
        var own = target!.OwnMesh;
        if (own != null)
        {
            vertices = own.Mesh!.VertexCount;
            indices = own.Mesh.Triangles.Length;
            uv = own.Mesh.HasUv;
        }
        else PoseBaker.Measure(target.SkinnedRenderer != null ? target.SkinnedRenderer.FigureRoot : target.Frame, out vertices, out indices, target.CutCoarse);
        if (vertices == 0) return;
        // A part holds at most the whole, the points where the plane crosses its edges and its cap; its submeshes are
        // the target's (a baked figure has one) and the cap.
        int v = vertices + vertices / 4 + 64, i = indices + indices / 2 + 192;
        int subMeshes = (own != null ? own.Mesh!.SubMeshCount : 1) + 1;
        for (int k = 0; k < pieces; k++) _pool.Reserve(Scene, v, i, subMeshes, normals: true, colors: true, uv);
    }
}
