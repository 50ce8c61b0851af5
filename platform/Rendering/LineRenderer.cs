using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A polyline drawn as a flat ribbon facing the camera, <see cref="Width"/> × <see cref="WidthMultiplier"/> wide,
/// in <see cref="Color"/> (times the material colour when a material is set). Points are world positions when
/// <see cref="UseWorldSpace"/> is on, else positions in this object's space.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> _positions = new();

    public float Width = 0.1f;
    /// <summary>Width at the last point relative to <see cref="Width"/> (1 = even, 0 = tapering to a point).</summary>
    public float EndWidthScale = 1f;
    public float WidthMultiplier = 1f;
    public Color Color = Color.White;
    public bool UseWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    public LineRenderer() { CastShadow = false; }

    /// <summary>The number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < _positions.Count) _positions.RemoveRange(value, _positions.Count - value);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>Sets point <paramref name="index"/>; an index outside the line logs an error and changes nothing.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Count)
        {
            Log.Error($"LineRenderer on '{Name}': point {index} is outside its {_positions.Count} points");
            return;
        }
        _positions[index] = position;
    }

    /// <summary>Point <paramref name="index"/>, or the origin for an index outside the line.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_positions.Count ? _positions[index] : Vector3.Zero;

    public void AddPosition(Vector3 position) => _positions.Add(position);

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        _positions.Clear();
        for (int i = 0; i < positions.Count; i++) _positions.Add(positions[i]);
    }

    public void Clear() => _positions.Clear();

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>The drawn width at point <paramref name="index"/>.</summary>
    public float GetWidth(int index)
    {
        float t = _positions.Count > 1 ? index / (float)(_positions.Count - 1) : 0f;
        return Width * WidthMultiplier * MathX.LerpUnclamped(1f, EndWidthScale, t);
    }

    public override Bounds Bounds
    {
        get
        {
            if (_positions.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < _positions.Count; i++) b.Encapsulate(GetWorldPosition(i));
            float w = Width * WidthMultiplier * MathF.Max(1f, EndWidthScale) * 0.5f;
            return new Bounds(b.Center, b.Extents + new Vector3(w));
        }
    }
}
