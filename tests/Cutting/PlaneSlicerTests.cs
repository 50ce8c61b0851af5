/*
 * Checks PlaneSlicer, which takes a scene object and a world-space plane and returns a hull, or
 * null when there is nothing to cut. The hull then builds the upper and lower objects from the
 * source object and a cross-section material.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Cutting;

public sealed class PlaneSlicerTests
{
    [Fact]
    public void The_hulls_stand_where_the_object_stood_with_the_cross_section_material()
    {
        using var scene = new Scene();
        var box = scene.CreateObject("Copy");
        box.Transform.Position = new Vector3(0f, 1f, 5f);
        // A turn about Y leaves heights alone, so the box, 2 high and centred on y = 1, still
        // spans 0 to 2. The plane at 1.5 must give bounds of 1.5 to 2 and 0 to 1.5.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(1f, 2f, 1f));
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material("Skin", Color.White);
        var flesh = new Material("Flesh", Color.Red);

        var hull = PlaneSlicer.Slice(box, new Vector3(0f, 1.5f, 5f), Vector3.UnitY, flesh)!;
        var upper = hull.CreateUpperHull(box, flesh)!;
        var lower = hull.CreateLowerHull(box, flesh)!;

        Assert.Equal(2, hull.UpperHull.SubMeshCount);
        Assert.Equal(new[] { "Skin", "Flesh" }, upper.GetComponent<MeshRenderer>()!.SharedMaterials.Select(m => m!.Name));
        var up = upper.GetComponent<MeshRenderer>()!.Bounds; var down = lower.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(1.5f, up.Min.Y, 3);
        Assert.Equal(2f, up.Max.Y, 3);
        Assert.Equal(0f, down.Min.Y, 3);
        Assert.Equal(1.5f, down.Max.Y, 3);
        // The hulls come without physics, unlike the pieces of MeshCutter.
        Assert.Null(upper.GetComponent<Rigidbody>());
    }

    [Fact]
    public void A_plane_that_misses_or_an_object_without_a_mesh_gives_no_hull()
    {
        using var scene = new Scene();
        var box = scene.CreateObject("Copy");
        box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cube(1f);
        // The cube spans y = -0.5 to 0.5, so the plane at 3 misses it.
        Assert.Null(PlaneSlicer.Slice(box, new Vector3(0f, 3f, 0f), Vector3.UnitY, null));
        Assert.Null(PlaneSlicer.Slice(scene.CreateObject("Empty"), Vector3.Zero, Vector3.UnitY, null));
        Assert.Null(PlaneSlicer.Slice(null, Vector3.Zero, Vector3.UnitY, null));
    }
}
