using System.Numerics;
using Trellan.Platform;

/// <summary>Primitives placed in one object's space, each with a flat colour, merged into one mesh (one draw).</summary>
public sealed class MeshParts
{
    private readonly List<CombineInstance> _parts = new();

    public int Count => _parts.Count;

    /// <summary>Adds <paramref name="mesh"/> scaled, then turned by <paramref name="euler"/> (degrees), then moved to <paramref name="position"/>.</summary>
    public MeshParts Add(Mesh mesh, Vector3 position, Color color, Vector3 euler = default, Vector3? scale = null)
    {
        var m = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(euler)) *
                Matrix4x4.CreateTranslation(position);
        _parts.Add(new CombineInstance(mesh, m, color));
        return this;
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public MeshParts Box(Vector3 size, Vector3 center, Color color, Vector3 euler = default) =>
        Add(MeshBuilder.Box(size), center, color, euler);

    /// <summary>A box spanning the two corners (axis-aligned).</summary>
    public MeshParts Span(Vector3 min, Vector3 max, Color color) => Box(max - min, (min + max) * 0.5f, color);

    public Mesh Build(string name) => MeshBuilder.Combine(_parts, true, name);
}
