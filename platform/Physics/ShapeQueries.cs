/*
 * Answers geometric questions about boxes, spheres and capsules in world space: nearest point,
 * overlap, and where a ray enters. Three public entry points, ClosestPoint, Overlap and Raycast,
 * pick a routine by ShapeKind. A capsule is handled as a segment with a radius, so its tests
 * reduce to distances from that segment, while box tests project onto the box's three axes and
 * rely on those being perpendicular and of unit length. Nothing is kept between calls, so they can
 * come in any order. PhysicsWorld uses Overlap for its box and ball queries and ClosestPoint to
 * measure the distance to a body.
 */
using System.Numerics;

namespace Trellan.Platform;

/// <summary>Exact overlap, closest-point and ray tests between world shapes (boxes, spheres, capsules).</summary>
internal static class ShapeQueries
{
    /// <summary>
    /// The scale differs by use: ClosestPointOnSegment and SegmentBoxDistanceSquared square it to
    /// bound a length, but SegmentSegmentDistanceSquared compares it with squared lengths directly,
    /// so there a segment up to 0.001 long counts as a point.
    /// </summary>
    private const float Epsilon = 1e-6f;

    // ---- closest points ----

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when it lies inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return ClosestPointOnBox(s, p);
            case ShapeKind.Sphere: return ClosestPointOnBall(s.Center, s.Radius, p);
            case ShapeKind.Capsule:
                // A capsule is the union of balls centred along its segment, so the ball around
                // the segment point nearest to p holds the answer.
                return ClosestPointOnBall(ClosestPointOnSegment(s.SegmentStart, s.SegmentEnd, p), s.Radius, p);
            // A shape of kind None yields its centre, not p; DistanceToBody skips such shapes
            // before asking.
            default: return s.Center;
        }
    }

    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        // The offset is measured along each box axis, limited to the half extents and turned back
        // into a world point. For an unrotated box at the origin with half extents of 1, (3, 0.5,
        // 0) becomes (1, 0.5, 0); a point inside is not limited on any axis and comes back
        // unchanged but for rounding.
        var d = p - box.Center;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.HalfExtents.X, box.HalfExtents.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.HalfExtents.Y, box.HalfExtents.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.HalfExtents.Z, box.HalfExtents.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    private static Vector3 ClosestPointOnBall(Vector3 center, float radius, Vector3 p)
    {
        var d = p - center;
        float len = d.Length();
        // The inside case also catches p at the centre, where len is 0 and the division would
        // fail.
        return len <= radius ? p : center + d * (radius / len);
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment with almost no length has no usable direction, and dividing by len2 would blow
        // up.
        if (len2 < Epsilon * Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points of two segments).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        // The closest points are p1 + d1 * s and p2 + d2 * t, with s and t kept in 0..1. For
        // (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0), s is 0.5 and t comes out as -0.5; t is then set to
        // 0, s is worked out again as 0.5, and the result is 1.
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) return r.LengthSquared();
        if (a <= Epsilon) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom nears 0 when the segments are parallel; many pairs are then equally near,
                // so s starts at 0 and the lines below find the matching t.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is pinned to an end of the second segment, the earlier s no longer fits,
                // so s is recomputed as the nearest point to that end.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    // ---- overlaps ----

    /// <summary>True when the two shapes touch or overlap.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.None || b.Kind == ShapeKind.None) return false;
        // Swapping puts the lower ShapeKind first, so only half of the pairs need code. The
        // default cases below mean "capsule" only because Capsule is the highest value and None is
        // already gone; keep that in mind when changing the enum's order.
        if (a.Kind > b.Kind) return Overlap(b, a);
        switch (a.Kind)
        {
            case ShapeKind.Box:
                switch (b.Kind)
                {
                    case ShapeKind.Box: return BoxBox(a, b);
                    // Squared distances avoid a root, and equality counts as touching.
                    case ShapeKind.Sphere: return Vector3.DistanceSquared(ClosestPointOnBox(a, b.Center), b.Center) <= b.Radius * b.Radius;
                    default: return SegmentBoxDistanceSquared(b.SegmentStart, b.SegmentEnd, a) <= b.Radius * b.Radius;
                }
            case ShapeKind.Sphere:
            {
                if (b.Kind == ShapeKind.Sphere)
                {
                    float r = a.Radius + b.Radius;
                    return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
                }
                float rc = a.Radius + b.Radius;
                return Vector3.DistanceSquared(ClosestPointOnSegment(b.SegmentStart, b.SegmentEnd, a.Center), a.Center) <= rc * rc;
            }
            default:
            {
                float r = a.Radius + b.Radius;
                return SegmentSegmentDistanceSquared(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd) <= r * r;
            }
        }
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // r[i, j] expresses b's axis j in a's frame.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, Axis(b, j));
                r[i * 3 + j] = v;
                ar[i * 3 + j] = MathF.Abs(v) + Epsilon; // guards the cross products of parallel edges
            }
        }
        // From here on all is measured in a's frame: t is the offset between the centres along a's
        // axes.
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ) };
        var ea = a.HalfExtents; var eb = b.HalfExtents;

        // On a's own axes, a reaches its half extent and b the sum of its half extents weighted by
        // ar. Unrotated boxes with half extents of 1 and centres 2.5 apart on X are separated, as
        // 2.5 exceeds about 2.
        for (int i = 0; i < 3; i++)
        {
            float ra = ea[i];
            float rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            float rb = eb[j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + rb) return false;
        }
        // The last nine axes are the cross products of an edge of a and an edge of b, needed for
        // boxes that pass edge to edge with no face axis between them. They are not normalised,
        // which is harmless since dist, ra and rb scale alike.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Squared distance between a segment and a box. The distance to a convex set is convex along the
    /// segment, so a golden-section search finds the nearest point.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 p, Vector3 q, in WorldShape box)
    {
        if (Vector3.DistanceSquared(p, q) < Epsilon * Epsilon) return Vector3.DistanceSquared(ClosestPointOnBox(box, p), p);
        // Crossing is settled exactly first, because the search below could stop at a small
        // positive distance.
        if (SegmentHitsBox(p, q, box)) return 0f;
        const float invPhi = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - invPhi * (hi - lo), x2 = lo + invPhi * (hi - lo);
        float f1 = PointBoxDistanceSquared(Vector3.Lerp(p, q, x1), box);
        float f2 = PointBoxDistanceSquared(Vector3.Lerp(p, q, x2), box);
        // Each round keeps about 0.618 of the bracket and reuses one of the two samples, so it
        // costs one new evaluation. After 28 rounds the bracket is about 1.4e-6 of the segment.
        for (int i = 0; i < 28; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - invPhi * (hi - lo); f1 = PointBoxDistanceSquared(Vector3.Lerp(p, q, x1), box); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + invPhi * (hi - lo); f2 = PointBoxDistanceSquared(Vector3.Lerp(p, q, x2), box); }
        }
        float best = MathF.Min(f1, f2);
        // The samples lie inside the bracket and only approach its ends, so both end points are
        // measured on their own.
        best = MathF.Min(best, PointBoxDistanceSquared(p, box));
        return MathF.Min(best, PointBoxDistanceSquared(q, box));
    }

    private static float PointBoxDistanceSquared(Vector3 p, in WorldShape box) => Vector3.DistanceSquared(ClosestPointOnBox(box, p), p);

    private static bool SegmentHitsBox(Vector3 p, Vector3 q, in WorldShape box)
    {
        var o = p - box.Center;
        var d = q - p;
        // The range starts as the segment itself, 0 at p and 1 at q, and each pair of faces
        // narrows it; an empty range means a miss.
        float tMin = 0f, tMax = 1f;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(box, i);
            float oi = Vector3.Dot(o, axis), di = Vector3.Dot(d, axis), e = box.HalfExtents[i];
            if (MathF.Abs(di) < Epsilon)
            {
                // A segment parallel to these faces can't cross them, so it is either between them
                // all along or misses the box.
                if (oi < -e || oi > e) return false;
                continue;
            }
            float t1 = (-e - oi) / di, t2 = (e - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1); tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        return true;
    }

    // ---- rays ----

    /// <summary>Where a ray (unit direction) first enters the shape. A ray that starts inside the shape does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, origin, direction, out distance, out normal);
            case ShapeKind.Sphere:
                // Leaving the switch here reports a miss through the shared lines below, which
                // also set the out values.
                if (Vector3.DistanceSquared(origin, s.Center) <= s.Radius * s.Radius) break;
                return RaySphere(s.Center, s.Radius, origin, direction, out distance, out normal);
            case ShapeKind.Capsule: return RayCapsule(s, origin, direction, out distance, out normal);
        }
        distance = 0f; normal = Vector3.Zero;
        return false;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var o = origin - box.Center;
        // Unlike SegmentHitsBox, the range is open at both ends, so an origin inside the box gives
        // a negative tMin that can be told apart from a real entry.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1; float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(box, i);
            float oi = Vector3.Dot(o, axis), di = Vector3.Dot(direction, axis), e = box.HalfExtents[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -e || oi > e) return false;
                continue;
            }
            float t1 = (-e - oi) / di, t2 = (e - oi) / di;
            // The sign tells which face is entered: -1 for the one at -e, 1 for the one at +e when
            // the ray runs against the axis. From (-3,0,0) along +X, a box with half extents of 1
            // at the origin gives tMin 2 and a normal of -X.
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (enterAxis < 0 || tMin < 0f) return false; // starts inside (or the box lies behind)
        distance = tMin;
        normal = Axis(box, enterAxis) * enterSign;
        return true;
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - radius * radius;
        // The origin is outside and the ray points away from the centre.
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root of t² + 2bt + c = 0 is the entry; this form holds only for a unit
        // direction. With the centre 5 ahead and a radius of 1, b is -5, c is 24 and t is 4. An
        // origin inside makes it negative.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) return false;
        distance = t;
        normal = MathX.SafeNormalize(origin + direction * t - center);
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var a = s.SegmentStart; var b = s.SegmentEnd;
        // This must come first: a ray starting in the cylindrical part could otherwise hit an end
        // ball from within the capsule.
        if (Vector3.DistanceSquared(ClosestPointOnSegment(a, b, origin), origin) <= s.Radius * s.Radius) return false;
        float best = float.PositiveInfinity;
        // Whole balls are tested at both ends. Where a ball's surface lies buried in the cylinder,
        // the side is entered earlier, so taking the smallest distance gives the true entry.
        if (RaySphere(a, s.Radius, origin, direction, out float t, out var n) && t < best) { best = t; normal = n; }
        if (RaySphere(b, s.Radius, origin, direction, out t, out n) && t < best) { best = t; normal = n; }

        var u = s.AxisY; float len = 2f * s.HalfSegment;
        var m = origin - a;
        // Removing the parts along u reduces the side to a ray against a circle. This needs AxisY
        // to point from SegmentStart to SegmentEnd.
        var dp = direction - u * Vector3.Dot(direction, u);
        var mp = m - u * Vector3.Dot(m, u);
        float qa = dp.LengthSquared();
        // A ray practically parallel to the axis can enter only through an end ball, and dividing
        // by qa would fail.
        if (qa > 1e-12f)
        {
            float qb = Vector3.Dot(mp, dp), qc = mp.LengthSquared() - s.Radius * s.Radius;
            float disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / qa;
                float along = Vector3.Dot(m + direction * tc, u);
                // Only the stretch between the segment's ends belongs to the side; beyond it the
                // cylinder is imaginary and the end balls decide.
                if (tc >= 0f && along >= 0f && along <= len && tc < best)
                {
                    best = tc;
                    normal = MathX.SafeNormalize(mp + dp * tc);
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
}
