using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// Fills closed loops in a plane with triangles. Loops run counter-clockwise around the area they enclose and
/// clockwise around holes, so a loop's signed area tells an outline from a hole; each hole is joined to the
/// smallest outline around it by a bridge, and every outline is then cut into ears. Points on a straight stretch
/// of a loop are kept (the surface around the cap shares them), and no triangle of zero area is made.
/// </summary>
internal sealed class CapTriangulator
{
    private readonly List<int> _outlines = new();
    private readonly List<int> _holes = new();
    private readonly List<float> _areas = new();
    private readonly List<int> _polygon = new();
    private readonly List<int> _merged = new();
    private int[] _prev = new int[64], _next = new int[64];
    // Points removed from straight stretches, listed per remaining point for the edge that starts there.
    private int[] _straightHead = new int[64], _straightTail = new int[64], _straightNext = new int[64], _edgeEnd = new int[64];

    /// <summary>Points added inside the cap, each the centre of three given points (indices into the point list).</summary>
    public List<(int A, int B, int C)> AddedPoints { get; } = new();

    /// <summary>
    /// Appends the triangles (indices into <paramref name="points"/>, counter-clockwise) of the area the loops
    /// enclose. A loop is a run of <paramref name="loopPoints"/> given by (start, count) in <paramref name="loops"/>.
    /// </summary>
    public void Triangulate(List<Vector2> points, List<int> loopPoints, List<(int Start, int Count)> loops, List<int> triangles)
    {
        _outlines.Clear(); _holes.Clear(); _areas.Clear(); AddedPoints.Clear();
        for (int i = 0; i < loops.Count; i++)
        {
            float area = SignedArea(points, loopPoints, loops[i]);
            _areas.Add(area);
            if (loops[i].Count < 3 || area == 0f || !float.IsFinite(area)) continue;
            (area > 0f ? _outlines : _holes).Add(i);
        }
        for (int o = 0; o < _outlines.Count; o++)
        {
            int outline = _outlines[o];
            _polygon.Clear();
            var (start, count) = loops[outline];
            for (int k = 0; k < count; k++) _polygon.Add(loopPoints[start + k]);
            // Holes taken by this outline, rightmost first so each bridge sees only holes still to come.
            _merged.Clear();
            for (int h = 0; h < _holes.Count; h++)
                if (OwnerOf(points, loopPoints, loops, _holes[h]) == outline) _merged.Add(_holes[h]);
            if (_merged.Count > 1) RightmostFirst(points, loopPoints, loops);
            for (int h = 0; h < _merged.Count; h++) Bridge(points, loopPoints, loops, _merged, h);
            ClipEars(points, triangles);
        }
    }

    // Apart from the loop above, so that a cap with fewer than two holes makes no comparer (and no closure for it).
    private void RightmostFirst(List<Vector2> points, List<int> loopPoints, List<(int Start, int Count)> loops) =>
        _merged.Sort((a, b) => MaxX(points, loopPoints, loops[b]).CompareTo(MaxX(points, loopPoints, loops[a])));

