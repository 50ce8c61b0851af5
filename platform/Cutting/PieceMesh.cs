using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A mesh that one cut after another fills anew without allocating: it keeps its arrays and grows them only when a
/// part needs more room than any before (then with headroom). The arrays keep their length, so the part in use is
/// followed by a tail that changes nothing for a reader of whole arrays: tail vertices repeat the first vertex and
/// tail indices are empty triangles on it, counted into the last submesh. A mesh made with <c>exact</c> has arrays of
/// the part's own size and no tail (a new one for every part).
/// </summary>
internal sealed class PieceMesh
{
    private readonly bool _exact;
    private readonly List<SubMesh> _ranges = new();
    private Vector3[] _vertices = Array.Empty<Vector3>(), _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _indices = Array.Empty<int>();
    private int _vertexCount, _indexCount;
    private bool _hasNormals, _hasColors, _hasUv;

    public PieceMesh(bool exact = false)
    {
        _exact = exact;
    }

    public Mesh Mesh { get; private set; } = new();

    public int VertexCapacity => _vertices.Length;
    public int IndexCapacity => _indices.Length;

    // Room for a part of this size, as a share more than it needs.
    private static int WithHeadroom(int count) => count + count / 4 + 16;

    /// <summary>Makes room for a part of the given size; its data then goes into the arrays below.</summary>
    public void Begin(int vertexCount, int indexCount, bool hasNormals, bool hasColors, bool hasUv)
    {
        if (_exact) Mesh = new Mesh();
        _vertexCount = vertexCount;
        _indexCount = indexCount;
        _hasNormals = hasNormals; _hasColors = hasColors; _hasUv = hasUv;
        int v = _exact || vertexCount > _vertices.Length ? (_exact ? vertexCount : WithHeadroom(vertexCount)) : _vertices.Length;
        int i = _exact || indexCount > _indices.Length ? (_exact ? indexCount : (WithHeadroom(indexCount) + 2) / 3 * 3) : _indices.Length;
        if (_vertices.Length != v) _vertices = new Vector3[v];
        if (hasNormals && _normals.Length != v) _normals = new Vector3[v];
        if (hasColors && _colors.Length != v) _colors = new Color[v];
        if (hasUv && _uv.Length != v) _uv = new Vector2[v];
        if (_indices.Length != i) _indices = new int[i];
        _ranges.Clear();
    }

    /// <summary>Grows the arrays now to at least the given size, so that parts up to it need no allocation.</summary>
    public void Reserve(int vertexCapacity, int indexCapacity, bool normals, bool colors, bool uv)
    {
        if (_exact) return;
        if (_vertices.Length < vertexCapacity) _vertices = new Vector3[vertexCapacity];
        int v = _vertices.Length;
        if (normals && _normals.Length != v) _normals = new Vector3[v];
        if (colors && _colors.Length != v) _colors = new Color[v];
        if (uv && _uv.Length != v) _uv = new Vector2[v];
        indexCapacity = (indexCapacity + 2) / 3 * 3;
        if (_indices.Length < indexCapacity) _indices = new int[indexCapacity];
    }

    public Vector3[] Vertices => _vertices;
    public Vector3[] Normals => _normals;
    public Color[] Colors => _colors;
    public Vector2[] Uv => _uv;
    public int[] Indices => _indices;

    /// <summary>Closes a submesh at index <paramref name="end"/> (the submeshes follow each other from 0).</summary>
    public void EndSubMesh(int end)
    {
        int start = _ranges.Count == 0 ? 0 : _ranges[^1].IndexStart + _ranges[^1].IndexCount;
        _ranges.Add(new SubMesh(start, end - start));
    }

    /// <summary>Pads the tail, hands the arrays to <see cref="Mesh"/> and names it <paramref name="name"/>.</summary>
    public Mesh End(string name)
    {
        if (_vertexCount > 0)
        {
            for (int k = _vertexCount; k < _vertices.Length; k++) _vertices[k] = _vertices[0];
            if (_hasNormals) for (int k = _vertexCount; k < _normals.Length; k++) _normals[k] = _normals[0];
            if (_hasColors) for (int k = _vertexCount; k < _colors.Length; k++) _colors[k] = _colors[0];
            if (_hasUv) for (int k = _vertexCount; k < _uv.Length; k++) _uv[k] = _uv[0];
        }
        Array.Clear(_indices, _indexCount, _indices.Length - _indexCount);
        if (_ranges.Count > 0 && _indexCount < _indices.Length)
        {
            var last = _ranges[^1];
            _ranges[^1] = new SubMesh(last.IndexStart, _indices.Length - last.IndexStart);
        }
        var mesh = Mesh;
        mesh.IsRefilled = !_exact;
        mesh.Name = name;
        mesh.Vertices = _vertices;
        mesh.Normals = _hasNormals ? _normals : Array.Empty<Vector3>();
        mesh.Colors = _hasColors ? _colors : Array.Empty<Color>();
        mesh.Uv = _hasUv ? _uv : Array.Empty<Vector2>();
        mesh.SetSubMeshes(_indices, _ranges);
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        return mesh;
    }
}
