/// <summary>One entry of the weapon catalogue: the carried weapon, its slots (children of one slot panel) and its loadout model.</summary>
[Serializable]
public class WeaponData
{
    public Weapon? Prefab;
    public List<Slot> Slots = new();
    public Weapon? UIWeapon;
    /// <summary>The sword's name, as the win screen announces it.</summary>
    public string Name = "";
}
