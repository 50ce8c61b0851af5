/*
 * Plays the demo scene without a window from a scripted click, then looks at the scene for its
 * effects. The wait before the press gives the particles and the ribbon time to build up, and the
 * one after the release lets the click reach the label.
 */
using Trellan.Desktop;
using Trellan.Platform;

namespace Trellan.Tests.Desktop;

[Collection("Scene")]
public class DemoSceneTests
{
    [Fact]
    public void Runs_headless_with_effects_and_the_button_changes_the_label()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trellan-demo-" + Guid.NewGuid().ToString("N"));
        using var scene = DemoScene.Build(PlatformServices.Headless(dir), 1);
        var script = new ScriptPlayer(InputScript.Parse($"wait 60\npress {DemoScene.ButtonCenter.X} {DemoScene.ButtonCenter.Y}\nrelease\nwait 2"));
        var host = new HeadlessHost(scene, script);
        host.Run(null);

        var registry = RenderRegistry.Of(scene);
        Assert.True(registry.ParticleEffects[0].AliveCount > 0, "the dust trail emits");
        Assert.True(registry.LineRenderers[0].PositionCount > 2, "the ribbon has points");
        var label = scene.FindByName(DemoScene.LabelName)!.GetComponent<Text>()!;
        Assert.Equal(DemoScene.PressedText, label.Value);
    }
}
