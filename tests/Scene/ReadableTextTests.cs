/*
 * Launches the game and walks the text under the UI and MergeArea roots, hidden screens included,
 * to find labels too small to read, then checks two chest labels by their values.
 */
using Trellan.Platform;

namespace Trellan.Tests.Flows;

[Collection("Scene")]
public sealed class ReadableTextTests : IDisposable
{
    /// <summary>
    /// Shrinking text must meet this at both sizes: a label of 60 that may shrink to 40 is
    /// reported.
    /// </summary>
    private const float SmallestLabel = 44f;
    private readonly LoadoutGame _game = new();

    public void Dispose() => _game.Dispose();

    private static string PathOf(SceneObject o) => o.Transform.Parent == null ? o.Name : PathOf(o.Transform.Parent.SceneObject) + "/" + o.Name;

    [Fact]
    public void Every_label_of_the_screens_and_the_slot_panels_is_at_least_44_canvas_pixels()
    {
        _game.Launch();
        // Gathers the offenders before asserting, so one failure names them all by path.
        var small = new List<string>();
        foreach (var root in _game.Scene.Roots)
        {
            if (root.Name is not ("UI" or "MergeArea")) continue;
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
            {
                // The chests' numbers are checked by their own size below; the slot ranges and every screen label here.
                if (text.FontSize < SmallestLabel || (text.ShrinkToFit && text.MinFontSize < SmallestLabel))
                    small.Add($"{PathOf(text.SceneObject)} at {text.FontSize}");
            }
        }
        Assert.Empty(small);
        Assert.Equal("Lvl. 1", _game.Controller._chestLevelText!.Value);
        Assert.Equal("Chest", SceneProbes.FindActive(_game.Scene, "ChestCaption")!.GetComponent<Text>()!.Value);
    }
}
