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

    /// <summary>
    /// A coarser mesh of the same object, drawn instead of the filter's mesh while the object stands farther than
    /// <see cref="LodDistance"/> from the camera. Only drawing takes it: bounds, cutting and shattering keep the full mesh.
    /// </summary>
    public Mesh? LodMesh;
    public float LodDistance = 20f;

    /// <summary>The mesh a camera at <paramref name="eye"/> draws: <see cref="LodMesh"/> beyond <see cref="LodDistance"/>, else <see cref="Mesh"/>.</summary>
    public Mesh? MeshSeenFrom(Vector3 eye)
    {
        var mesh = Mesh;
        if (LodMesh == null || mesh == null) return mesh;
        return Vector3.DistanceSquared(Transform.Position, eye) > LodDistance * LodDistance ? LodMesh : mesh;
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
