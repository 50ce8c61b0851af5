using System.Numerics;

namespace Trellan.Platform;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with this renderer's materials.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? _filter;

    /// <summary>The mesh drawn: the one of the mesh filter on this object, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed || _filter.SceneObject != SceneObject) _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            return BoundsMath.Transform(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }
}
