namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// Bounds on what a save file may hold. The reader rejects a file beyond them and the writer refuses to
/// produce one, so a save we write can always be read back. A real save is a few hundred bytes.
/// </summary>
internal static class SaveLimits
{
    public const int MaxListEntries = 10_000;
    /// <summary>The backing array of a list may be longer than its count: the capacity a 10,000-entry list grows to.</summary>
    public const int MaxListCapacity = 16_384;
    public const int MaxStringLength = 1_024;
    public const int MaxFileBytes = 8 * 1024 * 1024;
}
