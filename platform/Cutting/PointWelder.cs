using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// Gives one id to all points closer than a tolerance (the first such point's), through a grid of cells twice the
/// tolerance wide kept in an open-addressed table. Its arrays are kept from use to use; <see cref="Clear"/> empties
/// it without touching the table.
/// </summary>
internal sealed class PointWelder
{
    private long[] _cellKeys = new long[256];
    private int[] _heads = new int[256];
    private int[] _stamps = new int[256];
    private int _stamp = 1, _cellsUsed;
    private Vector3[] _points = new Vector3[64];
    private int[] _nextInCell = new int[64];
    private float _tolerance = 1e-5f, _cell = 2e-5f;

    public int Count { get; private set; }

    public Vector3 this[int id] => _points[id];

    public void Clear(float tolerance)
    {
        _tolerance = tolerance;
        _cell = tolerance * 2f;
        Count = 0;
        _cellsUsed = 0;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
    }

    /// <summary>The id of the point within the tolerance of <paramref name="p"/>, made now when there is none.</summary>
    public int Weld(Vector3 p)
    {
        long cx = (long)MathF.Floor(p.X / _cell), cy = (long)MathF.Floor(p.Y / _cell), cz = (long)MathF.Floor(p.Z / _cell);
        float limit = _tolerance * _tolerance;
        for (long dx = -1; dx <= 1; dx++)
        for (long dy = -1; dy <= 1; dy++)
        for (long dz = -1; dz <= 1; dz++)
        {
            int slot = Find(Key(cx + dx, cy + dy, cz + dz), insert: false);
            if (slot < 0) continue;
            for (int id = _heads[slot]; id >= 0; id = _nextInCell[id])
                if (Vector3.DistanceSquared(_points[id], p) <= limit) return id;
        }
        if (Count == _points.Length)
        {
            Array.Resize(ref _points, Count * 2);
            Array.Resize(ref _nextInCell, Count * 2);
        }
        int created = Count++;
        int home = Find(Key(cx, cy, cz), insert: true);
        _nextInCell[created] = _heads[home];
        _heads[home] = created;
        _points[created] = p;
        return created;
    }

    private static long Key(long x, long y, long z) => (x * 73856093L) ^ (y * 19349663L) ^ (z * 83492791L);

    // The table slot of a cell: found, or (with insert) taken for it; -1 when absent.
    private int Find(long key, bool insert)
    {
        if (insert && (_cellsUsed + 1) * 2 > _cellKeys.Length) Grow();
        int mask = _cellKeys.Length - 1;
        int slot = (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> 40) & mask;
        while (_stamps[slot] == _stamp)
        {
            if (_cellKeys[slot] == key) return slot;
            slot = (slot + 1) & mask;
        }
        if (!insert) return -1;
        _stamps[slot] = _stamp;
        _cellKeys[slot] = key;
        _heads[slot] = -1;
        _cellsUsed++;
        return slot;
    }

    private void Grow()
    {
        var keys = _cellKeys; var heads = _heads; var stamps = _stamps;
        int size = keys.Length * 2;
        _cellKeys = new long[size]; _heads = new int[size]; _stamps = new int[size];
        int old = _stamp;
        _stamp = 1;
        _cellsUsed = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            if (stamps[i] != old) continue;
            int slot = Find(keys[i], insert: true);
            _heads[slot] = heads[i];
        }
    }
}
