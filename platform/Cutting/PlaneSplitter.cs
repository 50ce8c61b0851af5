using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// Splits a triangle mesh by a plane into the part on the side the normal points to (upper) and the part behind it
/// (lower). Triangles that cross the plane are split, with positions, normals, colours and texture coordinates
/// interpolated along the cut edges; the open edges each part then has on the plane are welded into loops and
/// filled with a cap facing out of that part, drawn by one more submesh after the mesh's own. A closed mesh gives
/// two closed parts. One splitter reuses its buffers from cut to cut; it is not for use by two callers at once.
/// </summary>
public sealed class PlaneSplitter
{
    // The working vertices: the source's own, then one for every edge the plane cuts.
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<sbyte> _sides = new();
    private float[] _distances = Array.Empty<float>();
    private readonly Dictionary<long, int> _edgeCuts = new();

    private readonly Half _upper = new(), _lower = new();

    // Cap building: on-plane points welded by position, directed open edges, loops, 2D points.
    private readonly PointWelder _capPoints = new();
    private readonly List<int> _weldOf = new();
    // The ends of cut edges welded by position: copies of a vertex along a seam cut at one point.
    private readonly PointWelder _edgeEnds = new();
    private readonly List<int> _endOf = new();
    private float _offset;
    private int _sourceVertices;
    private Vector3 _planeNormal;
    private readonly Dictionary<long, int> _openEdges = new();
    private readonly List<(int From, int To)> _edgeList = new();
    private readonly List<int> _edgeNext = new();
    private readonly List<bool> _edgeUsed = new();
    private int[] _edgeHead = Array.Empty<int>();
    private readonly List<int> _loopPoints = new();
    private readonly List<(int Start, int Count)> _loops = new();
    private readonly List<int> _chain = new(), _stack = new();
    private int[] _chainAt = Array.Empty<int>();
    private readonly List<Vector2> _points2D = new();
    private readonly List<int> _capTriangles = new();
    private readonly CapTriangulator _triangulator = new();
    private int[] _remap = Array.Empty<int>();
    private readonly List<int> _usedOrder = new();
    private int[] _capVertex = Array.Empty<int>();

    private bool _hasNormals, _hasColors, _hasUv;
    private Mesh? _source;
    private Vector3 _normal;

    /// <summary>
    /// The two parts of <paramref name="mesh"/> on either side of the plane through <paramref name="planePoint"/>
    /// with normal <paramref name="planeNormal"/> (both in the mesh's space), or null when the plane leaves all of
    /// the mesh on one side (it misses it, touches a vertex or runs along a face), or the input cannot be cut.
    /// </summary>
    public SplitResult? Split(Mesh mesh, Vector3 planePoint, Vector3 planeNormal)
    {
        if (!TrySplit(mesh, planePoint, planeNormal)) return null;
        var upper = new PieceMesh(exact: true);
        var lower = new PieceMesh(exact: true);
        WriteParts(upper, lower);
        return new SplitResult(upper.Mesh, lower.Mesh, planePoint, _normal);
    }

