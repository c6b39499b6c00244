/*
 * Turns colliders into world-space boxes and capsules and answers distance, overlap, nearest-point
 * and ray queries on them. Colliders build a WorldShape through Box or Capsule, which also work
 * out its enclosing Min and Max. Overlap first compares those enclosing boxes, then uses
 * CapsuleDistance if either shape is a capsule and BoxBox if neither is. CapsuleDistance treats a
 * capsule as its core segment, measures with SegmentBox or SegmentSegment and subtracts the radii;
 * CharacterBody steps by that distance and slides along the normal. Ray goes to RayBox, or
 * combines two spheres and a cylinder for a capsule. Nothing is kept between calls, so results
 * depend on the arguments alone.
 */
using System.Numerics;

namespace Brawnfield.Engine;

internal enum ShapeKind : byte { Box, Capsule }

/// <summary>
/// A collider in world space: an oriented box, or a segment with a radius (a sphere is a segment of length 0).
/// </summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which fields mean anything: a box fills the axes and Half, a capsule fills A, B and
    /// Radius, and the other kind's fields stay zero. Center, Min and Max are set for both.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 A, B;
    public float Radius;
    public Vector3 Min, Max;

    /// <summary>
    /// The rotation must be of unit length, because ToLocal and the tests below rely on the three
    /// axes being unit and perpendicular. Half is made positive so that a mirrored (negative) scale
    /// still gives a usable box.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(half),
        };
        // Each world axis collects the reach of all three box axes. With half sizes of 1 and a 45
        // degree turn about Y, the X reach is 0.707 + 0.707 = 1.414.
        var ext = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    /// <summary>
    /// Passing the same point twice makes a sphere, which is how SphereCollider uses it. The two
    /// ends are the centres of the round caps, so the shape reaches one radius beyond each.
    /// </summary>
    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    /// <summary>
    /// Dot products with the axes undo the rotation, which holds only while the axes are
    /// orthonormal. Use it on boxes only: a capsule's axes are zero and every point would map to
    /// zero.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 LocalDirToWorld(Vector3 v) => AxisX * v.X + AxisY * v.Y + AxisZ * v.Z;

    public readonly Vector3 ToWorld(Vector3 local) => Center + LocalDirToWorld(local);
}

