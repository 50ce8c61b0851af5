using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trellan.Platform;

/// <summary>
/// A ball and socket (hips, shoulders, neck): the bodies keep the anchor in common and turn freely about it, within
/// a cone of <see cref="SwingLimit"/> degrees around <see cref="Axis"/> and a twist of ±<see cref="TwistLimit"/>
/// degrees about it. A limit of 180 or more leaves that motion free.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    /// <summary>The limb's direction in this object's space (the cone's axis and the twist axis).</summary>
    public Vector3 Axis = Vector3.UnitY;
    public float SwingLimit = 180f;
    public float TwistLimit = 180f;

    private protected override void Build(World world, JBody a, JBody b, Vector3 worldAnchor)
    {
        var socket = Take<BallSocket>(world, a, b);
        socket.Initialize(ToJ(worldAnchor));
        var axis = MathX.SafeNormalize(Transform.TransformDirection(Axis));
        if (axis == Vector3.Zero) return;
        if (SwingLimit > 0f && SwingLimit < 180f)
        {
            var cone = Take<ConeLimit>(world, a, b);
            cone.Initialize(ToJ(axis), AngularLimit.FromDegree(0f, SwingLimit));
        }
        if (TwistLimit >= 0f && TwistLimit < 180f)
        {
            var twist = Take<TwistAngle>(world, a, b);
            twist.Initialize(ToJ(axis), ToJ(axis), AngularLimit.FromDegree(-TwistLimit, TwistLimit));
        }
    }
}
