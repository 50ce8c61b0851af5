using System.Collections;
using System.Numerics;
using Trellan.Platform;

/// <summary>
/// A thin slicing plane in the scene: every frame it cuts what on its mask overlaps a flat box around it into two
/// hulls that fall (and stay), then rests 0.1 s.
/// </summary>
public class SlicerPlane : Component
{
    public Material? _sliceMaterial;
    public LayerMask _sliceMask;
    internal bool _canCut;

    public static readonly Vector3 HalfExtents = new(1f, 0.1f, 1f);
    public const float Pause = 0.1f;

    [NonSerialized] private readonly List<Collider> _hits = new();

    public bool CanCut => _canCut;

    protected override void Start() => _canCut = true;

    protected override void Update()
    {
        if (World.Physics.OverlapBox(Transform.Position, HalfExtents, Transform.Rotation, _sliceMask, _hits) == 0 || !_canCut) return;
        for (int i = 0; i < _hits.Count; i++)
        {
            var sliced = _hits[i].SceneObject;
            var hull = SliceObject(sliced);
            if (hull == null) break;
            var upper = hull.CreateUpperHull(sliced, _sliceMaterial);
            var lower = hull.CreateLowerHull(sliced, _sliceMaterial);
            if (upper != null) AddCompenentSliecedParts(upper);
            if (lower != null) AddCompenentSliecedParts(lower);
            sliced.Destroy();
            _canCut = false;
            StartSequence(CutDelay());
        }
        _hits.Clear();
    }

    /// <summary>The hulls of <paramref name="sliceableObject"/> along this plane, or null when it misses.</summary>
    public SlicedHull? SliceObject(SceneObject sliceableObject) =>
        PlaneSlicer.Slice(sliceableObject, Transform.Position, Transform.Up, _sliceMaterial);

    /// <summary>A convex collider, a rigid body with default settings, and the "Sliceable" layer.</summary>
    public void AddCompenentSliecedParts(SceneObject slicedParts)
    {
        var collider = slicedParts.AddComponent<MeshCollider>();
        collider.Mesh = slicedParts.GetComponent<MeshFilter>()?.Mesh;
        collider.Convex = true;
        slicedParts.AddComponent<Rigidbody>();
        slicedParts.Layer = SlicingLinks.SliceableLayer;
    }

    public IEnumerator CutDelay()
    {
        yield return new WaitForSeconds(Pause);
        _canCut = true;
    }
}
