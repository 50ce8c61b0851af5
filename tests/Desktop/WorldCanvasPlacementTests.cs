/*
 * Checks where a world-space canvas lands on screen, how large it is drawn and how opaque, by
 * calling WorldCanvasPlacement.TryPlace directly. xUnit builds a new instance for each case, so
 * the constructor gives every case its own scene, with a camera left at its default pose and fog
 * running from 20 to 40 units. Label adds the canvases, and Dispose releases the scene.
 */
using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

[Collection("Scene")]
public class WorldCanvasPlacementTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly Camera _camera;

    public WorldCanvasPlacementTests()
    {
        _camera = _scene.CreateObject("Camera").AddComponent<Camera>();
        _scene.Render.FogStartDistance = 20f;
        _scene.Render.FogEndDistance = 40f;
    }

    public void Dispose() => _scene.Dispose();

    private Canvas Label(Vector3 at)
    {
        var o = _scene.CreateObject("Label");
        o.Transform.Position = at;
        var c = o.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        c.Size = new Vector2(100f, 50f);
        c.WorldPixelSize = 0.01f;
        return c;
    }

    [Fact]
    public void A_label_is_centred_on_its_point_and_shrinks_with_distance()
    {
        var near = Label(new Vector3(0f, 0f, 10f));
        var far = Label(new Vector3(0f, 0f, 20f));

        Assert.True(WorldCanvasPlacement.TryPlace(near, _camera, _scene.Render, 0f, out var a));
        Assert.True(WorldCanvasPlacement.TryPlace(far, _camera, _scene.Render, 0f, out var b));

        // Origin is a corner of the canvas, so half of its 100 by 50 size, scaled, leads to the
        // centre that must meet the projected point.
        var centre = a.Origin + new Vector2(50f, 25f) * a.Scale;
        Assert.Equal(_camera.WorldToScreenPoint(near.Transform.Position).X, centre.X, 0.1f);
        Assert.Equal(_camera.WorldToScreenPoint(near.Transform.Position).Y, centre.Y, 0.1f);
        // Twice the distance, 20 against 10, halves the scale.
        Assert.Equal(a.Scale.X / 2f, b.Scale.X, 0.001f);
        Assert.Equal(1f, a.Alpha);
    }

    [Fact]
    public void A_label_behind_the_camera_is_not_placed()
    {
        Assert.False(WorldCanvasPlacement.TryPlace(Label(new Vector3(0f, 0f, -5f)), _camera, _scene.Render, 0f, out _));
    }

    [Theory]
    [InlineData(true, 0.5f, true)]
    [InlineData(false, 1f, false)]
    public void Fog_and_bend_apply_unless_the_canvas_opts_out(bool useFog, float alpha, bool bent)
    {
        var label = Label(new Vector3(0f, 0f, 30f));
        label.UseFog = useFog;
        // At z 30 the label is midway through the fog, so alpha is (40 - 30) / (40 - 20) = 0.5.
        // The 0.0015 bend must raise Origin.Y by more than 1.
        WorldCanvasPlacement.TryPlace(label, _camera, _scene.Render, 0.0015f, out var bentPlace);
        WorldCanvasPlacement.TryPlace(label, _camera, _scene.Render, 0f, out var flatPlace);

        Assert.Equal(alpha, bentPlace.Alpha, 0.001f);
        Assert.Equal(bent, bentPlace.Origin.Y > flatPlace.Origin.Y + 1f);
    }
}
