using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Trellan.Platform;

/// <summary>
/// A capsule of total <see cref="Height"/> (end to end) and <see cref="Radius"/> around <see cref="Collider.Center"/>,
/// along the local x (0), y (1) or z (2) axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    // Turn the capsule's own y axis onto the chosen local axis.
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    /// <summary>The local axis of the capsule: 0 = x, 1 = y, 2 = z (other values keep the current axis).</summary>
    public int Direction
    {
        get => _direction;
        set { if (value is >= 0 and <= 2) { _direction = value; ShapeChanged(); } }
    }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var s = AbsScale(t);
        float axisScale, radiusScale;
        Quaternion turn;
        switch (_direction)
        {
            case 0: axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); turn = AlongX; break;
            case 2: axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); turn = AlongZ; break;
            default: axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); turn = Quaternion.Identity; break;
        }
        float r = MathF.Abs(_radius) * radiusScale;
        float half = MathF.Max(MathF.Abs(_height) * axisScale * 0.5f, r);
        return WorldShape.Capsule(t.TransformPoint(Center), t.Rotation * turn, r, half - r);
    }

    internal override RigidBodyShape BuildJitterShape(in WorldShape shape) =>
        new CapsuleShape(MathF.Max(shape.Radius, BoxCollider.MinSize), MathF.Max(shape.HalfSegment * 2f, BoxCollider.MinSize));

    internal override bool ResizeJitterShape(RigidBodyShape built, in WorldShape shape)
    {
        if (built is not CapsuleShape capsule) return false;
        capsule.Radius = MathF.Max(shape.Radius, BoxCollider.MinSize);
        capsule.Length = MathF.Max(shape.HalfSegment * 2f, BoxCollider.MinSize);
        return true;
    }

    internal override Vector4 JitterSignature(in WorldShape shape) => new(shape.Radius, shape.HalfSegment, 0f, 0f);
}
