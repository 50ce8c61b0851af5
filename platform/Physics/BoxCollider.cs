/*
 * Scales a local box into a world shape once, then builds or resizes the simulation's box from
 * that shape's half extents.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trellan.Platform;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        // Size (2, 1, 1) at scale (-3, 1, 1) gives half extents (3, 0.5, 0.5).
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, _size * 0.5f * AbsScale(t));
    }

    internal override RigidBodyShape BuildJitterShape(in WorldShape shape) => new BoxShape(BoxSize(shape));

    internal override bool ResizeJitterShape(RigidBodyShape built, in WorldShape shape)
    {
        if (built is not BoxShape box) return false;
        box.Size = BoxSize(shape);
        return true;
    }

    private static JVector BoxSize(in WorldShape shape)
    {
        var s = shape.HalfExtents * 2f;
        // Raises each side to at least MinSize, so a flat (1, 0, 1) box becomes (1, 0.001, 1).
        return new JVector(MathF.Max(s.X, MinSize), MathF.Max(s.Y, MinSize), MathF.Max(s.Z, MinSize));
    }

    /// <summary>
    /// Leaves out position and rotation, so moving the box alone doesn't change it.
    /// </summary>
    internal override Vector4 JitterSignature(in WorldShape shape) => new(shape.HalfExtents, 0f);

    internal const float MinSize = 1e-3f;
}