    /// <summary>
    /// Splits <paramref name="mesh"/> as <see cref="Split"/> does, up to the parts' triangles: true when the plane
    /// cuts it, and <see cref="WriteParts"/> then writes the two parts out.
    /// </summary>
    internal bool TrySplit(Mesh mesh, Vector3 planePoint, Vector3 planeNormal)
    {
        _source = null;
        var normal = MathX.SafeNormalize(planeNormal);
        if (normal == Vector3.Zero || !IsFinite(planePoint) || !IsFinite(normal)) return false;
        if (mesh.VertexCount < 3 || mesh.TriangleCount < 1 || mesh.Validate() != null) return false;
        Prepare(mesh, planePoint, normal);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var sub = mesh.GetSubMesh(s);
            var t = mesh.Triangles;
            for (int k = sub.IndexStart; k + 2 < sub.IndexStart + sub.IndexCount; k += 3)
                SplitTriangle(t[k], t[k + 1], t[k + 2], normal);
            _upper.EndSubMesh();
            _lower.EndSubMesh();
        }
        if (_upper.Triangles.Count == 0 || _lower.Triangles.Count == 0) return false;
        _source = mesh;
        _normal = normal;
        return true;
    }

    /// <summary>
    /// Writes the parts of the last cut <see cref="TrySplit"/> made into <paramref name="upper"/> and
    /// <paramref name="lower"/>, which keep their arrays from cut to cut.
    /// </summary>
    internal void WriteParts(PieceMesh upper, PieceMesh lower)
    {
        if (_source == null) throw new InvalidOperationException("no cut to write");
        Build(_source, _upper, -_normal, upper, " (Upper)");
        Build(_source, _lower, _normal, lower, " (Lower)");
        _source = null;
    }

    private void Prepare(Mesh mesh, Vector3 planePoint, Vector3 normal)
    {
        _positions.Clear(); _normals.Clear(); _colors.Clear(); _uv.Clear(); _sides.Clear();
        _edgeCuts.Clear(); _weldOf.Clear(); _endOf.Clear();
        _upper.Clear(); _lower.Clear();
        _hasNormals = mesh.Normals.Length == mesh.VertexCount;
        _hasColors = mesh.HasColors;
        _hasUv = mesh.HasUv;
        var v = mesh.Vertices;
        if (_distances.Length < v.Length) _distances = new float[v.Length * 2];
        float offset = Vector3.Dot(normal, planePoint);
        var min = v[0]; var max = v[0];
        for (int i = 0; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        var size = max - min;
        // Points this close to the plane count as on it: baked meshes carry rounding from their matrices.
        float epsilon = MathF.Max(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 1e-3f) * 1e-5f;
        // Points of a seam are one point already (see Cut and Weld): what is left to weld is rounding, and a looser
        // weld would join the sections of two surfaces that come close without touching.
        _capPoints.Clear(epsilon * 1e-3f);
        _edgeEnds.Clear(epsilon);
        _offset = offset;
        _sourceVertices = v.Length;
        _planeNormal = normal;
        for (int i = 0; i < v.Length; i++)
        {
            _weldOf.Add(-1);
            _endOf.Add(-1);
            float d = Vector3.Dot(normal, v[i]) - offset;
            if (MathF.Abs(d) <= epsilon) d = 0f;
            _distances[i] = d;
            _sides.Add((sbyte)MathF.Sign(d));
        }
        _positions.AddRange(v);
        if (_hasNormals) _normals.AddRange(mesh.Normals);
        if (_hasColors) _colors.AddRange(mesh.Colors);
        if (_hasUv) _uv.AddRange(mesh.Uv);
    }

    private void SplitTriangle(int a, int b, int c, Vector3 normal)
    {
        int sa = _sides[a], sb = _sides[b], sc = _sides[c];
        bool anyUp = sa > 0 || sb > 0 || sc > 0, anyDown = sa < 0 || sb < 0 || sc < 0;
        if (anyUp && !anyDown) { _upper.Add(a, b, c); return; }
        if (anyDown && !anyUp) { _lower.Add(a, b, c); return; }
        if (!anyUp)
        {
            // Lying in the plane: it closes the part it faces away from.
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            (Vector3.Dot(face, normal) > 0f ? _lower : _upper).Add(a, b, c);
            return;
        }
        // Turn the corners (keeping the winding) so that a is the corner on the plane, or the one alone on its side.
        if (sa == 0 || sb == 0 || sc == 0)
        {
            while (_sides[a] != 0) (a, b, c) = (b, c, a);
            int x = Cut(b, c);
            HalfOf(b).Add(a, b, x);
            HalfOf(c).Add(a, x, c);
            return;
        }
        while (_sides[b] != _sides[c]) (a, b, c) = (b, c, a);
        int ab = Cut(a, b), ac = Cut(a, c);
        HalfOf(a).Add(a, ab, ac);
        var other = HalfOf(b);
        other.Add(ab, b, c);
        other.Add(ab, c, ac);
    }

    private Half HalfOf(int vertex) => _sides[vertex] > 0 ? _upper : _lower;

    /// <summary>The working vertex where the plane crosses edge (i, j), made once per edge.</summary>
    private int Cut(int i, int j)
    {
        long key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
        if (_edgeCuts.TryGetValue(key, out int found)) return found;
        // Interpolate from the lesser end by position, between the ends as welded, so that edges of faces which
        // share positions but not vertices (hard edges, a seam that does not quite meet) are cut at exactly the same
        // point and weld into one loop: a plane that grazes a seam would otherwise cut its two sides far apart.
        var pi = EdgeEnd(i); var pj = EdgeEnd(j);
        if (Less(pj, pi)) { (i, j) = (j, i); (pi, pj) = (pj, pi); }
        float di = Vector3.Dot(_planeNormal, pi) - _offset, dj = Vector3.Dot(_planeNormal, pj) - _offset;
        float t = di / (di - dj);
        if (!(t >= 0f && t <= 1f))
        {
            pi = _positions[i]; pj = _positions[j];
            t = _distances[i] / (_distances[i] - _distances[j]);
        }
        int index = _positions.Count;
        _positions.Add(Vector3.Lerp(pi, pj, t));
        _sides.Add(0);
        _weldOf.Add(-1);
        _endOf.Add(-1);
        if (_hasNormals) _normals.Add(MathX.SafeNormalize(Vector3.Lerp(_normals[i], _normals[j], t)));
        if (_hasColors) _colors.Add(Color.LerpUnclamped(_colors[i], _colors[j], t));
        if (_hasUv) _uv.Add(Vector2.Lerp(_uv[i], _uv[j], t));
        _edgeCuts.Add(key, index);
        return index;
    }

    private Vector3 EdgeEnd(int vertex)
    {
        int id = _endOf[vertex];
        if (id < 0) _endOf[vertex] = id = _edgeEnds.Weld(_positions[vertex]);
        return _edgeEnds[id];
    }

    private static bool Less(Vector3 a, Vector3 b) =>
        a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

    // ---- one part: surface, cap, mesh ----

    private void Build(Mesh source, Half half, Vector3 capNormal, PieceMesh into, string suffix)
    {
        _capTriangles.Clear();
        FindLoops(half);
        if (_loops.Count > 0) TriangulateCap(capNormal);

        int count = _positions.Count;
        if (_remap.Length < count) _remap = new int[count * 2];
        Array.Fill(_remap, -1, 0, count);
        int used = 0;
        var tris = half.Triangles;
        _usedOrder.Clear();
        for (int i = 0; i < tris.Count; i++)
        {
            int w = tris[i];
            if (_remap[w] >= 0) continue;
            _remap[w] = used++;
            _usedOrder.Add(w);
        }
        int capPoints = _capPoints.Count + (_loops.Count > 0 ? _triangulator.AddedPoints.Count : 0);
        if (_capVertex.Length < capPoints) _capVertex = new int[capPoints * 2];
        Array.Fill(_capVertex, -1, 0, capPoints);
        int capUsed = 0;
        for (int i = 0; i < _capTriangles.Count; i++)
            if (_capVertex[_capTriangles[i]] < 0) _capVertex[_capTriangles[i]] = used + capUsed++;

        int total = used + capUsed;
        int indexCount = tris.Count + _capTriangles.Count;
        into.Begin(total, indexCount, _hasNormals, _hasColors, _hasUv);
        var vertices = into.Vertices;
        var normals = into.Normals;
        var colors = into.Colors;
        var uv = into.Uv;
        // The part's own vertices, in the order its triangles first use them.
        for (int o = 0; o < _usedOrder.Count; o++)
        {
            int i = _usedOrder[o];
            vertices[o] = _positions[i];
            if (_hasNormals) normals[o] = _normals[i];
            if (_hasColors) colors[o] = _colors[i];
            if (_hasUv) uv[o] = _uv[i];
        }
        Basis(capNormal, out var e1, out var e2);
        for (int w = 0; w < capPoints; w++)
        {
            int o = _capVertex[w];
            if (o < 0) continue;
            var p = CapPoint(w);
            vertices[o] = p;
            if (_hasNormals) normals[o] = capNormal;
            if (_hasColors) colors[o] = Color.White;
            if (_hasUv) uv[o] = new Vector2(Vector3.Dot(p, e1), Vector3.Dot(p, e2));
        }

        var indices = into.Indices;
        for (int k = 0; k < tris.Count; k++) indices[k] = _remap[tris[k]];
        for (int s = 0; s < half.SubMeshEnds.Count; s++) into.EndSubMesh(half.SubMeshEnds[s]);
        for (int k = 0; k < _capTriangles.Count; k++) indices[tris.Count + k] = _capVertex[_capTriangles[k]];
        into.EndSubMesh(indexCount);
        into.End(PartName(source.Name, suffix));
    }

    // Parts are named after the mesh they were cut from, each name made once (a kept part serves many meshes).
    private readonly Dictionary<(string, string), string> _partNames = new();

    private string PartName(string source, string suffix)
    {
        if (!_partNames.TryGetValue((source, suffix), out var name)) _partNames[(source, suffix)] = name = source + suffix;
        return name;
    }

    private Vector3 CapPoint(int id)
    {
        if (id < _capPoints.Count) return _capPoints[id];
        var (a, b, c) = _triangulator.AddedPoints[id - _capPoints.Count];
        return (_capPoints[a] + _capPoints[b] + _capPoints[c]) / 3f;
    }

    /// <summary>The part's open edges on the plane, chained into closed loops of welded points.</summary>
    private void FindLoops(Half half)
    {
        _openEdges.Clear(); _edgeList.Clear(); _edgeNext.Clear(); _edgeUsed.Clear();
        _loopPoints.Clear(); _loops.Clear();
        var tris = half.Triangles;
        for (int k = 0; k + 2 < tris.Count; k += 3)
        {
            AddEdge(tris[k], tris[k + 1]);
            AddEdge(tris[k + 1], tris[k + 2]);
            AddEdge(tris[k + 2], tris[k]);
        }
        if (_openEdges.Count == 0) return;
        int points = _capPoints.Count;
        if (_edgeHead.Length < points) _edgeHead = new int[points * 2];
        Array.Fill(_edgeHead, -1, 0, points);
        foreach (var (key, n) in _openEdges)
        {
            int from = (int)(key >> 32), to = (int)(key & 0xffffffff);
            for (int r = 0; r < n; r++)
            {
                _edgeList.Add((from, to));
                _edgeNext.Add(_edgeHead[from]);
                _edgeUsed.Add(false);
                _edgeHead[from] = _edgeList.Count - 1;
            }
        }
        for (int e = 0; e < _edgeList.Count; e++)
        {
            if (_edgeUsed[e]) continue;
            int start = _loopPoints.Count;
            int first = _edgeList[e].From, at = e;
            bool closed = false;
            for (int steps = 0; steps <= _edgeList.Count; steps++)
            {
                _edgeUsed[at] = true;
                _loopPoints.Add(_edgeList[at].From);
                int to = _edgeList[at].To;
                if (to == first) { closed = true; break; }
                at = NextOpenEdge(to);
                if (at < 0) break;
            }
            int length = _loopPoints.Count - start;
            if (!closed || length < 3) { _loopPoints.RemoveRange(start, length); continue; }
            SplitAtRepeats(start, length);
        }
    }

    /// <summary>
    /// Adds the closed chain at <paramref name="start"/> as loops, one for each simple cycle in it: two sections that
    /// touch at a point (an arm against the chest) chain into one figure of eight, which no cap fills right.
    /// </summary>
    private void SplitAtRepeats(int start, int length)
    {
        _chain.Clear();
        for (int k = 0; k < length; k++) _chain.Add(_loopPoints[start + k]);
        _loopPoints.RemoveRange(start, length);
        if (_chainAt.Length < _capPoints.Count) _chainAt = new int[_capPoints.Count * 2];
        _stack.Clear();
        for (int k = 0; k < _chain.Count; k++)
        {
            int id = _chain[k];
            int at = _chainAt[id] - 1;
            if (at >= 0 && at < _stack.Count && _stack[at] == id)
            {
                // Back at a point of the chain: what lies between is a cycle of its own.
                EmitLoop(at, _stack.Count - at);
                for (int r = at + 1; r < _stack.Count; r++) _chainAt[_stack[r]] = 0;
                _stack.RemoveRange(at + 1, _stack.Count - at - 1);
                continue;
            }
            _chainAt[id] = _stack.Count + 1;
            _stack.Add(id);
        }
        EmitLoop(0, _stack.Count);
        for (int r = 0; r < _stack.Count; r++) _chainAt[_stack[r]] = 0;
    }

    private void EmitLoop(int from, int count)
    {
        if (count < 3) return;
        int start = _loopPoints.Count;
        // The cap runs the other way round from the part's own open edge.
        for (int k = from + count - 1; k >= from; k--) _loopPoints.Add(_stack[k]);
        _loops.Add((start, count));
    }

    private int NextOpenEdge(int from)
    {
        for (int e = _edgeHead[from]; e >= 0; e = _edgeNext[e])
            if (!_edgeUsed[e]) return e;
        return -1;
    }

    /// <summary>Counts a directed edge of the part when it lies on the plane; an edge and its reverse cancel.</summary>
    private void AddEdge(int a, int b)
    {
        if (_sides[a] != 0 || _sides[b] != 0) return;
        int wa = Weld(a), wb = Weld(b);
        if (wa == wb) return;
        long reverse = ((long)wb << 32) | (uint)wa;
        if (_openEdges.TryGetValue(reverse, out int n))
        {
            if (n == 1) _openEdges.Remove(reverse);
            else _openEdges[reverse] = n - 1;
            return;
        }
        long key = ((long)wa << 32) | (uint)wb;
        _openEdges[key] = _openEdges.TryGetValue(key, out int m) ? m + 1 : 1;
    }

    /// <summary>
    /// One id for each point on the plane. A vertex of the mesh that lies on it counts at its place as welded with the
    /// ends of cut edges: meshes built by turning a profile do not always meet exactly at their seam, and a cap must
    /// not break there.
    /// </summary>
    private int Weld(int vertex)
    {
        int known = _weldOf[vertex];
        if (known >= 0) return known;
        var p = vertex < _sourceVertices ? EdgeEnd(vertex) : _positions[vertex];
        return _weldOf[vertex] = _capPoints.Weld(p);
    }

    private void TriangulateCap(Vector3 capNormal)
    {
        Basis(capNormal, out var e1, out var e2);
        _points2D.Clear();
        for (int w = 0; w < _capPoints.Count; w++)
            _points2D.Add(new Vector2(Vector3.Dot(_capPoints[w], e1), Vector3.Dot(_capPoints[w], e2)));
        _triangulator.Triangulate(_points2D, _loopPoints, _loops, _capTriangles);
    }

    /// <summary>Two axes of the plane with cross(e1, e2) = n, so that counter-clockwise in (e1, e2) faces n.</summary>
    private static void Basis(Vector3 n, out Vector3 e1, out Vector3 e2)
    {
        var helper = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        e1 = Vector3.Normalize(Vector3.Cross(helper, n));
        e2 = Vector3.Cross(n, e1);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The triangles (working-vertex indices) of one part, with where each source submesh ends.</summary>
    private sealed class Half
    {
        public readonly List<int> Triangles = new();
        public readonly List<int> SubMeshEnds = new();

        public void Add(int a, int b, int c) { Triangles.Add(a); Triangles.Add(b); Triangles.Add(c); }
        public void EndSubMesh() => SubMeshEnds.Add(Triangles.Count);
        public void Clear() { Triangles.Clear(); SubMeshEnds.Clear(); }
    }
}
