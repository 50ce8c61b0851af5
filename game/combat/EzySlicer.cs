using System.Collections;
using Trellan.Platform;
using System.Numerics;

/// <summary>
/// Slices a baked static copy of an enemy with the plane slicer along the weapon's plane: two hulls with a
/// flesh-coloured cross-section, each a falling piece pushed away from the player and removed after 3 s.
/// </summary>
public class EzySlicer : Component
{
    public Material? _slicedSideMaterial;
    public float _explosionForce;
    public float _explosionRadius;
    public int _enemySliceLimit = 1;
    public int _moneyTankSliceLimit = 1;

    public const float HullLifetime = 3f;

    /// <summary>Slices <paramref name="other"/> (which carries a <see cref="SliceablePart"/>) through <paramref name="hitPoint"/>.</summary>
    public void SliceObject(SceneObject other, Vector3 hitPoint)
    {
        if (!other.IsAlive()) return;
        var part = other.GetComponent<SliceablePart>();
        if (part == null) return;
        int count = part.SlicedCount;
        var type = part.SliceableType;
        if (count >= (type == SliceableType.Enemy ? _enemySliceLimit : _moneyTankSliceLimit)) return;
        if (type == SliceableType.Enemy && count == 0)
        {
            SlicingLinks.SpawnBlood(hitPoint, Quaternion.Identity);
            SlicingLinks.IncreaseSuperPower();
        }
        var hull = Slice(other, _slicedSideMaterial, hitPoint);
        if (hull == null) return;
        var upper = hull.CreateUpperHull(other, _slicedSideMaterial);
        var lower = hull.CreateLowerHull(other, _slicedSideMaterial);
        other.SetActive(false);
        if (upper != null) SetSlicedObjectComponents(upper, count, type);
        if (lower != null) SetSlicedObjectComponents(lower, count, type);
    }

    /// <summary>The hulls of <paramref name="sliceable"/> cut through <paramref name="hitPoint"/> across the weapon's
    /// up axis, or null when the plane misses it.</summary>
    public SlicedHull? Slice(SceneObject sliceable, Material? slicedSideMaterial, Vector3 hitPoint) =>
        PlaneSlicer.Slice(sliceable, hitPoint, SlicingLinks.CurrentSwordUp(), slicedSideMaterial);

    /// <summary>Makes a hull a falling, pushed, short-lived piece one cut further than its source.</summary>
    public void SetSlicedObjectComponents(SceneObject sliceablePart, int sliceCount, SliceableType sliceableType)
    {
        var collider = sliceablePart.AddComponent<MeshCollider>();
        collider.Mesh = sliceablePart.GetComponent<MeshFilter>()?.Mesh;
        collider.Convex = true;
        var part = sliceablePart.AddComponent<SliceablePart>();
        part.SetSliceablePart(sliceCount + 1, sliceableType);
        var rb = sliceablePart.AddComponent<Rigidbody>();
        rb.UseGravity = true;
        rb.IsKinematic = false;
        StartSequence(Force(rb, part));
        sliceablePart.Layer = SlicingLinks.SliceableLayer;
        StartSequence(DestroyLater(sliceablePart, HullLifetime));
    }

    /// <summary>At the end of this frame, pushes the body away from the player (only the body is used).</summary>
    public IEnumerator Force(Rigidbody rb, SliceablePart? sliceablePart)
    {
        _ = sliceablePart;
        yield return WaitForEndOfFrame.Instance;
        if (rb.IsAlive() && SlicingLinks.PlayerPosition() is { } player)
            rb.AddExplosionForce(_explosionForce, player, _explosionRadius);
    }

    private static IEnumerator DestroyLater(SceneObject piece, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (piece.IsAlive()) piece.Destroy();
    }
}
