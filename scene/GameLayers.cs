/*
 * Registers the scene's layer names with the platform; TrellanScene.Build runs it before any
 * content builder, because builders look layers up by name.
 */
using Trellan.Platform;

/// <summary>The physics layers of the game's scene.</summary>
public static class GameLayers
{
    public static readonly string[] All =
    {
        "Player", "Bullet", "GameCube", "GameCubeFalling", "Gap", "Enemy", "Spawner", "JumpTrigger",
        "FinishWeapon", "Sliceable", "Road", "Chest", "Cell", "DraggedChest", "Showcase",
    };

    public static void DefineAll()
    {
        foreach (var name in All) Layers.Define(name);
    }
}
