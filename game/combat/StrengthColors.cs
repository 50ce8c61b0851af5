using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

/// <summary>
/// The colour of a power number on the track against the sword's damage now: green where the sword beats it (an
/// enemy of at most the damage, a money tank of at most 7.15 times it), red where it does not.
/// </summary>
public static class StrengthColors
{
    public static readonly Color Beaten = Color.FromBytes(110, 255, 110);
    public static readonly Color Stronger = Color.FromBytes(255, 72, 64);

    public static Color For(bool swordBeatsIt) => swordBeatsIt ? Beaten : Stronger;

    /// <summary>The run's damage now (0 without a player).</summary>
    public static float Damage => GameManager.HasInstance && GameManager.Instance.Player is { } player ? player.Damage : 0f;

    /// <summary>Sets <paramref name="label"/>'s colour when it differs, so an unchanged label is not touched.</summary>
    public static void Tint(Text? label, bool swordBeatsIt)
    {
        if (label == null) return;
        var color = For(swordBeatsIt);
        if (label.Color != color) label.Color = color;
    }
}
