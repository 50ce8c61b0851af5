using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// The cutter of figures and meshes: it takes a <see cref="CutRequest"/>, freezes the target's shape (a figure's
/// current pose is baked), splits it by the plane, and makes each side a new scene object in the target's place:
/// the surface with the target's look, the opened faces with the cross-section material, a convex collider and a
/// falling rigid body. Pieces are handed to the request's callbacks; <see cref="Separate"/> moves them apart.
/// With <see cref="BackgroundCutting"/> requests are cut during the next frame instead of at once.
/// </summary>
public class MeshCutter : Component
{
    /// <summary>How far <see cref="Separate"/> moves the two sides of a cut apart, along the plane's normal.</summary>
    public float SeparationDistance = 0.05f;
    public bool BackgroundCutting;
    public Material? DefaultCrossSectionMaterial;
    public Material? DefaultSurfaceMaterial;

    [NonSerialized] private readonly PlaneSplitter _splitter = new();
    [NonSerialized] private readonly Queue<CutRequest> _queue = new();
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
        var empty = CreationData.Empty(normal);
        if (!target.IsAlive() || target!.Scene == null || normal == Vector3.Zero) return empty;
        var frame = target.Frame;
        Mesh? source;
        Material?[] surface;
        var own = target.OwnMesh;
        if (own != null)
        {
            source = own.Mesh!;
            surface = own.GetComponent<MeshRenderer>()!.SharedMaterials;
        }
        else
        {
            source = target.SkinnedRenderer != null ? target.SkinnedRenderer.BakeMesh() : MeshBaker.Bake(frame, frame);
            surface = new[] { target.SurfaceMaterial ?? DefaultSurfaceMaterial ?? (_fallbackSurface ??= new Material("Baked", Color.White)) };
        }
        PieceBuilder.ToLocal(frame, request.PlanePoint, normal, out var localPoint, out var localNormal);
        var split = _splitter.Split(source, localPoint, localNormal);
        if (split == null) return empty;

        var crossSection = target.CrossSectionMaterial ?? DefaultCrossSectionMaterial ?? (_fallbackCap ??= new Material("CrossSection", Color.Gray));
        var materials = PieceBuilder.WithCap(surface, source.SubMeshCount, crossSection);
        var scene = target.Scene!;
        var objects = new SceneObject[2];
        var targets = new MeshTarget[2];
        for (int i = 0; i < 2; i++)
        {
            bool upper = i == 0;
            var mesh = upper ? split.Upper : split.Lower;
            var piece = PieceBuilder.Create(target.Name + (upper ? " (Upper)" : " (Lower)"), mesh, frame, materials, target.SceneObject.Layer);
            PieceBuilder.AddBody(piece, mesh);
            var pieceTarget = piece.AddComponent<MeshTarget>();
            pieceTarget.CrossSectionMaterial = crossSection;
            pieceTarget.SurfaceMaterial = target.SurfaceMaterial;
            PieceCreating?.Invoke(piece, target, upper);
            objects[i] = scene.Add(piece);
            targets[i] = pieceTarget;
        }
        if (target.DeactivateOnCut) target.SceneObject.SetActive(false);
        cut = true;
        return new CreationData(objects, targets, normal);
    }
}
