using System.Globalization;

namespace Trellan.Platform;

/// <summary>
/// The text of whole numbers, made once per number and handed out again after that, so labels that show counts,
/// powers and levels change their text without a new string each time (the UI lays a label out again only when its
/// text changes, and recognises the same string at once).
/// </summary>
public static class NumberText
{
    // Counts, powers, levels and coin balances of a normal game; others are made each time.
    public const int Min = -1000, Max = 20_000;

    private static readonly string?[] Plain = new string?[Max - Min + 1];
    private static readonly string?[] WithSign = new string?[Max - Min + 1];

    /// <summary>"42", "-7" (invariant culture).</summary>
    public static string Of(int value)
    {
        if (value < Min || value > Max) return value.ToString(CultureInfo.InvariantCulture);
        return Plain[value - Min] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"+42", "-7", "+0".</summary>
    public static string Signed(int value)
    {
        if (value < Min || value > Max) return (value < 0 ? "" : "+") + value.ToString(CultureInfo.InvariantCulture);
        return WithSign[value - Min] ??= (value < 0 ? "" : "+") + value.ToString(CultureInfo.InvariantCulture);
    }
}
