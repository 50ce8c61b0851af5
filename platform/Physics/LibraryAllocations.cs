namespace Trellan.Platform;

/// <summary>
/// The bytes the physics library allocates inside its own calls on this thread (its step, a hull's mass computation),
/// without those of this code's callbacks that it makes meanwhile (contacts, pair filtering): what is left of the
/// simulation's garbage once all of this code's own is gone, kept apart so that tests and benchmarks can tell them.
/// </summary>
internal static class LibraryAllocations
{
    [ThreadStatic] private static long _bytes;

    public static long Bytes => _bytes;

    /// <summary>Marks the start of a call into the library (or of a callback out of it).</summary>
    public static long Mark() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Charges what was allocated since <paramref name="mark"/> to the library.</summary>
    public static void Library(long mark) => _bytes += GC.GetAllocatedBytesForCurrentThread() - mark;

    /// <summary>Takes back what a callback made since <paramref name="mark"/>: it is this code's, not the library's.</summary>
    public static void Callback(long mark) => _bytes -= GC.GetAllocatedBytesForCurrentThread() - mark;
}
