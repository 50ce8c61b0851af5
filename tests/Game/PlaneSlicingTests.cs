/*
 * Tests two ways of cutting a baked enemy copy with a plane: EzySlicer.SliceObject called with a
 * point, and a SlicerPlane that cuts during scene frames. Copy builds the object to cut, and
 * SlicingPlace supplies the scene, the blood and the meter count. Both ways produce hulls named
 * after the copy with "(Upper)" and "(Lower)", which the tests look up by exact name.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Game;

[Collection("Scene")]
public sealed class PlaneSlicingTests : IDisposable
{
    private readonly SlicingPlace _place = new();

    public void Dispose() => _place.Dispose();

    /// <summary>A baked copy of an enemy as the enemy's plane-slice kill makes it.</summary>
    private SceneObject Copy(int count, string name = "Copy", Vector3? at = null)
    {
        var copy = _place.Scene.CreateObject(name);
        copy.Transform.Position = at ?? new Vector3(0f, 1f, 5f);
        copy.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(0.8f, 2f, 0.6f));
        copy.AddComponent<MeshRenderer>().SharedMaterial = new Material("Skin", Color.White);
        copy.AddComponent<SliceablePart>().SetSliceablePart(count, SliceableType.Enemy);
        copy.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.6f);
        // SlicerPlane's mask selects this layer, so a copy outside it would not be a target for
        // the plane.
        copy.Layer = Layers.Define("Sliceable");
        return copy;
    }

    [Fact]
    public void The_plane_slicer_makes_two_falling_short_lived_hulls_of_an_uncut_copy()
    {
        var copy = Copy(0);

        // The copy spans y 0 to 2, so a point at 1.3 lies inside it.
        _place.Slicer.SliceObject(copy, new Vector3(0f, 1.3f, 5f));

        var hulls = _place.Named("Copy (Upper)").Concat(_place.Named("Copy (Lower)")).ToList();
        Assert.Equal(2, hulls.Count);
        // The copy is switched off here, not removed.
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, _place.MeterSteps);
        Assert.Single(_place.Named("Blood(Clone)"));
        foreach (var hull in hulls)
        {
            Assert.Equal(1, hull.GetComponent<SliceablePart>()!.SlicedCount);
            Assert.True(hull.GetComponent<MeshCollider>()!.Convex);
            Assert.Equal("Sliceable", hull.LayerName);
            Assert.Equal("Flesh", hull.GetComponent<MeshRenderer>()!.SharedMaterials[^1]!.Name);
        }
        _place.Frames(3);
        Assert.All(hulls, h => Assert.True(h.GetComponent<Rigidbody>()!.Velocity.Z > 0.5f, "not pushed away from the player"));
        // With the three frames above this makes 183, just over 3 s, by which time both hulls are
        // destroyed.
        _place.Frames(180);
        Assert.All(hulls, h => Assert.True(h.IsDestroyed));
    }

    /// <summary>
    /// The limit is checked first, so a copy at count 1 causes no effects. At height 9 the plane
    /// passes far above the copy, yet blood and meter have already reacted; the copy itself stays
    /// active.
    /// </summary>
    [Theory]
    [InlineData(1, 1.3f, false, false)] // at the limit: nothing at all
    [InlineData(0, 9f, true, false)]    // the plane misses: blood and meter, no hulls
    public void A_copy_at_its_limit_or_missed_by_the_plane_is_not_cut(int count, float height, bool bleeds, bool cut)
    {
        var copy = Copy(count);

        _place.Slicer.SliceObject(copy, new Vector3(0f, height, 5f));

        Assert.Equal(cut, _place.Named("Copy (Upper)").Count == 1);
        Assert.True(copy.ActiveSelf);
        Assert.Equal(bleeds ? 1 : 0, _place.MeterSteps);
        Assert.Equal(bleeds ? 1 : 0, _place.Named("Blood(Clone)").Count);
    }

    [Fact]
    public void A_slicing_plane_cuts_all_it_overlaps_in_one_frame_then_rests()
    {
        var plane = _place.Scene.CreateObject("SlicingPlane");
        plane.Transform.Position = new Vector3(0f, 1.2f, 5f);
        var slicer = plane.AddComponent<SlicerPlane>();
        // The mask is built before any copy exists, so the layer is defined here and not left to
        // Copy.
        Layers.Define("Sliceable");
        slicer._sliceMask = LayerMask.GetMask("Sliceable");
        slicer._sliceMaterial = new Material("Cut", Color.Red);
        // The copies stand at x -0.6, 0 and 0.6, all within reach of the plane.
        for (int i = 0; i < 3; i++) Copy(0, "Crate" + i, new Vector3(-0.6f + 0.6f * i, 1f, 5f));

        _place.Frames(1);

        for (int i = 0; i < 3; i++)
        {
            Assert.Single(_place.Named($"Crate{i} (Upper)"));
            Assert.Single(_place.Named($"Crate{i} (Lower)"));
            // Named skips destroyed objects and matches whole names, so the original is gone from
            // the scene roots and its hulls do not count.
            Assert.Empty(_place.Named($"Crate{i}"));
        }
        // The plane rests after its cut and is ready again within seven more frames, about 0.12 s.
        // Unlike SliceObject, it leaves the meter alone.
        Assert.False(slicer.CanCut);
        _place.Frames(7);
        Assert.True(slicer.CanCut);
        Assert.Equal(0, _place.MeterSteps);
    }
}
