using Trellan.Platform;

/// <summary>
/// The scene's two slicers on the managers (the game manager's <c>Cutter</c> and <c>Slicer</c>) and the
/// cross-section looks: red flesh for enemies, a tank's own liquid colour for money tanks.
/// </summary>
public static class SlicingContent
{
    public static readonly Color FleshColor = Color.FromBytes(196, 36, 46);

    /// <summary>The red cut face of an enemy.</summary>
    public static Material Flesh { get; } = new("Flesh", FleshColor) { DoubleSided = true };

    /// <summary>The cut face of a money tank, in the colour of the liquid it holds.</summary>
    public static Material LiquidCrossSection(Color liquid) => new("Liquid", liquid) { DoubleSided = true };

    public static void Build(SceneContext ctx)
    {
        var o = ctx.Child(ctx.Managers, "Slicing");
        var cutter = o.AddComponent<DynamicMeshSlicer>();
        cutter.SeparationDistance = 0.08f;
        cutter.PieceAngularDrag = 1.5f;
        cutter.DefaultCrossSectionMaterial = Flesh;
        cutter._explosionForce = 400f;
        cutter._explosionRadius = 8f;
        cutter._enemySliceLimit = 1;
        cutter._moneyTankSliceLimit = 1;
        var slicer = o.AddComponent<EzySlicer>();
        slicer._slicedSideMaterial = Flesh;
        slicer._explosionForce = 400f;
        slicer._explosionRadius = 8f;
        slicer._enemySliceLimit = 1;
        slicer._moneyTankSliceLimit = 1;
        ctx.GameManager.Cutter = cutter;
        ctx.GameManager.Slicer = slicer;
    }
}