/// <summary>Distance, overlap and ray tests between world shapes. All allocation-free.</summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.0003 counts as a
    /// point.
    /// </summary>
    private const float Epsilon = 1e-7f;

    /// <summary>
    /// The margin is the gap allowed between the pair, not a growth of each box, so it is added
    /// once per comparison. Boxes that just touch count as overlapping.
    /// </summary>
    public static bool AabbOverlap(in WorldShape a, in WorldShape b, float margin) =>
        a.Min.X - margin <= b.Max.X && b.Min.X - margin <= a.Max.X &&
        a.Min.Y - margin <= b.Max.Y && b.Min.Y - margin <= a.Max.Y &&
        a.Min.Z - margin <= b.Max.Z && b.Min.Z - margin <= a.Max.Z;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment this short has no usable direction, and dividing by its squared length could
        // blow up.
        if (len2 < Epsilon) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments; returns the squared distance between them.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Zero-length segments are handled first, since the general solution divides by both
        // squared lengths. Spheres arrive here as such points.
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments make denom about zero and have many closest pairs, so s starts
                // at 0 and the clamping of t below settles it. For (0,0)-(2,0) against
                // (1,1)-(3,1), s = 0 gives t = -0.5, t is clamped to 0 and s becomes 0.5: the
                // points are (1,0) and (1,1), squared distance 1.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end of the second segment, the old s no longer belongs
                // to the closest pair, so s is solved again for that end.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    private static Vector3 ClampToBox(Vector3 local, Vector3 half) =>
        Vector3.Clamp(local, -half, half);

    /// <summary>
    /// Zero for every point inside the box, so a segment that enters it has a flat stretch of
    /// minima.
    /// </summary>
    private static float BoxDist2(Vector3 la, Vector3 ld, float t, Vector3 half)
    {
        var p = la + ld * t;
        return (p - ClampToBox(p, half)).LengthSquared();
    }

    /// <summary>
    /// Signed distance from a segment to a box: positive when apart, negative (the depth of the segment's
    /// deepest point found) when it reaches inside. The normal points from the box toward the segment.
    /// </summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 normal, out Vector3 pointOnBox, out Vector3 pointOnSegment)
    {
        // In the box's own frame it is axis-aligned and centred at zero, so the nearest box point
        // is a plain clamp. Results go back to world space at the end.
        var la = box.ToLocal(a);
        var ld = box.ToLocal(b) - la;
        var half = box.Half;
        float t;
        if (ld.LengthSquared() < Epsilon) t = 0f;
        else if (AlongOneAxis(la, ld, half, out var tAxis)) t = tAxis;
        else
        {
            // Squared distance to a box is convex along a segment: golden-section search finds its minimum.
            const float g = 0.618034f;
            // Each pass keeps 0.618 of the interval and reuses one of the two samples, so it costs
            // one new evaluation. After 32 passes the interval is about 2e-7 wide.
            float lo = 0f, hi = 1f;
            var x1 = hi - g * (hi - lo);
            var x2 = lo + g * (hi - lo);
            var f1 = BoxDist2(la, ld, x1, half);
            var f2 = BoxDist2(la, ld, x2, half);
            for (var i = 0; i < 32; i++)
            {
                if (f1 < f2)
                {
                    hi = x2; x2 = x1; f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = BoxDist2(la, ld, x1, half);
                }
                else
                {
                    lo = x1; x1 = x2; f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = BoxDist2(la, ld, x2, half);
                }
            }
            t = (lo + hi) * 0.5f;
            // The search only approaches the ends, so both are tested exactly. A tie goes to the
            // start: if point a is already inside the box, t becomes 0 and the depth is measured
            // there.
            if (BoxDist2(la, ld, 0f, half) <= BoxDist2(la, ld, t, half)) t = 0f;
            if (BoxDist2(la, ld, 1f, half) < BoxDist2(la, ld, t, half)) t = 1f;
        }
        var p = la + ld * t;
        var q = ClampToBox(p, half);
        var diff = p - q;
        var dist = diff.Length();
        pointOnSegment = box.ToWorld(p);
        if (dist > 1e-6f)
        {
            normal = box.LocalDirToWorld(diff / dist);
            pointOnBox = box.ToWorld(q);
            return dist;
        }
        // Inside: leave through the nearest face.
        var dx = half.X - MathF.Abs(p.X);
        var dy = half.Y - MathF.Abs(p.Y);
        var dz = half.Z - MathF.Abs(p.Z);
        Vector3 localN;
        float depth;
        // Equal depths prefer X, then Z, and Y last, so a tie yields a side normal rather than an
        // up or down one. With half sizes of 1 and p = (0.9, 0, 0.2) the depths are 0.1, 1 and
        // 0.8: the normal is +X and the result -0.1.
        if (dx <= dy && dx <= dz) { depth = dx; localN = new Vector3(p.X >= 0 ? 1 : -1, 0, 0); }
        else if (dz <= dy) { depth = dz; localN = new Vector3(0, 0, p.Z >= 0 ? 1 : -1); }
        else { depth = dy; localN = new Vector3(0, p.Y >= 0 ? 1 : -1, 0); }
        normal = box.LocalDirToWorld(localN);
        pointOnBox = pointOnSegment + normal * depth;
        return -depth;
    }

    /// <summary>
    /// The closest parameter when the segment runs along one of the box's axes (an upright capsule by an upright
    /// box, by far the usual case): the other two coordinates are then fixed, so only the overlap along that axis matters.
    /// </summary>
    private static bool AlongOneAxis(Vector3 la, Vector3 ld, Vector3 half, out float t)
    {
        t = 0f;
        var a = Vector3.Abs(ld);
        // The tolerance scales with the segment's length, so long and short segments are judged
        // alike.
        var tiny = 1e-6f * (a.X + a.Y + a.Z);
        int axis;
        if (a.X <= tiny && a.Z <= tiny) axis = 1;
        else if (a.X <= tiny && a.Y <= tiny) axis = 2;
        else if (a.Y <= tiny && a.Z <= tiny) axis = 0;
        else return false;
        var s0 = axis == 0 ? la.X : axis == 1 ? la.Y : la.Z;
        var d = axis == 0 ? ld.X : axis == 1 ? ld.Y : ld.Z;
        // The segment's point nearest the box's middle along this axis is also its point nearest the slab [-h, h].
        var target = Math.Clamp(0f, MathF.Min(s0, s0 + d), MathF.Max(s0, s0 + d));
        // d cannot be zero here, because SegmentBox has already set aside point-like segments. A
        // segment from -3 to 1 along the axis has target 0 and t = 3/4; one from 2 to 4 has target
        // 2 and t = 0.
        t = Math.Clamp((target - s0) / d, 0f, 1f);
        return true;
    }

    /// <summary>Signed distance between a capsule (segment a-b, radius r) and a shape, with the normal from the shape toward the capsule.</summary>
    public static float CapsuleDistance(Vector3 a, Vector3 b, float radius, in WorldShape other, out Vector3 normal)
    {
        if (other.Kind == ShapeKind.Box)
            return SegmentBox(other, a, b, out normal, out _, out _) - radius;
        var d2 = SegmentSegment(a, b, other.A, other.B, out var c1, out var c2);
        var d = MathF.Sqrt(d2);
        // When the core segments meet there is no direction between them, so up stands in to keep
        // the normal at unit length.
        normal = d > 1e-6f ? (c1 - c2) / d : Vector3.UnitY;
        return d - radius - other.Radius;
    }

    /// <summary>True when two shapes come within <paramref name="margin"/> of each other.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, float margin)
    {
        if (!AabbOverlap(a, b, margin)) return false;
        if (a.Kind == ShapeKind.Capsule) return CapsuleDistance(a.A, a.B, a.Radius, b, out _) <= margin;
        // The arguments are swapped because CapsuleDistance takes the capsule first. That flips
        // the normal, which is discarded here.
        if (b.Kind == ShapeKind.Capsule) return CapsuleDistance(b.A, b.B, b.Radius, a, out _) <= margin;
        return BoxBox(a, b, margin);
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin)
    {
        // Entry i * 3 + j is the cosine between axis i of a and axis j of b, so either box can be
        // projected on the other's axes without more dot products.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        Span<float> ea = stackalloc float[] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[] { b.Half.X, b.Half.Y, b.Half.Z };
        for (var i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ai, Axis(b, j));
                // Nearly parallel edges give cross products close to zero, where rounding alone
                // could look like a gap. The small bias prevents such a false separation.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        }
        var tw = b.Center - a.Center;
        Span<float> t = stackalloc float[] { Vector3.Dot(tw, a.AxisX), Vector3.Dot(tw, a.AxisY), Vector3.Dot(tw, a.AxisZ) };
        // Face directions of a: the boxes are apart if the centre offset exceeds both reaches plus
        // the margin. Two aligned boxes with half sizes of 1 and centres 3 apart on X give 3 > 1 +
        // 1, so they are separate at margin 0.
        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb + margin) return false;
        }
        // Face directions of b, with the centre offset carried over from a's frame through r.
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j] + margin) return false;
        }
        // Cross products of one edge direction from each box catch edge-against-edge gaps that no
        // face direction shows. They are not normalised, since tt, ra and rb all carry the same
        // length factor.
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                var rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                var tt = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tt) > ra + rb + margin) return false;
            }
        }
        return true;
    }

    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return s.ToWorld(ClampToBox(s.ToLocal(p), s.Half));
        var c = ClosestOnSegment(p, s.A, s.B);
        var d = p - c;
        var len = d.Length();
        // Only points beyond the radius reach the division, so len is above zero there.
        return len <= s.Radius ? p : c + d / len * s.Radius;
    }

    /// <summary>
    /// Strict comparisons leave the surface itself outside, so a ray starting exactly on it and
    /// heading inward can still hit at distance 0.
    /// </summary>
    public static bool Contains(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var l = s.ToLocal(p);
            return MathF.Abs(l.X) < s.Half.X && MathF.Abs(l.Y) < s.Half.Y && MathF.Abs(l.Z) < s.Half.Z;
        }
        return (p - ClosestOnSegment(p, s.A, s.B)).LengthSquared() < s.Radius * s.Radius;
    }

    /// <summary>
    /// First entry of a ray (unit direction) into a shape within <paramref name="maxDistance"/>.
    /// A ray that starts inside a shape does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (s.Kind == ShapeKind.Box) return RayBox(s, origin, dir, maxDistance, ref distance, ref normal);
        // Needed because the parts are tested one by one: from the middle of a long capsule, a ray
        // toward one end would otherwise report entering that end's sphere.
        if (Contains(s, origin)) return false;
        var best = float.PositiveInfinity;
        var hitNormal = Vector3.Zero;
        // The three parts share best and hitNormal, and each replaces them only with an earlier
        // hit, so their order does not affect the distance.
        RaySphere(s.A, s.Radius, origin, dir, ref best, ref hitNormal);
        RaySphere(s.B, s.Radius, origin, dir, ref best, ref hitNormal);
        RayCylinder(s.A, s.B, s.Radius, origin, dir, ref best, ref hitNormal);
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        normal = hitNormal;
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, ref float distance, ref Vector3 normal)
    {
        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        if (MathF.Abs(o.X) < s.Half.X && MathF.Abs(o.Y) < s.Half.Y && MathF.Abs(o.Z) < s.Half.Z) return false;
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            // A ray parallel to this pair of faces either stays between them or misses the box;
            // skipping the axis also avoids dividing by almost zero.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var entrySign = -1f;
            // Entry is through the negative face unless the ray runs toward negative, when the two
            // crossings swap and the normal sign flips with them.
            if (t1 > t2) { (t1, t2) = (t2, t1); entrySign = 1f; }
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = entrySign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // The box is entered once the last pair of faces is entered. From local (-5, 0, 0) along
        // +X with half sizes of 1, the crossings are 4 and 6, so the hit is at 4 with normal -X. A
        // negative entry lies behind the origin.
        if (axis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = Axis(s, axis) * sign;
        return true;
    }

    private static void RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, ref float best, ref Vector3 normal)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, dir);
        var c = m.LengthSquared() - radius * radius;
        // Starting outside and heading away can never hit.
        if (c > 0f && b > 0f) return;
        var disc = b * b - c;
        if (disc < 0f) return;
        // The unit direction makes the quadratic's leading factor 1. From (-3, 0, 0) along +X at a
        // unit sphere on the origin, b = -3, c = 8 and disc = 1, so t = 3 - 1 = 2.
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t >= best) return;
        best = t;
        var n = origin + dir * t - center;
        // With a radius near zero the hit point is the centre and has no outward direction, so the
        // normal faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
    }

    private static void RayCylinder(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 dir, ref float best, ref Vector3 normal)
    {
        var axis = b - a;
        var length = axis.Length();
        if (length < 1e-6f) return;
        axis /= length;
        var m = origin - a;
        // Removing the part along the axis leaves a flat ray-against-circle problem. What remains
        // of the direction is no longer of unit length, so qa must stay in the quadratic.
        var dPerp = dir - axis * Vector3.Dot(dir, axis);
        var mPerp = m - axis * Vector3.Dot(m, axis);
        var qa = dPerp.LengthSquared();
        // A ray parallel to the axis never crosses the side wall; the end spheres handle it.
        if (qa < 1e-12f) return;
        var qb = Vector3.Dot(mPerp, dPerp);
        var qc = mPerp.LengthSquared() - radius * radius;
        var disc = qb * qb - qa * qc;
        if (disc < 0f) return;
        var t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0f || t >= best) return;
        var along = Vector3.Dot(m + dir * t, axis);
        // Hits past either end lie on the endless cylinder but not on the capsule, whose ends are
        // covered by the spheres.
        if (along < 0f || along > length) return;
        best = t;
        var p = origin + dir * t;
        normal = Vector3.Normalize(p - (a + axis * along));
    }
}
