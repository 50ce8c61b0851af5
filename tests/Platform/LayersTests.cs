/*
 * Layer names live in the static Layers table, so these checks make sure that creating a Scene
 * resets it and that indices do not depend on what ran earlier.
 */
using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class LayersTests
{
    [Fact]
    public void A_new_scene_hands_out_the_same_indices_whatever_an_earlier_scene_defined()
    {
        int[] Fresh()
        {
            using var scene = new Scene();
            GameLayers.DefineAll();
            return GameLayers.All.Select(Layers.NameToLayer).ToArray();
        }

        var first = Fresh();
        using (new Scene())
        {
            // If these names survived, they could shift the indices that the next Fresh call
            // reads.
            Layers.Define("Zeta");
            Layers.Define("Gap");
        }
        Assert.Equal(first, Fresh());
        using (new Scene())
        {
            Assert.Equal(-1, Layers.NameToLayer("Zeta"));
            Assert.Equal((0, 2, 5), (Layers.NameToLayer("Default"), Layers.NameToLayer("Ignore Raycast"), Layers.NameToLayer("UI")));
        }
    }
}
