using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trellan.Platform;

/// <summary>
/// The convex hull of a set of points, as the simulation's point-cloud shape sees it (the same support points, ties
/// going to the last point, its centre of mass as centre, the same box and mass properties), but with points that can
/// be replaced while the shape is out of the simulation: a pooled piece given a new mesh, or shrinking, keeps its
/// shape instead of making a new one.
/// </summary>
internal sealed class HullShape : RigidBodyShape
{
    /// <summary>Below this volume the simulation takes a point cloud as flat.</summary>
    private const float MinVolume = 1e-12f;

    private JVector[] _points = new JVector[HullPoints.MostPoints];
    private int _count;
    private JSymmetricMatrix _inertia;
    private JVector _centerOfMass;
    private float _mass;
    // The points and mass properties at the last full fill, which a uniform rescale scales.
    private JVector[] _basePoints = new JVector[HullPoints.MostPoints];
    private JSymmetricMatrix _baseInertia;
    private JVector _baseCenter;
    private float _baseMass;

    /// <summary>What the points were last filled from, and at which version and scale (kept by the collider).</summary>
    public object? FilledFrom;
    public int FilledVersion;
    public System.Numerics.Vector3 FilledScale;

    /// <summary>Takes the points (copied) and works out the hull's mass properties; false when they enclose no volume.</summary>
    public bool Fill(List<JVector> points)
    {
        var span = CollectionsMarshal.AsSpan(points);
        if (_points.Length < span.Length)
        {
            _points = new JVector[span.Length];
            _basePoints = new JVector[span.Length];
        }
        span.CopyTo(_points);
        span.CopyTo(_basePoints);
        _count = span.Length;
        if (_count == 0) return false;
        var points_ = new Points(_points, _count);
        long mark = LibraryAllocations.Mark();
        ShapeHelper.CalculateMassInertia(in points_, out _baseInertia, out _baseCenter, out _baseMass, Subdivisions);
        LibraryAllocations.Library(mark);
        _inertia = _baseInertia;
        _centerOfMass = _baseCenter;
        _mass = _baseMass;
        return _mass >= MinVolume;
    }

    /// <summary>
    /// The hull of the last filled points scaled by <paramref name="factor"/> about the origin: mass, centre and inertia
    /// follow by their powers of the factor. A hull scaled to nothing (a piece at the very end of its shrink) keeps the
    /// least volume the simulation takes, about a tenth of a millimetre across.
    /// </summary>
    public void Rescale(float factor)
    {
        if (_baseMass > 0f) factor = MathF.Max(factor, MathF.Cbrt(2f * MinVolume / _baseMass));
        for (int i = 0; i < _count; i++) _points[i] = _basePoints[i] * factor;
        float f2 = factor * factor;
        _mass = _baseMass * f2 * factor;
        _centerOfMass = _baseCenter * factor;
        _inertia = _baseInertia * (f2 * f2 * factor);
    }

    public override void SupportMap(in JVector direction, out JVector result) => result = Support(_points, _count, direction);

    public override void GetCenter(out JVector point) => point = _centerOfMass;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = _inertia;
        com = _centerOfMass;
        mass = _mass;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var max = new JVector(Support(_points, _count, JVector.UnitX).X, Support(_points, _count, JVector.UnitY).Y, Support(_points, _count, JVector.UnitZ).Z);
        var min = new JVector(Support(_points, _count, -JVector.UnitX).X, Support(_points, _count, -JVector.UnitY).Y, Support(_points, _count, -JVector.UnitZ).Z);
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var r = JMatrix.CreateFromQuaternion(orientation);
        var c = JVector.Transform(centre, orientation) + position;
        var reach = new JVector(
            MathF.Abs(r.M11) * half.X + MathF.Abs(r.M12) * half.Y + MathF.Abs(r.M13) * half.Z,
            MathF.Abs(r.M21) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M23) * half.Z,
            MathF.Abs(r.M31) * half.X + MathF.Abs(r.M32) * half.Y + MathF.Abs(r.M33) * half.Z);
        box = new JBoundingBox(c - reach, c + reach);
    }

    /// <summary>The subdivision the simulation's own hull shapes work out their mass properties at.</summary>
    private const int Subdivisions = 4;

    // The last of equally extreme points, as the simulation's vertex support map picks.
    private static JVector Support(JVector[] points, int count, in JVector d)
    {
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            var p = points[i];
            float dot = p.X * d.X + p.Y * d.Y + p.Z * d.Z;
            if (dot >= bestDot) { bestDot = dot; best = i; }
        }
        return points[best];
    }

    private readonly struct Points(JVector[] points, int count) : Jitter2.Collision.ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) => result = Support(points, count, direction);

        public void GetCenter(out JVector point)
        {
            var sum = JVector.Zero;
            for (int i = 0; i < count; i++) sum += points[i];
            point = sum * (1f / count);
        }
    }
}
