using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

[Collection("Scene")]
public class ViewCullerTests
{
    [Theory]
    // A box wholly past the fog's end is all fog colour: dropped when fogged, kept when it ignores fog.
    [InlineData(120f, 2f, true, false)]
    [InlineData(120f, 2f, false, true)]
    // A box that reaches back over the fog's end still shows its near side.
    [InlineData(100f, 6f, true, true)]
    [InlineData(60f, 2f, true, true)]
    public void Fogged_boxes_wholly_beyond_the_fog_end_are_dropped(float z, float halfDepth, bool fogged, bool visible)
    {
        using var scene = new Scene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Far = 1000f;
        var culler = new ViewCuller(camera, fogEnd: 95f);

        Assert.Equal(visible, culler.IsVisible(new Bounds(new Vector3(0f, 0f, z), new Vector3(1f, 1f, halfDepth)), fogged));
    }

    [Fact]
    public void Without_fog_only_the_view_counts()
    {
        using var scene = new Scene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Far = 1000f;
        var culler = new ViewCuller(camera);

        Assert.True(culler.IsVisible(new Bounds(new Vector3(0f, 0f, 500f), Vector3.One), fogged: true));
        Assert.False(culler.IsVisible(new Bounds(new Vector3(0f, 0f, -5f), Vector3.One), fogged: true));
    }
}
