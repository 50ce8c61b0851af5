using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trellan.Platform;

/// <summary>
/// A hinge (knees, elbows): the bodies keep the anchor in common and turn only about <see cref="Axis"/>, from
/// <see cref="MinAngle"/> to <see cref="MaxAngle"/> degrees away from the pose they had when the joint took hold.
/// </summary>
public sealed class HingeJoint : Joint
{
    /// <summary>The hinge axis in this object's space.</summary>
    public Vector3 Axis = Vector3.UnitX;
    public float MinAngle = -90f;
    public float MaxAngle = 90f;

    private protected override void Build(World world, JBody a, JBody b, Vector3 worldAnchor)
    {
        // The solver measures the other body's turn against this one; about the reversed axis its angle is this
        // body's own turn, so the limits mean what they say.
        var axis = MathX.SafeNormalize(Transform.TransformDirection(-Axis));
        if (axis == Vector3.Zero) axis = Vector3.UnitX;
        float min = Math.Clamp(MathF.Min(MinAngle, MaxAngle), -179f, 179f);
        float max = Math.Clamp(MathF.Max(MinAngle, MaxAngle), -179f, 179f);
        // The angle limit first, then the shared anchor: the order the solver takes them in.
        Take<HingeAngle>(world, a, b).Initialize(ToJ(axis), AngularLimit.FromDegree(min, max));
        Take<BallSocket>(world, a, b).Initialize(ToJ(worldAnchor));
    }
}
