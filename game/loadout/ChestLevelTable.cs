/// <summary>
/// Level and price of the chest on sale, from the number of chests bought before: 32 chests of level 1, then 64 of
/// level 2, 128 of level 3, 256 of level 4, and level 5 from then on. A chest costs the unit price times its level.
/// </summary>
public static class ChestLevelTable
{
    private static readonly int[] Starts = { 0, 32, 96, 224, 480 };

    public static int MaxLevel => Starts.Length;

    /// <summary>Level of the next chest after <paramref name="purchased"/> purchases.</summary>
    public static int LevelFor(int purchased)
    {
        int level = 1;
        for (int i = 1; i < Starts.Length; i++)
            if (purchased >= Starts[i]) level = i + 1;
        return level;
    }

    public static int PriceFor(int purchased, int unitPrice) => unitPrice * LevelFor(purchased);

    /// <summary>Chests bought since the current level went on sale.</summary>
    public static int ProgressFor(int purchased) => purchased - Starts[LevelFor(purchased) - 1];

    /// <summary>Chests the current level is sold for, or 0 for the last level, which has no end.</summary>
    public static int SpanFor(int purchased)
    {
        int level = LevelFor(purchased);
        return level < Starts.Length ? Starts[level] - Starts[level - 1] : 0;
    }

    /// <summary>The progress label: "12 / 32", or the count alone for the last level.</summary>
    public static string ProgressText(int purchased)
    {
        int span = SpanFor(purchased);
        int progress = ProgressFor(purchased);
        return span > 0 ? progress + " / " + span : progress.ToString();
    }
}
