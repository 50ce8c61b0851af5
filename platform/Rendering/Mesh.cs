using System.Numerics;

namespace Trellan.Platform;

/// <summary>One range of a mesh's index list drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangle mesh data the renderer uploads. Coordinates are left-handed (+x right, +y up, +z forward); a triangle's
/// front is the side from which its corners run clockwise, which is the side cross(v1 - v0, v2 - v0) points to.
/// Triangles index <see cref="Vertices"/>; the index list is split into submeshes, each drawn with its own material
/// (a cut piece keeps its surface in submesh 0 and its cross-section in submesh 1). Call <see cref="MarkChanged"/>
/// after editing so the renderer uploads the new data.
/// </summary>
public sealed class Mesh : IAsset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindPoses = Array.Empty<Matrix4x4>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private readonly List<SubMesh> _subMeshes = new();

    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices
    {
        get => _vertices;
        set => _vertices = value ?? Array.Empty<Vector3>();
    }

    /// <summary>One normal per vertex, or empty (the renderer then draws it unlit by normals).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set => _normals = value ?? Array.Empty<Vector3>();
    }

    /// <summary>Optional per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set => _colors = value ?? Array.Empty<Color>();
    }

    /// <summary>For a skinned mesh: the bones that move each vertex (one entry per vertex), else empty.</summary>
    public BoneWeight[] BoneWeights
    {
        get => _boneWeights;
        set => _boneWeights = value ?? Array.Empty<BoneWeight>();
    }

    /// <summary>For a skinned mesh: per bone, the matrix from the mesh's space into that bone's space in the bind pose.</summary>
    public Matrix4x4[] BindPoses
    {
        get => _bindPoses;
        set => _bindPoses = value ?? Array.Empty<Matrix4x4>();
    }

    /// <summary>Optional texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set => _uv = value ?? Array.Empty<Vector2>();
    }

    /// <summary>Every index of every submesh, three per triangle. Setting it makes the mesh a single submesh.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? Array.Empty<int>();
            _subMeshes.Clear();
        }
    }

    public Bounds Bounds { get; set; }

    /// <summary>
    /// Filled anew in place from time to time (a cut piece): its arrays keep their lengths from fill to fill, so a
    /// renderer keeps room for all of them and rewrites its copy instead of making a new one.
    /// </summary>
    public bool IsRefilled { get; set; }
    public int Version { get; private set; }
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;
    public bool HasColors => Colors.Length == _vertices.Length && Colors.Length > 0;
    public bool HasUv => _uv.Length == _vertices.Length && _uv.Length > 0;

    /// <summary>Submeshes; a mesh whose triangles were set as one list has one submesh covering them all.</summary>
    public int SubMeshCount => _subMeshes.Count == 0 ? 1 : _subMeshes.Count;

    public SubMesh GetSubMesh(int index)
    {
        if (_subMeshes.Count == 0)
        {
            if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), $"Mesh '{Name}' has one submesh.");
            return new SubMesh(0, _triangles.Length);
        }
        if ((uint)index >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Mesh '{Name}' has {_subMeshes.Count} submeshes.");
        return _subMeshes[index];
    }

    /// <summary>A copy of one submesh's indices.</summary>
    public int[] GetTriangles(int subMesh)
    {
        var s = GetSubMesh(subMesh);
        var result = new int[s.IndexCount];
        Array.Copy(_triangles, s.IndexStart, result, 0, s.IndexCount);
        return result;
    }

    /// <summary>Replaces the index list with one submesh per given list, in order.</summary>
    public void SetSubMeshes(IReadOnlyList<int[]> indexLists)
    {
        int total = 0;
        for (int i = 0; i < indexLists.Count; i++) total += indexLists[i].Length;
        var all = new int[total];
        _subMeshes.Clear();
        int at = 0;
        for (int i = 0; i < indexLists.Count; i++)
        {
            var list = indexLists[i];
            Array.Copy(list, 0, all, at, list.Length);
            _subMeshes.Add(new SubMesh(at, list.Length));
            at += list.Length;
        }
        _triangles = all;
    }

    /// <summary>
    /// Takes <paramref name="indices"/> as the index list itself (not a copy) with the submeshes given by
    /// <paramref name="ranges"/>, which follow each other from 0 to the list's end. For data refilled in place.
    /// </summary>
    public void SetSubMeshes(int[] indices, IReadOnlyList<SubMesh> ranges)
    {
        _triangles = indices ?? Array.Empty<int>();
        _subMeshes.Clear();
        for (int i = 0; i < ranges.Count; i++) _subMeshes.Add(ranges[i]);
    }

    /// <summary>Tells the renderer the data changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Per-vertex normals averaged from the faces that share each vertex (unshared vertices give hard edges).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length) continue;
            // Not normalised: larger faces weigh more, which keeps thin slivers from bending the normal.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = MathX.SafeNormalize(normals[i]);
        Normals = normals;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0]; var max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A description of what is wrong with the data (bad index, mismatched arrays), or null when it is drawable.</summary>
    public string? Validate()
    {
        if (_triangles.Length % 3 != 0) return $"mesh '{Name}': {_triangles.Length} indices is not a whole number of triangles";
        if (Normals.Length != 0 && Normals.Length != _vertices.Length)
            return $"mesh '{Name}': {Normals.Length} normals for {_vertices.Length} vertices";
        if (Colors.Length != 0 && Colors.Length != _vertices.Length)
            return $"mesh '{Name}': {Colors.Length} colours for {_vertices.Length} vertices";
        if (_boneWeights.Length != 0 && _boneWeights.Length != _vertices.Length)
            return $"mesh '{Name}': {_boneWeights.Length} bone weights for {_vertices.Length} vertices";
        if (_uv.Length != 0 && _uv.Length != _vertices.Length)
            return $"mesh '{Name}': {_uv.Length} texture coordinates for {_vertices.Length} vertices";
        for (int i = 0; i < _triangles.Length; i++)
            if ((uint)_triangles[i] >= (uint)_vertices.Length)
                return $"mesh '{Name}': index {_triangles[i]} at {i} is outside {_vertices.Length} vertices";
        int end = 0;
        for (int i = 0; i < _subMeshes.Count; i++)
        {
            var s = _subMeshes[i];
            if (s.IndexStart != end || s.IndexCount % 3 != 0) return $"mesh '{Name}': submesh {i} is not a run of whole triangles";
            end += s.IndexCount;
        }
        if (_subMeshes.Count > 0 && end != _triangles.Length) return $"mesh '{Name}': submeshes do not cover the index list";
        return null;
    }

    /// <summary>A deep copy (the copy starts at version 0 and is a new asset).</summary>
    public Mesh Clone()
    {
        var m = new Mesh
        {
            Name = Name,
            _vertices = (Vector3[])_vertices.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            Colors = (Color[])Colors.Clone(),
            BoneWeights = (BoneWeight[])_boneWeights.Clone(),
            BindPoses = (Matrix4x4[])_bindPoses.Clone(),
            Uv = (Vector2[])_uv.Clone(),
            _triangles = (int[])_triangles.Clone(),
            Bounds = Bounds,
        };
        m._subMeshes.AddRange(_subMeshes);
        return m;
    }
}
