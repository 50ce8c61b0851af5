/*
 * Checks the scene's ray casts and overlap tests, and the bounds and closest points that colliders
 * compute themselves. A test places shapes at known distances, usually along +z from the origin,
 * and compares the answers with values worked out from their sizes. Queries are made straight
 * after the setup, without running a step, so they must already see new colliders and changed
 * settings. The scene is stepped only where a destroyed object has to be gone.
 */
using System.Numerics;
using Trellan.Platform;
using static Trellan.Tests.Platform.PhysicsTestKit;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class PhysicsQueryTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Raycast_skips_a_nearer_collider_outside_the_mask_and_hits_the_one_inside()
    {
        Box(_scene, "Near", new Vector3(0, 0, 3), Vector3.One, layer: "Gap");
        var far = Box(_scene, "Far", new Vector3(0, 0, 8), new Vector3(2, 2, 2), layer: "Player");
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(_scene.Physics.Raycast(ray, float.PositiveInfinity, LayerMask.GetMask("Player"), out var hit));
        Assert.Same(far.GetComponent<BoxCollider>(), hit.Collider);
        // The far box is 2 deep and centred at z = 8, so the ray enters it at 7.
        Assert.Equal(7f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 7), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(far.Transform, hit.Transform);

        Assert.True(_scene.Physics.Raycast(ray, 100f, LayerMask.Everything, out hit));
        Assert.Equal("Near", hit.Collider.Name);
        // The far face at 7 lies beyond the 6.5 allowed, and the near box at 2.5 is outside the
        // mask, so nothing is left to hit.
        Assert.False(_scene.Physics.Raycast(ray, 6.5f, LayerMask.GetMask("Player"), out _));
    }

    [Fact]
    public void Raycast_ignores_disabled_colliders_triggers_on_request_and_colliders_around_the_origin()
    {
        var cell = Box(_scene, "Cell", new Vector3(0, 0, 3), Vector3.One);
        var trigger = Box(_scene, "Trigger", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        Box(_scene, "Around", Vector3.Zero, Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // With the cell out of the way the ray reaches the trigger behind it, since triggers count
        // unless the caller turns them off.
        cell.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(_scene.Physics.Raycast(ray, 50f, LayerMask.Everything, out var hit));
        Assert.Same(trigger.GetComponent<BoxCollider>(), hit.Collider);
        // Also shows that the box around the origin is not hit from inside, as it is the only
        // other enabled collider here.
        Assert.False(_scene.Physics.Raycast(ray, 50f, LayerMask.Everything, out _, hitTriggers: false));
        // Turned on again, the cell is found by the very next query, with no step in between.
        cell.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(_scene.Physics.Raycast(ray, 50f, LayerMask.Everything, out hit, hitTriggers: false));
        Assert.Equal("Cell", hit.Collider.Name);
    }

    [Fact]
    public void RaycastAll_returns_every_shape_on_the_ray_nearest_first()
    {
        // The shapes are created out of distance order, so the sorted result cannot come from the
        // order of creation.
        var capsule = _scene.CreateObject("Capsule");
        capsule.Transform.Position = new Vector3(0, 0, 9);
        var cap = capsule.AddComponent<CapsuleCollider>();
        cap.Direction = 0; // lying across the ray: its side is hit at radius 0.5
        var sphere = _scene.CreateObject("Sphere");
        sphere.Transform.Position = new Vector3(0, 0.3f, 2);
        sphere.AddComponent<SphereCollider>().Radius = 0.5f;
        Box(_scene, "Box", new Vector3(0, 0, 5), Vector3.One);
        // The ray meets the front face on the diagonal shared by its two triangles and would leave
        // through the back, yet the mesh must count as one hit.
        var mesh = _scene.CreateObject("Mesh");
        mesh.Transform.Position = new Vector3(0, 0, 12);
        mesh.AddComponent<MeshCollider>().Mesh = Cube(new Vector3(-1), new Vector3(1));
        // Spans x from 2.5 to 3.5, clear of the ray; it would be a fifth hit if only depth were
        // compared.
        Box(_scene, "Aside", new Vector3(3, 0, 4), Vector3.One);

        var hits = new List<RaycastHit>();
        int n = _scene.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, LayerMask.Everything, hits);

        Assert.Equal(4, n);
        Assert.Equal(new[] { "Sphere", "Box", "Capsule", "Mesh" }, hits.ConvertAll(h => h.Collider.Name));
        // The ray passes 0.3 from the centre of a sphere of radius 0.5, so half the chord is
        // sqrt(0.25 - 0.09) = 0.4 and the entry is at 1.6.
        float sphereEntry = 2f - MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(new[] { sphereEntry, 4.5f, 8.5f, 11f }, hits.ConvertAll(h => MathF.Round(h.Distance, 4)));
        Assert.Equal(-Vector3.UnitZ, hits[3].Normal);
    }

    [Fact]
    public void Copies_of_a_template_take_part_with_its_settings_and_the_template_does_not()
    {
        // Built with its constructor and not through the scene, so only the copies made by
        // Instantiate belong to the scene.
        var template = new SceneObject("Coin");
        template.Layer = Layers.Define("Gap");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        template.AddComponent<Rigidbody>().IsKinematic = true;
        var a = _scene.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        _scene.Instantiate(template, new Vector3(0, 0, 10), Quaternion.Identity);

        var hits = new List<RaycastHit>();
        Assert.Equal(2, _scene.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, LayerMask.GetMask("Gap"), hits));
        // The copied size of 2 shows in the distances: 5 - 1 and 10 - 1. An unset size would give
        // other numbers.
        Assert.Equal(new[] { 4f, 9f }, hits.ConvertAll(h => h.Distance));
        Assert.True(hits[0].Collider.IsTrigger);
        // The hit must name the copy's own body, not the one on the template.
        Assert.Same(a.GetComponent<Rigidbody>(), hits[0].Rigidbody);
        a.Destroy();
        // The destroyed copy is expected to be gone from queries once a step has run.
        _scene.Step(0.02f);
        Assert.Equal(1, _scene.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, LayerMask.GetMask("Gap"), hits));
    }

    [Fact]
    public void OverlapBox_uses_the_rotated_box_not_its_bounds()
    {
        // Lies on the slab's diagonal about 2.1 from the centre, within its half length of 2.5.
        // The second argument of OverlapBox is half the size, not the full size.
        Box(_scene, "Inside", new Vector3(1.5f, 0, 1.5f), new Vector3(0.4f, 0.4f, 0.4f), layer: "Gap");
        // The turned slab's bounds reach (0.1 + 2.5) * 0.707 = 1.84 along x and z, which takes in
        // this box up to 1.8, though it sits on the other diagonal.
        Box(_scene, "Corner", new Vector3(1.6f, 0, -1.6f), new Vector3(0.4f, 0.4f, 0.4f), layer: "Gap");
        Box(_scene, "OtherLayer", Vector3.Zero, Vector3.One, layer: "Player");
        var results = new List<Collider>();

        // A thin slab along the diagonal: the corner box lies inside its bounds but off the slab.
        int n = _scene.Physics.OverlapBox(Vector3.Zero, new Vector3(0.1f, 1f, 2.5f), MathX.AngleAxis(45, Vector3.UnitY), LayerMask.GetMask("Gap"), results);

        Assert.Equal(1, n);
        Assert.Equal("Inside", results[0].Name);
        // Both centres are 1.5 or more from the sphere's centre, beyond its radius of 1.4, so the
        // boxes' extents must be tested and not just their positions.
        Assert.Equal(2, _scene.Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.4f, LayerMask.GetMask("Gap"), results));
    }

    [Fact]
    public void A_rotated_scaled_box_has_tight_world_bounds_and_closest_points()
    {
        var o = Box(_scene, "Box", new Vector3(10, 0, 0), new Vector3(1, 2, 1));
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        o.Transform.Rotation = MathX.AngleAxis(90, Vector3.UnitY);
        var box = o.GetComponent<BoxCollider>()!;
        box.Center = new Vector3(0.5f, 0, 0); // local x is scaled by 2 and turned onto world -z

        var bounds = box.Bounds;
        // The local centre of 0.5 is doubled by the scale to 1 and turned onto -z. The half size
        // (1, 1, 0.5) becomes (0.5, 1, 1), as the turn swaps x and z.
        AssertNear(new Vector3(10, 0, -1), bounds.Center);
        AssertNear(new Vector3(0.5f, 1, 1), bounds.Extents);
        AssertNear(new Vector3(10.5f, 1, -1), box.ClosestPoint(new Vector3(20, 5, -1)));
        AssertNear(new Vector3(10, 0, -2), box.ClosestPoint(new Vector3(10, 0, -9)));
        // A point already inside the box comes back unchanged.
        AssertNear(new Vector3(10.2f, 0.3f, -1.5f), box.ClosestPoint(new Vector3(10.2f, 0.3f, -1.5f)));
    }

    [Fact]
    public void Bounds_and_closest_points_of_spheres_and_capsules_follow_scale()
    {
        var s = _scene.CreateObject("S");
        s.Transform.LocalScale = new Vector3(1, 3, 2);
        var sphere = s.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        // A sphere stays round under uneven scale and takes the largest factor: 1 * 3 on every
        // axis.
        AssertNear(new Vector3(3), sphere.Bounds.Extents);
        AssertNear(new Vector3(3, 0, 0), sphere.ClosestPoint(new Vector3(7, 0, 0)));

        var c = _scene.CreateObject("C");
        c.Transform.Position = new Vector3(0, 5, 0);
        var capsule = c.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        // 2 lays the capsule along z. The height of 3 includes the round ends, so the straight
        // part runs only from -1 to 1.
        capsule.Direction = 2;
        AssertNear(new Vector3(0.5f, 0.5f, 1.5f), capsule.Bounds.Extents);
        // z = 0.4 is beside the straight part, so the nearest point is straight up on the side;
        // the next point is off the end and lands on the tip at 1.5.
        AssertNear(new Vector3(0, 5.5f, 0.4f), capsule.ClosestPoint(new Vector3(0, 9, 0.4f)));
        AssertNear(new Vector3(0, 5, 1.5f), capsule.ClosestPoint(new Vector3(0, 5, 4)));
    }

    /// <summary>
    /// The tolerance is an absolute distance, as rotations leave rounding errors that exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
