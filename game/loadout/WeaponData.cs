/// <summary>One entry of the weapon catalogue: the carried weapon, its slots (children of one slot panel) and its loadout model.</summary>
[Serializable]
public class WeaponData
{
    public Weapon? Prefab;
    public List<Slot> Slots = new();
    public Weapon? UIWeapon;
}
