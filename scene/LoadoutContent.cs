/*
 * Builds the loadout side of the scene and wires it into the managers in the shared SceneContext.
 * It makes the merge area first, since the chests, weapon catalogue, panel and selector all take
 * cameras, layers or cells from it. ChestController then receives the cells and chests, and
 * Selector handles the same area through its cameras and layers. It needs the GameManager's states
 * to be filled in beforehand, and joins the CameraManager that RunContent stored.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>The loadout's content: the merge area, chests, the weapon catalogue, the loadout panel and the level themes.</summary>
public static class LoadoutContent
{
    public static void Build(SceneContext ctx)
    {
        // Reuses the DataManager that ManagersContent.Build stored in the context, so the starting
        // coins land on that component; one is created only when the context holds none.
        var data = ctx.DataManager ?? ctx.Child(ctx.Managers, "DataManager").AddComponent<DataManager>();
        data.Coins = LoadoutTuning.InitialCoins;
        data._initialCoins = LoadoutTuning.InitialCoins;
        var weapons = ctx.Child(ctx.Managers, "WeaponManager").AddComponent<WeaponManager>();

        var area = new MergeAreaBuilder();
        ctx.Roots.Add(area.Root);
        var cameras = ctx.GameManager.CameraManager ??= ctx.Child(ctx.Managers, "CameraManager").AddComponent<CameraManager>();
        cameras._mergeCamera = area.Camera;

        var chests = ChestTemplates.Build(ctx.Templates, area.Camera, area.ChestLayer);
        var plainCells = area.BuildGrid();
        var slotCells = new List<GridPart>();
        // slotCells goes in empty and is read below for _allGridParts, so the catalogue has to be
        // built before the controller is filled.
        weapons._weapons = WeaponCatalogueBuilder.Build(area, ctx.Templates, slotCells);

        var controller = area.Root.AddComponent<ChestController>();
        controller._gridsThatCanBeCombined = plainCells;
        // Copies the list so that adding the slot cells leaves plainCells, the cells that can be
        // combined, unchanged.
        controller._allGridParts = new List<GridPart>(plainCells);
        controller._allGridParts.AddRange(slotCells);
        controller._chests = chests;
        controller._unitChestPrice = LoadoutTuning.UnitChestPrice;
        controller._mergeSound = ctx.Sounds.Merge;
        controller._buySound = ctx.Sounds.Buy;
        ctx.GameManager.ChestController = controller;

        var state = FindLoadoutState(ctx.GameManager);
        // Without a LoadoutState among the manager's states, the panel, money text and refusal
        // caption are skipped, but the chests and selector are still set up.
        if (state != null)
        {
            LoadoutPanelBuilder.Build(state.SceneObject, state, controller, area.Camera, area.DragCamera);
            state._mergeArea = area.Root;
            state._allUI = ctx.GameManager._uICanvas;
            controller._moneyText = state._moneyText;
        }

        var selector = area.Root.AddComponent<Selector>();
        selector._gridLayer = LayerMask.Of(area.CellLayer);
        selector.MergeCamera = area.Camera;
        selector._mousePositionDistance = MergeAreaBuilder.FollowDepth;
        selector._weaponStats = controller._weaponStats;
        selector._dragCamera = area.DragCamera;
        selector._dragLayer = area.DragLayer;
        selector._panels = area.Panels;
        selector._shadowRadius = ChestTemplates.ShadowRadius;
        selector._pickUpSound = ctx.Sounds.PickUp;
        selector._dropSound = ctx.Sounds.Drop;
        if (state != null) selector._refusalText = LoadoutPanelBuilder.RefusalCaption(state.SceneObject);

        LevelThemes.Build(ctx, cameras._camera?.Transform);
    }

    private static LoadoutState? FindLoadoutState(GameManager manager)
    {
        foreach (var s in manager.states)
            if (s is LoadoutState loadout) return loadout;
        return null;
    }
}
