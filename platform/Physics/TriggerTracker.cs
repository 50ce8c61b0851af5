namespace Trellan.Platform;

/// <summary>
/// Finds, every physics step, the pairs of colliders that overlap where at least one is a trigger and at least one
/// belongs to a rigid body, and reports the pairs that began and ended. A sort-and-sweep along the axis the
/// colliders spread most finds candidates; the exact shape test decides. Steady-state steps allocate nothing.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Pair
    {
        public Collider A, B;
        public long Key;
        public int Stamp;
    }

    private struct Event
    {
        public Collider A, B;
        public bool Enter;
    }

    private readonly PhysicsWorld _world;
    private readonly List<Collider> _sorted = new(256);
    private readonly Dictionary<long, int> _pairIndex = new(256);
    private Pair[] _pairs = new Pair[64];
    private int _pairCount;
    private Event[] _events = new Event[64];
    private int _eventCount, _eventHead;
    private bool _delivering;
    private int _stamp;
    private int _axis = 2;

    public TriggerTracker(PhysicsWorld world) { _world = world; }

    public int PairCount => _pairCount;

    public void Add(Collider c) => _sorted.Add(c);

    /// <summary>Drops a collider that left the physics; its open pairs end and are reported at the next safe point.</summary>
    public void Remove(Collider c)
    {
        _sorted.Remove(c);
        for (int i = _pairCount - 1; i >= 0; i--)
        {
            ref var p = ref _pairs[i];
            if (p.A != c && p.B != c) continue;
            Queue(p.A, p.B, false);
            RemovePairAt(i);
        }
    }

    /// <summary>Delivers the exits of colliders that left since the last step.</summary>
    public void DeliverQueued() => Deliver();

    public void Step()
    {
        _stamp++;
        int n = _sorted.Count;
        if (n == 0) { EndStalePairs(); Deliver(); return; }
        ChooseAxis();
        for (int i = 0; i < n; i++)
        {
            var c = _sorted[i];
            if (c.Shape.Kind == ShapeKind.None) { c.SweepMin = float.PositiveInfinity; c.SweepMax = float.NegativeInfinity; continue; }
            var b = c.Shape.Bounds;
            var min = b.Min; var max = b.Max;
            c.SweepMin = _axis == 0 ? min.X : _axis == 1 ? min.Y : min.Z;
            c.SweepMax = _axis == 0 ? max.X : _axis == 1 ? max.Y : max.Z;
        }
        SortByMin();
        for (int i = 0; i < n; i++)
        {
            var a = _sorted[i];
            if (float.IsPositiveInfinity(a.SweepMin)) break;
            for (int j = i + 1; j < n; j++)
            {
                var b = _sorted[j];
                if (b.SweepMin > a.SweepMax) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                var ra = a.Body; var rb = b.Body;
                if (ra == rb) continue; // both without a body, or parts of one body
                if (!_world.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) continue;
                if (!a.Shape.Bounds.Intersects(b.Shape.Bounds)) continue;
                if (!ShapeQueries.Overlap(a.Shape, b.Shape)) continue;
                Touch(a, b);
            }
        }
        EndStalePairs();
        Deliver();
    }

    private void Touch(Collider a, Collider b)
    {
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        if (_pairIndex.TryGetValue(key, out int index))
        {
            _pairs[index].Stamp = _stamp;
            return;
        }
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount] = new Pair { A = a, B = b, Key = key, Stamp = _stamp };
        _pairIndex[key] = _pairCount;
        _pairCount++;
        Queue(a, b, true);
    }

    private void EndStalePairs()
    {
        for (int i = _pairCount - 1; i >= 0; i--)
        {
            if (_pairs[i].Stamp == _stamp) continue;
            Queue(_pairs[i].A, _pairs[i].B, false);
            RemovePairAt(i);
        }
    }

    private void RemovePairAt(int i)
    {
        _pairIndex.Remove(_pairs[i].Key);
        int last = _pairCount - 1;
        if (i != last)
        {
            _pairs[i] = _pairs[last];
            _pairIndex[_pairs[i].Key] = i;
        }
        _pairs[last] = default;
        _pairCount = last;
    }

    private void Queue(Collider a, Collider b, bool enter)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new Event { A = a, B = b, Enter = enter };
    }

    /// <summary>Runs the queued events in order; handlers may end pairs, whose exits join the same run.</summary>
    private void Deliver()
    {
        if (_delivering) return;
        _delivering = true;
        try
        {
            while (_eventHead < _eventCount)
            {
                var e = _events[_eventHead];
                _events[_eventHead++] = default;
                ContactDispatch.Trigger(e.A, e.B, e.Enter);
                ContactDispatch.Trigger(e.B, e.A, e.Enter);
            }
        }
        finally
        {
            _eventHead = 0;
            _eventCount = 0;
            _delivering = false;
        }
    }

    // The colliders barely move between steps, so an insertion sort of last step's order is close to linear.
    private void SortByMin()
    {
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            float key = c.SweepMin;
            int j = i - 1;
            while (j >= 0 && _sorted[j].SweepMin > key)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
    }

    /// <summary>Sweeps along the axis with the widest spread of centres; switches only for a clearly better one.</summary>
    private void ChooseAxis()
    {
        float sx = 0, sy = 0, sz = 0, qx = 0, qy = 0, qz = 0;
        int n = 0;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (c.Shape.Kind == ShapeKind.None) continue;
            var p = c.Shape.Center;
            sx += p.X; sy += p.Y; sz += p.Z;
            qx += p.X * p.X; qy += p.Y * p.Y; qz += p.Z * p.Z;
            n++;
        }
        if (n < 2) return;
        float vx = qx / n - sx * sx / (n * (float)n);
        float vy = qy / n - sy * sy / (n * (float)n);
        float vz = qz / n - sz * sz / (n * (float)n);
        float current = _axis == 0 ? vx : _axis == 1 ? vy : vz;
        int best = vx >= vy && vx >= vz ? 0 : vy >= vz ? 1 : 2;
        float bestVar = best == 0 ? vx : best == 1 ? vy : vz;
        if (best != _axis && bestVar > current * 2f) _axis = best;
    }
}
