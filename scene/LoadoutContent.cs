/// <summary>The loadout's content: the merge area, chests, the weapon catalogue and the loadout panel.</summary>
public static class LoadoutContent
{
    public static void Build(SceneContext ctx) { _ = ctx; }
}
