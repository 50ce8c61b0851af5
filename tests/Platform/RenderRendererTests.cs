/*
 * Covers the components that make things visible: renderers with their materials and bounds, the
 * registry of what is shown, baking, lines, lights and global shader values. MakeBox puts a unit
 * box with a chosen material, or none, into the scene, optionally under a parent. Much of the file
 * concerns ownership: SharedMaterial hands out the material in use, while Material and Materials
 * first give the renderer copies of its own.
 */
using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class RenderRendererTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    private MeshRenderer MakeBox(string name, Material? material, Transform? parent = null)
    {
        var o = _scene.CreateObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void The_material_getter_copies_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material("Road", Color.Gray);
        var a = MakeBox("a", shared);
        var b = MakeBox("b", shared);
        // The first read makes the copy and the second returns the same one, so colouring it
        // changes neither the shared material nor the other box.
        var own = a.Material;
        own.Color = Color.Red;
        Assert.Same(own, a.Material);
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // Assigning a shared material ends the use of the old copy, so the next read has to make a
        // new one.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void Materials_gives_own_copies_of_every_slot()
    {
        var m1 = new Material("one", Color.White);
        var r = MakeBox("a", null);
        // The same material fills both slots, yet the slots must get separate copies, otherwise
        // colouring one would colour the other.
        r.SharedMaterials = new Material?[] { m1, m1 };
        var own = r.Materials;
        Assert.Equal(2, own.Count);
        Assert.NotSame(own[0], own[1]);
        foreach (var m in own) m.Color = Color.Green;
        Assert.Equal(Color.White, m1.Color);
        // Submesh 5 has no slot of its own and falls back to the last one.
        Assert.Same(own[1], r.GetMaterialForSubMesh(5));
    }

    [Fact]
    public void A_copy_of_a_renderer_with_its_own_material_gets_another_copy()
    {
        var r = MakeBox("template", new Material("m", Color.White));
        // The copy made here also becomes what SharedMaterial returns, which is why the clone is
        // expected to be blue. The clone must hold a further copy, so that painting it red leaves
        // the template blue.
        r.Material.Color = Color.Blue;
        var clone = _scene.Instantiate(r.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Blue, clone.SharedMaterial!.Color);
        Assert.NotSame(r.SharedMaterial, clone.SharedMaterial);
        clone.Material.Color = Color.Red;
        Assert.Equal(Color.Blue, r.SharedMaterial!.Color);
    }

    [Fact]
    public void The_registry_lists_what_is_shown()
    {
        var reg = RenderRegistry.Of(_scene);
        var a = MakeBox("a", null);
        var b = MakeBox("b", null);
        Assert.Equal(2, reg.MeshRenderers.Count);
        // Deactivating the object and disabling the component both take a renderer off the list.
        a.SceneObject.SetActive(false);
        Assert.Equal(new[] { b }, reg.MeshRenderers);
        b.Enabled = false;
        Assert.Empty(reg.MeshRenderers);
        a.SceneObject.SetActive(true);
        b.SceneObject.Destroy();
        // The step runs after Destroy so that a removal put off until the frame's end has been
        // done before the list is read.
        _scene.Step(1 / 60f);
        Assert.Equal(new[] { a }, reg.MeshRenderers);
    }

    [Fact]
    public void Bounds_follow_the_object()
    {
        var r = MakeBox("a", null);
        r.Transform.Position = new Vector3(0, 0, 10);
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        r.Transform.EulerAngles = new Vector3(0, 90, 0);
        var b = r.Bounds;
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), b.Center) < 1e-4f);
        // The scale of 2 lies along the box's own x, and the quarter turn about y carries it to
        // the world's z, so the size is (1, 1, 2).
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), b.Size) < 1e-4f);
    }

    [Fact]
    public void Baking_freezes_the_visible_parts_in_the_figure_space_with_their_colours()
    {
        var figure = _scene.CreateObject("Enemy");
        // The figure is moved and turned to show that its own placement does not enter the baked
        // vertices.
        figure.Transform.Position = new Vector3(5, 0, 20);
        figure.Transform.EulerAngles = new Vector3(0, 180, 0);
        var skinned = figure.AddComponent<SkinnedMeshRenderer>();
        var body = MakeBox("Body", new Material("body", Color.Red), figure.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var head = MakeBox("Head", new Material("head", Color.Yellow), body.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = MakeBox("Hidden", null, figure.Transform);
        hidden.SceneObject.SetActive(false);

        var baked = skinned.BakeMesh();
        // Two visible boxes of 24 vertices make 48; the inactive one is left out.
        Assert.Equal(48, baked.VertexCount);
        // Body spans y = 0.5 to 1.5 and Head, one unit above it, 1.5 to 2.5. Together they are 2
        // high with their centre at 1.5.
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 0), baked.Bounds.Center) < 1e-4f);
        Assert.Equal(new Vector3(1, 2, 1), baked.Bounds.Size);
        Assert.Contains(Color.Red, baked.Colors);
        Assert.Contains(Color.Yellow, baked.Colors);
        Assert.Null(baked.Validate());
    }

    [Fact]
    public void A_line_sets_points_in_range_and_reports_the_rest()
    {
        var line = _scene.CreateObject("Line").AddComponent<LineRenderer>();
        var errors = new List<string>();
        void Capture(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // Log.Line is static, so the handler is removed in the finally block; left attached, it
        // would go on receiving messages from later tests.
        Log.Line += Capture;
        try
        {
            line.PositionCount = 2;
            line.SetPosition(1, new Vector3(0, 0, 5));
            // With two points the valid indices are 0 and 1, so this one is logged as an error and
            // does not throw.
            line.SetPosition(2, Vector3.One);
            Assert.Equal(new Vector3(0, 0, 5), line.GetPosition(1));
            Assert.Single(errors);
            line.PositionCount = 1;
            // Index 1 is out of range once the count is 1, and reading it gives zero and not the
            // old point.
            Assert.Equal(Vector3.Zero, line.GetPosition(1));
            line.WidthMultiplier = 0.5f;
            // The multiplier of 0.5 halves a width of 0.1.
            Assert.Equal(0.05f, line.GetWidth(0), 5);
        }
        finally { Log.Line -= Capture; }
    }

    [Fact]
    public void The_main_light_is_the_first_active_directional_one()
    {
        var point = _scene.CreateObject("Lamp").AddComponent<Light>();
        point.Type = LightType.Point;
        // A point light does not qualify, so there is no main light until the sun is added, whose
        // type is left at its default.
        Assert.Null(Light.GetMain(_scene));
        var sun = _scene.CreateObject("Sun").AddComponent<Light>();
        Assert.Same(sun, Light.Main);
    }

    [Fact]
    public void Global_floats_set_by_id_are_read_by_name()
    {
        int id = RenderSettings.PropertyToId("_CurveStrength");
        // Asking twice must give the same id, or a value stored under an id could not be found
        // again by name.
        Assert.Equal(id, RenderSettings.PropertyToId("_CurveStrength"));
        _scene.Render.SetGlobalFloat(id, 0.0015f);
        Assert.Equal(0.0015f, _scene.Render.GetGlobalFloat("_CurveStrength"));
    }
}
