namespace Trellan.Bench;

/// <summary>Frame durations collected without allocating, summarised as rate, median, 99th percentile and misses.</summary>
internal sealed class FrameTimes
{
    private readonly double[] _ms;

    public FrameTimes(int capacity) => _ms = new double[capacity];

    public int Count { get; private set; }
    public double TotalSeconds { get; private set; }

    public void Add(double milliseconds)
    {
        if (Count < _ms.Length) _ms[Count++] = milliseconds;
        TotalSeconds += milliseconds / 1000.0;
    }

    public double Fps => Count == 0 ? 0 : Count / TotalSeconds;

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int at = (int)Math.Ceiling(p / 100.0 * Count) - 1;
        return sorted[Math.Clamp(at, 0, Count - 1)];
    }

    /// <summary>Share of frames longer than <paramref name="ms"/>, in per cent.</summary>
    public double PercentOver(double ms)
    {
        int n = 0;
        for (int i = 0; i < Count; i++) if (_ms[i] > ms) n++;
        return Count == 0 ? 0 : 100.0 * n / Count;
    }
}