    private static float SignedArea(List<Vector2> points, List<int> loopPoints, (int Start, int Count) loop)
    {
        float area = 0f;
        for (int k = 0; k < loop.Count; k++)
        {
            var a = points[loopPoints[loop.Start + k]];
            var b = points[loopPoints[loop.Start + (k + 1) % loop.Count]];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    private static float MaxX(List<Vector2> points, List<int> loopPoints, (int Start, int Count) loop)
    {
        float max = float.NegativeInfinity;
        for (int k = 0; k < loop.Count; k++) max = MathF.Max(max, points[loopPoints[loop.Start + k]].X);
        return max;
    }

    /// <summary>The smallest outline that holds the hole, or -1 (a hole outside every outline is dropped).</summary>
    private int OwnerOf(List<Vector2> points, List<int> loopPoints, List<(int Start, int Count)> loops, int hole)
    {
        var (hs, hc) = loops[hole];
        var probe = points[loopPoints[hs]];
        int best = -1; float bestArea = float.PositiveInfinity;
        for (int o = 0; o < _outlines.Count; o++)
        {
            int outline = _outlines[o];
            float area = _areas[outline];
            if (area >= bestArea || area < -_areas[hole]) continue; // too small to hold it
            if (Contains(points, loopPoints, loops[outline], probe, hc > 0 ? points[loopPoints[hs + hc / 2]] : probe))
            {
                best = outline;
                bestArea = area;
            }
        }
        return best;
    }

    private static bool Contains(List<Vector2> points, List<int> loopPoints, (int Start, int Count) loop, Vector2 p, Vector2 q)
    {
        // Even-odd test of two points of the hole; either inside counts (one may lie on the outline).
        return Inside(points, loopPoints, loop, p) || Inside(points, loopPoints, loop, (p + q) * 0.5f);
    }

    private static bool Inside(List<Vector2> points, List<int> loopPoints, (int Start, int Count) loop, Vector2 p)
    {
        bool inside = false;
        for (int k = 0, j = loop.Count - 1; k < loop.Count; j = k++)
        {
            var a = points[loopPoints[loop.Start + k]];
            var b = points[loopPoints[loop.Start + j]];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Splices hole <paramref name="index"/> of <paramref name="holes"/> into the polygon through a bridge
    /// from its rightmost point to the nearest polygon point it can see.</summary>
    private void Bridge(List<Vector2> points, List<int> loopPoints, List<(int Start, int Count)> loops, List<int> holes, int index)
    {
        var (hs, hc) = loops[holes[index]];
        int m = 0;
        for (int k = 1; k < hc; k++)
            if (points[loopPoints[hs + k]].X > points[loopPoints[hs + m]].X) m = k;
        var mp = points[loopPoints[hs + m]];
        int best = -1, fallback = -1;
        float bestDist = float.PositiveInfinity, fallbackDist = float.PositiveInfinity;
        for (int j = 0; j < _polygon.Count; j++)
        {
            var pp = points[_polygon[j]];
            float d = Vector2.DistanceSquared(pp, mp);
            if (d < fallbackDist) { fallbackDist = d; fallback = j; }
            if (d >= bestDist || !Visible(points, loopPoints, loops, holes, index, mp, pp)) continue;
            bestDist = d; best = j;
        }
        if (best < 0) best = fallback;
        if (best < 0) return;
        int at = _polygon[best];
        var insert = new int[hc + 2];
        for (int k = 0; k <= hc; k++) insert[k] = loopPoints[hs + (m + k) % hc];
        insert[hc + 1] = at;
        _polygon.InsertRange(best + 1, insert);
    }

    private bool Visible(List<Vector2> points, List<int> loopPoints, List<(int Start, int Count)> loops, List<int> holes, int index, Vector2 from, Vector2 to)
    {
        for (int k = 0; k < _polygon.Count; k++)
            if (Crosses(from, to, points[_polygon[k]], points[_polygon[(k + 1) % _polygon.Count]])) return false;
        for (int h = index; h < holes.Count; h++)
        {
            var (s, c) = loops[holes[h]];
            for (int k = 0; k < c; k++)
                if (Crosses(from, to, points[loopPoints[s + k]], points[loopPoints[s + (k + 1) % c]])) return false;
        }
        return true;
    }

    /// <summary>True when the segments cross at a point inside both (touching at an end does not count).</summary>
    private static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (a == c || a == d || b == c || b == d) return false;
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a);
        float d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void ClipEars(List<Vector2> points, List<int> triangles)
    {
        int n = _polygon.Count;
        if (n < 3) return;
        if (_prev.Length < n)
        {
            int size2 = n * 2;
            _prev = new int[size2]; _next = new int[size2];
            _straightHead = new int[size2]; _straightTail = new int[size2]; _straightNext = new int[size2]; _edgeEnd = new int[size2];
        }
        var min = points[_polygon[0]]; var max = min;
        for (int i = 0; i < n; i++)
        {
            _prev[i] = (i + n - 1) % n;
            _next[i] = (i + 1) % n;
            _straightHead[i] = _straightTail[i] = _straightNext[i] = -1;
            min = Vector2.Min(min, points[_polygon[i]]);
            max = Vector2.Max(max, points[_polygon[i]]);
        }
        var size = max - min;
        float areaEpsilon = MathF.Max(size.X * size.Y, 1e-20f) * 1e-9f;
        int remaining = RemoveStraightPoints(points, n);
        int current = 0;
        while (_next[current] < 0) current++;
        for (int i = 0, k = current; i < remaining; i++, k = _next[k]) _edgeEnd[k] = _next[k];
        int sinceLastEar = 0;
        bool relaxed = false;
        while (remaining > 3)
        {
            if (IsEar(points, current, remaining, areaEpsilon, relaxed))
            {
                int p = _prev[current], q = _next[current];
                Emit(points, p, current, q, triangles);
                _next[p] = q; _prev[q] = p;
                remaining--;
                current = q;
                sinceLastEar = 0;
                relaxed = false;
                continue;
            }
            current = _next[current];
            if (++sinceLastEar <= remaining) continue;
            // A full turn without an ear: the loop crosses itself or was welded badly. Accept ears that touch
            // other points, then drop the flattest corner, so the cap stays as whole as it can and this ends.
            if (!relaxed) { relaxed = true; sinceLastEar = 0; continue; }
            int drop = FlattestCorner(points, current, remaining);
            int dp = _prev[drop], dq = _next[drop];
            _next[dp] = dq; _prev[dq] = dp;
            remaining--;
            current = dq;
            sinceLastEar = 0;
            relaxed = false;
        }
        if (remaining == 3)
        {
            int p = _prev[current], q = _next[current];
            var a = points[_polygon[p]]; var b = points[_polygon[current]]; var c = points[_polygon[q]];
            if (Cross(b - a, c - a) > areaEpsilon) Emit(points, p, current, q, triangles);
        }
    }

    /// <summary>
    /// Takes out the points where the loop runs straight on (they would leave triangles of no area), remembering
    /// each on the edge that now spans it. Returns the number of points left.
    /// </summary>
    private int RemoveStraightPoints(List<Vector2> points, int remaining)
    {
        bool removed = true;
        while (removed && remaining > 3)
        {
            removed = false;
            for (int i = 0; i < _polygon.Count && remaining > 3; i++)
            {
                if (_next[i] < 0) continue; // already taken out
                int p = _prev[i], q = _next[i];
                var a = points[_polygon[p]]; var b = points[_polygon[i]]; var c = points[_polygon[q]];
                var u = b - a; var v = c - b;
                float lengths = u.Length() * v.Length();
                if (lengths <= 0f || MathF.Abs(Cross(u, v)) > lengths * 1e-5f || Vector2.Dot(u, v) <= 0f) continue;
                // p's list gains i and then whatever lay on the edge from i.
                Append(p, i);
                if (_straightHead[i] >= 0)
                {
                    _straightNext[_straightTail[p]] = _straightHead[i];
                    _straightTail[p] = _straightTail[i];
                }
                _next[p] = q; _prev[q] = p;
                _prev[i] = _next[i] = -1;
                remaining--;
                removed = true;
            }
        }
        return remaining;
    }

    private void Append(int owner, int item)
    {
        _straightNext[item] = -1;
        if (_straightHead[owner] < 0) _straightHead[owner] = item;
        else _straightNext[_straightTail[owner]] = item;
        _straightTail[owner] = item;
    }

    private bool Carries(int from, int to) => _straightHead[from] >= 0 && _edgeEnd[from] == to;

    /// <summary>Adds triangle (a, b, c), split where points of a straight stretch lie on its edges.</summary>
    private void Emit(List<Vector2> points, int a, int b, int c, List<int> triangles)
    {
        bool ab = Carries(a, b), bc = Carries(b, c), ca = Carries(c, a);
        int carrying = (ab ? 1 : 0) + (bc ? 1 : 0) + (ca ? 1 : 0);
        if (carrying == 0)
        {
            triangles.Add(_polygon[a]); triangles.Add(_polygon[b]); triangles.Add(_polygon[c]);
            return;
        }
        if (carrying == 1)
        {
            // Fan from the corner across from the edge that carries the points.
            if (bc) (a, b, c) = (b, c, a);
            else if (ca) (a, b, c) = (c, a, b);
            int from = a;
            for (int k = _straightHead[a]; k >= 0; k = _straightNext[k])
            {
                triangles.Add(_polygon[from]); triangles.Add(_polygon[k]); triangles.Add(_polygon[c]);
                from = k;
            }
            triangles.Add(_polygon[from]); triangles.Add(_polygon[b]); triangles.Add(_polygon[c]);
            return;
        }
        // Points on two or three edges: fan around a point added at the centre.
        int centre = points.Count;
        points.Add((points[_polygon[a]] + points[_polygon[b]] + points[_polygon[c]]) / 3f);
        AddedPoints.Add((_polygon[a], _polygon[b], _polygon[c]));
        FanEdge(a, b, ab, centre, triangles);
        FanEdge(b, c, bc, centre, triangles);
        FanEdge(c, a, ca, centre, triangles);
    }

    private void FanEdge(int from, int to, bool carries, int centre, List<int> triangles)
    {
        int at = from;
        if (carries)
            for (int k = _straightHead[from]; k >= 0; k = _straightNext[k])
            {
                triangles.Add(_polygon[at]); triangles.Add(_polygon[k]); triangles.Add(centre);
                at = k;
            }
        triangles.Add(_polygon[at]); triangles.Add(_polygon[to]); triangles.Add(centre);
    }

    private bool IsEar(List<Vector2> points, int i, int remaining, float areaEpsilon, bool relaxed)
    {
        int p = _prev[i], q = _next[i];
        var a = points[_polygon[p]]; var b = points[_polygon[i]]; var c = points[_polygon[q]];
        if (Cross(b - a, c - a) <= areaEpsilon) return false;
        for (int k = _next[q], steps = 0; k != p && steps < remaining; k = _next[k], steps++)
        {
            var x = points[_polygon[k]];
            if (x == a || x == b || x == c) continue;
            float c1 = Cross(b - a, x - a), c2 = Cross(c - b, x - b), c3 = Cross(a - c, x - c);
            if (relaxed ? (c1 > 0f && c2 > 0f && c3 > 0f) : (c1 >= 0f && c2 >= 0f && c3 >= 0f)) return false;
        }
        return true;
    }

    private int FlattestCorner(List<Vector2> points, int start, int remaining)
    {
        int best = start; float bestArea = float.PositiveInfinity;
        for (int k = start, steps = 0; steps < remaining; k = _next[k], steps++)
        {
            var a = points[_polygon[_prev[k]]]; var b = points[_polygon[k]]; var c = points[_polygon[_next[k]]];
            float area = MathF.Abs(Cross(b - a, c - a));
            if (area < bestArea) { bestArea = area; best = k; }
        }
        return best;
    }
}
