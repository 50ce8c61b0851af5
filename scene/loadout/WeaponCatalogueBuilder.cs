/*
 * Turns each entry of LoadoutTuning.Swords into a panel, its slots, a display sword and a carried
 * sword, joined in one WeaponData. The inner loop makes the slots first and gathers their ids;
 * both swords are then built from that same list. The returned catalogue keeps the tuning order,
 * while the caller's slotCells list also grows by the cells of all entries, one entry after
 * another.
 */
using System.Numerics;
using Trellan.Platform;

/// <summary>
/// The five-entry weapon catalogue: per entry a slot panel (slot cells Slot_e_i with their level ranges, the sword
/// model lying across the panel) and the carried sword's template.
/// </summary>
public static class WeaponCatalogueBuilder
{
    public static List<WeaponData> Build(MergeAreaBuilder area, SceneObject templates, List<GridPart> slotCells)
    {
        // Shared by the display swords of all panels; fog is switched off here, while the carried
        // swords use runMaterial with its fog setting untouched.
        var material = new Material("Sword", SwordBuilder.Steel) { UseFog = false };
        var runMaterial = new Material("Sword", SwordBuilder.Steel);
        var catalogue = new List<WeaponData>();
        for (int e = 0; e < LoadoutTuning.Swords.Length; e++)
        {
            var tuning = LoadoutTuning.Swords[e];
            var panel = MergeAreaBuilder.Child(area.Slots, "WeaponPanel_" + e);
            area.SlotPanelBoard(panel);
            var entry = new WeaponData { Name = tuning.Name };
            var ids = new List<string>();
            for (int i = 0; i < tuning.Slots.Length; i++)
            {
                var slotTuning = tuning.Slots[i];
                string id = "Slot_" + e + "_" + i;
                // Ids follow slot order, so ids[i] names the cell made from tuning.Slots[i].
                ids.Add(id);
                var cell = area.SlotCell(panel, id, i, tuning.Slots.Length, out var rangeLabel);
                var slot = cell.SceneObject.AddComponent<Slot>();
                // Cell and slot point at each other; a change to one link needs the matching
                // change to _slot below.
                slot._gridPart = cell;
                slot.MinLevel = slotTuning.MinLevel;
                slot.MaxLevel = slotTuning.MaxLevel;
                slot._baseDamage = slotTuning.Damage;
                slot._baseHealth = slotTuning.Health;
                slot._baseLength = slotTuning.Length;
                slot._levelRangeText = rangeLabel;
                cell._slot = slot;
                entry.Slots.Add(slot);
                slotCells.Add(cell);
            }

            var model = SwordBuilder.Build("UIWeapon_" + e, tuning, ids, material, carried: false);
            model.Transform.SetParent(panel.Transform, false);
            model.Transform.LocalPosition = area.At(320f, MergeAreaBuilder.SwordY, MergeAreaBuilder.SwordDepth);
            // Lying across the panel, point to the right and a little up, the flat of the blade toward the camera.
            model.Transform.LocalRotation = MathX.LookRotation(Vector3.Normalize(new Vector3(1f, 0.08f, 0f)), -Vector3.UnitZ);
            model.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.5f);
            // Done after the build so that the sword's child objects exist and get the cells'
            // layer too.
            model.SceneObject.SetLayerRecursively(area.CellLayer);
            entry.UIWeapon = model;

            var carried = SwordBuilder.Build("Sword_" + e, tuning, ids, runMaterial, carried: true);
            carried.Transform.SetParent(templates.Transform, false);
            entry.Prefab = carried;
            catalogue.Add(entry);
        }
        return catalogue;
    }
}
