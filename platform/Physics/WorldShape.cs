using System.Numerics;

namespace Trellan.Platform;

/// <summary>
/// A collider's shape placed in the world: a box (centre, unit axes, half extents), a sphere (centre, radius)
/// or a capsule (centre, unit axis, half length of the core segment, radius), with its world bounds.
/// </summary>
[RuntimeState]
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    public float Radius;
    /// <summary>Capsule only: the core segment runs from Center - AxisY * HalfSegment to Center + AxisY * HalfSegment.</summary>
    public float HalfSegment;
    public Bounds Bounds;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, HalfExtents = Vector3.Abs(halfExtents) };
        s.SetAxes(rotation);
        var e = Vector3.Abs(s.AxisX) * s.HalfExtents.X + Vector3.Abs(s.AxisY) * s.HalfExtents.Y + Vector3.Abs(s.AxisZ) * s.HalfExtents.Z;
        s.Bounds = new Bounds(center, e);
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        float r = MathF.Abs(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere, Center = center, Radius = r,
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
            Bounds = new Bounds(center, new Vector3(r)),
        };
    }

    /// <summary>A capsule whose core segment lies along the rotated local y axis.</summary>
    public static WorldShape Capsule(Vector3 center, Quaternion rotation, float radius, float halfSegment)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = center, Radius = MathF.Abs(radius), HalfSegment = MathF.Max(0f, halfSegment) };
        s.SetAxes(rotation);
        s.Bounds = new Bounds(center, Vector3.Abs(s.AxisY) * s.HalfSegment + new Vector3(s.Radius));
        return s;
    }

    public readonly Vector3 SegmentStart => Center - AxisY * HalfSegment;
    public readonly Vector3 SegmentEnd => Center + AxisY * HalfSegment;

    /// <summary>The rotation of the shape's own frame.</summary>
    public readonly Quaternion Rotation
    {
        get
        {
            var m = new Matrix4x4(
                AxisX.X, AxisX.Y, AxisX.Z, 0,
                AxisY.X, AxisY.Y, AxisY.Z, 0,
                AxisZ.X, AxisZ.Y, AxisZ.Z, 0,
                0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
    }

    private void SetAxes(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        AxisX = Vector3.Transform(Vector3.UnitX, q);
        AxisY = Vector3.Transform(Vector3.UnitY, q);
        AxisZ = Vector3.Transform(Vector3.UnitZ, q);
    }
}
