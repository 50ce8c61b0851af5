/*
 * Derives a world-space sphere from the transform, then builds a Jitter sphere from that result or
 * resizes an existing one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Trellan.Platform;

/// <summary>A ball of <see cref="Radius"/> (local units, scaled by the largest axis scale) around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var s = AbsScale(t);
        // A sphere can't stretch per axis, so the largest scale wins: radius 0.5 at scale (1, 3,
        // 2) becomes 1.5.
        return WorldShape.Sphere(t.TransformPoint(Center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override RigidBodyShape BuildJitterShape(in WorldShape shape) => new SphereShape(MathF.Max(shape.Radius, BoxCollider.MinSize));

    internal override bool ResizeJitterShape(RigidBodyShape built, in WorldShape shape)
    {
        // Only a sphere can be resized in place; false tells the caller nothing was changed.
        if (built is not SphereShape sphere) return false;
        // Same lower limit as in BuildJitterShape, so resized and newly built spheres match.
        sphere.Radius = MathF.Max(shape.Radius, BoxCollider.MinSize);
        return true;
    }

    internal override Vector4 JitterSignature(in WorldShape shape) => new(shape.Radius, 0f, 0f, 0f);
}
