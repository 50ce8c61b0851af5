using System.Numerics;

namespace Trellan.Platform;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, as the renderer draws it now.</summary>
public struct Particle
{
    /// <summary>World position, or local to the effect's object when the effect does not simulate in world space.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    /// <summary>Current colour (the start colour faded over the particle's life).</summary>
    public Color Color;
    public float StartSize;
    /// <summary>Current edge length in world units.</summary>
    public float Size;
    public float Age;
    public float Lifetime;
    /// <summary>Spin axis and angle in degrees, for cube and mesh particles.</summary>
    public Vector3 Axis;
    public float Angle;
    public float AngularSpeed;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
    public readonly Quaternion Rotation => MathX.AngleAxis(Angle, Axis);
}
