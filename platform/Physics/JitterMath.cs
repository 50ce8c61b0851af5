using System.Numerics;
using Jitter2.LinearMath;

namespace Trellan.Platform;

/// <summary>Conversions between System.Numerics and Jitter2 types (same axes and quaternion layout).</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToN(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToN(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f;
    /// <summary>Shape sizes (x, y, z) within 2 % of each other and the same revision (w): small changes, such as a
    /// piece shrinking away, do not rebuild the simulation shape every step.</summary>
    public static bool SameShape(Vector4 a, Vector4 b) =>
        a.W == b.W && Close(a.X, b.X) && Close(a.Y, b.Y) && Close(a.Z, b.Z);

    /// <summary>Offsets within 2 % of their length (and a tenth of a millimetre) of each other.</summary>
    public static bool SameOffset(Vector3 a, Vector3 b) =>
        Vector3.Distance(a, b) <= 0.02f * MathF.Max(a.Length(), b.Length()) + 1e-4f;

    private static bool Close(float a, float b) => MathF.Abs(a - b) <= 0.02f * MathF.Max(MathF.Abs(a), MathF.Abs(b)) + 1e-6f;
    public static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;
}
