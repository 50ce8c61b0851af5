/*
 * Takes the player's own damage, health and length while a player exists, and otherwise adds up
 * the same three figures over the weapon manager's current slots.
 */
using TrellanEngine.Scripts.Managers;

namespace Trellan.Bot;

/// <summary>The sword's damage, health and length as the loadout's bars show them.</summary>
public readonly record struct SwordReading(float Damage, float Health, float Length)
{
    public static SwordReading Read()
    {
        var player = GameManager.Instance.Player;
        if (player != null) return new SwordReading(player.Damage, player.Health, player.Length);
        // The sums start at zero, so with no slots all three figures read 0.
        float damage = 0f, health = 0f, length = 0f;
        foreach (var slot in WeaponManager.Instance.CurrentSlots)
        {
            damage += slot.CurrentDamage;
            health += slot.CurrentHealth;
            length += slot.CurrentLength;
        }
        return new SwordReading(damage, health, length);
    }
}
