using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trellan.Platform;

/// <summary>
/// A collider made from a mesh. Overlaps and closest points use the box around the mesh's points; rays hit its
/// triangles; in the simulation it is the convex hull of its points (a concave mesh is simulated as its hull too).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;

    [NonSerialized] private Mesh? _cachedMesh;
    [NonSerialized] private int _cachedVersion = -1;
    [NonSerialized] private int _revision;
    [NonSerialized] private Vector3 _localCenter, _localExtents;
    // The hull's points for the mesh version and scale they were picked at: a body rebuilt with this collider
    // unchanged (another collider of it joined or left) does not pick them again.
    [NonSerialized] private List<JVector>? _hullPoints;
    [NonSerialized] private Mesh? _hullMesh;
    [NonSerialized] private int _hullVersion;
    [NonSerialized] private Vector3 _hullScale;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }

    /// <summary>Treat the mesh as the convex hull of its vertices (the form moving bodies need).</summary>
    public bool Convex { get => _convex; set => _convex = value; }

    // Edits to the mesh itself show in its version.
    internal override int Revision => base.Revision + (_mesh?.Version ?? 0) * 7919;

    internal override WorldShape ComputeWorldShape()
    {
        if (!RefreshLocalBox()) return default;
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(_localCenter), t.Rotation, _localExtents * AbsScale(t));
    }

    private bool RefreshLocalBox()
    {
        var mesh = _mesh;
        if (mesh == null || mesh.Vertices.Length == 0) return false;
        if (!ReferenceEquals(mesh, _cachedMesh) || mesh.Version != _cachedVersion)
        {
            var v = mesh.Vertices;
            Vector3 min = v[0], max = v[0];
            for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
            _localCenter = (min + max) * 0.5f;
            _localExtents = (max - min) * 0.5f;
            _cachedMesh = mesh;
            _cachedVersion = mesh.Version;
            _revision++;
        }
        return true;
    }

    internal override bool RaycastShape(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var mesh = _mesh;
        if (mesh == null || mesh.Triangles.Length < 3) return base.RaycastShape(shape, origin, direction, out distance, out normal);
        if (!shape.Bounds.IntersectRay(new Ray(origin, direction), out _)) return false;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        var v = mesh.Vertices; var tris = mesh.Triangles;
        float best = float.PositiveInfinity; var bestNormal = Vector3.Zero;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int i0 = tris[i], i1 = tris[i + 1], i2 = tris[i + 2];
            if ((uint)i0 >= (uint)v.Length || (uint)i1 >= (uint)v.Length || (uint)i2 >= (uint)v.Length) continue;
            if (RayTriangle(o, d, v[i0], v[i1], v[i2], out float t) && t < best)
            {
                best = t;
                bestNormal = Vector3.Cross(v[i1] - v[i0], v[i2] - v[i0]);
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        // Normals go to world space through the inverse transpose, so non-uniform scale keeps them perpendicular.
        var n = MathX.SafeNormalize(Vector3.TransformNormal(bestNormal, Matrix4x4.Transpose(toLocal)));
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        distance = best;
        normal = n;
        return true;
    }

    /// <summary>Where the ray from <paramref name="o"/> along <paramref name="d"/> meets the triangle (either face), t &gt; 0.</summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 0f;
    }

    internal override void JitterFrame(in WorldShape shape, out Vector3 origin, out Quaternion rotation)
    {
        origin = Transform.Position;
        rotation = Transform.Rotation;
    }

    internal override Vector4 JitterSignature(in WorldShape shape) => new(AbsScale(Transform), _revision);

    internal override RigidBodyShape BuildJitterShape(in WorldShape shape)
    {
        var scale = Transform.LossyScale;
        var hull = new HullShape();
        if (Fill(hull, scale)) return hull;
        // A flat or degenerate mesh has no hull volume: stand in the box around it.
        var size = _localExtents * 2f * Vector3.Abs(scale);
        var box = new BoxShape(MathF.Max(size.X, BoxCollider.MinSize), MathF.Max(size.Y, BoxCollider.MinSize), MathF.Max(size.Z, BoxCollider.MinSize));
        var c = _localCenter * scale;
        return new TransformedShape(box, new JVector(c.X, c.Y, c.Z));
    }

    internal override RigidBodyShape? BlankJitterShape()
    {
        _hullPoints ??= new List<JVector>(HullPoints.MostPoints);
        return new HullShape();
    }

    internal override bool ResizeJitterShape(RigidBodyShape built, in WorldShape shape)
    {
        if (built is not HullShape hull) return false;
        var scale = Transform.LossyScale;
        // The same mesh grown or shrunk alike on every axis: the same points, scaled.
        if (ReferenceEquals(_mesh, hull.FilledFrom) && _mesh!.Version == hull.FilledVersion && UniformRatio(scale, hull.FilledScale, out float factor))
        {
            hull.Rescale(factor);
            return true;
        }
        return Fill(hull, scale);
    }

    private bool Fill(HullShape hull, Vector3 scale)
    {
        var mesh = _mesh!;
        if (_hullPoints == null || !ReferenceEquals(mesh, _hullMesh) || mesh.Version != _hullVersion || scale != _hullScale)
        {
            _hullPoints ??= new List<JVector>(HullPoints.MostPoints);
            HullPoints.Select(mesh.Vertices, scale, _hullPoints);
            _hullMesh = mesh;
            _hullVersion = mesh.Version;
            _hullScale = scale;
        }
        hull.FilledFrom = mesh;
        hull.FilledVersion = mesh.Version;
        hull.FilledScale = scale;
        return hull.Fill(_hullPoints);
    }

    /// <summary>True when <paramref name="scale"/> is <paramref name="from"/> times one factor, zero or more, on every axis.</summary>
    private static bool UniformRatio(Vector3 scale, Vector3 from, out float factor)
    {
        factor = 0f;
        if (from.X == 0f || from.Y == 0f || from.Z == 0f) return false;
        var ratio = scale / from;
        factor = ratio.X;
        float tolerance = 1e-5f * MathF.Abs(factor);
        return factor >= 0f && MathF.Abs(ratio.Y - factor) <= tolerance && MathF.Abs(ratio.Z - factor) <= tolerance;
    }
}
