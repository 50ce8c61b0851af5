using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;

/// <summary>
/// Builds the weapon of a catalogue entry: one part per slot, each with MaxLevel - MinLevel + 2 pieces bound to the
/// slot's cell, the blade holder, the cutter and, for the carried weapon, its pool link and trigger volume.
/// </summary>
public static class SwordBuilder
{
    public static readonly Color Steel = new(0.78f, 0.8f, 0.86f);

    public static Weapon Build(string name, LoadoutTuning.SwordTuning sword, IReadOnlyList<string> slotIds, Material material, bool carried)
    {
        var root = new SceneObject(name);
        var weapon = root.AddComponent<Weapon>();
        for (int i = 0; i < sword.Slots.Length; i++)
        {
            var slot = sword.Slots[i];
            var holder = Child(root, slot.Part.ToString());
            if (slot.Part == SwordPartKind.Blade) weapon._swordMesh = holder;
            int pieces = slot.MaxLevel - slot.MinLevel + 2;
            var part = new Weapon.WeaponPart { GridId = slotIds[i] };
            for (int p = 0; p < pieces; p++) part.Upgrades.Add(Piece(holder, sword.Style, slot.Part, p, pieces, slotIds[i], material));
            weapon._weaponParts.Add(part);
        }
        float reach = SwordModels.BladeLength(sword.Style, 1f);
        var cutter = Child(root, "Cutter");
        cutter.Transform.LocalPosition = new Vector3(0f, 0f, reach * 0.6f);
        weapon._cutter = cutter;
        if (carried)
        {
            var pool = root.AddComponent<PoolableObject>();
            weapon._poolableObject = pool;
            // Its own kinematic body: the blade's contacts are the weapon's, not the runner's that carries it.
            root.AddComponent<Rigidbody>().IsKinematic = true;
            var trigger = root.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Center = new Vector3(0f, 0f, reach * 0.5f);
            trigger.Size = new Vector3(0.4f, 0.2f, reach + 0.1f);
        }
        return weapon;
    }

    private static SceneObject? Piece(SceneObject holder, SwordStyle style, SwordPartKind kind, int index, int count, string gridId, Material material)
    {
        var mesh = SwordModels.Piece(style, kind, index, count);
        if (mesh == null) return null;
        var piece = Child(holder, kind + "_" + index);
        piece.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        var part = piece.AddComponent<WeaponPart>();
        part._gridID = gridId;
        part._meshRenderer = renderer;
        piece.SetActive(false);
        return piece;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
