/*
 * Answers geometric queries on placed shapes: the nearest point, whether two shapes overlap, and
 * where a ray enters one. Overlap turns a capsule into a sphere at the point of its segment
 * nearest the other shape, then runs a sphere-sphere or sphere-box test; two boxes go through
 * separating axes instead. Raycast picks a test by kind, and the capsule's ray test reuses the
 * sphere's for its ends. Box tests work in the box's own frame, so they need its axes to be unit
 * length and perpendicular. No state is kept between calls, and the out values describe a contact
 * only when the result is true.
 */
using System.Numerics;

namespace Gravenhold.Engine.Physics;

/// <summary>
/// Geometry of the three shapes: nearest points, overlap with a contact point and normal, and ray entry.
/// Every overlap normal points from the second shape toward the first (the way the first would be pushed out).
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 3e-5 units is treated
    /// as a point.
    /// </summary>
    private const float Eps = 1e-9f;

    // ------------------------------------------------------------------ nearest points

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Eps) return a;
        // The fraction along a-b of the projection of p, clamped to stay on the segment. With a =
        // (0,0,0), b = (4,0,0), p = (6,1,0) it is 24/16 = 1.5, clamped to 1, which gives b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The nearest pair of points of two segments.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Points on the segments are p1 + d1*s and p2 + d2*t with s and t in [0, 1]; the branches
        // below keep a zero-length segment from causing a division by zero.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            s = t = 0f;
        }
        else if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearly parallel segments make denom vanish; s = 0 is then a valid start, because
                // t is solved from it next.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for the clamped s. If it falls off the second segment, t is pinned to
                // that end and s must be solved again for it. For (0,0,0)-(2,0,0) and
                // (3,1,0)-(3,5,0): s = 1.5 clamps to 1, t = -0.25 becomes 0, s is again 1, giving
                // (2,0,0) and (3,1,0).
                t = (b * s + f) / e;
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
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; the point itself when it is inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                {
                    // Clamping in the box's frame leaves an inside point unchanged and moves an
                    // outside one to the surface.
                    var local = Vector3.Clamp(s.ToBoxLocal(p), -s.HalfExtents, s.HalfExtents);
                    return s.FromBoxLocal(local);
                }
            default:
                {
                    var core = s.Kind == ShapeKind.Sphere ? s.Center : ClosestOnSegment(p, s.P0, s.P1);
                    var d = p - core;
                    float len2 = d.LengthSquared();
                    // Besides handling inside points, this leaves len2 above zero for the division
                    // below.
                    if (len2 <= s.Radius * s.Radius) return p;
                    return core + d * (s.Radius / MathF.Sqrt(len2));
                }
        }
    }

    /// <summary>
    /// Stays squared because callers just compare results; inside the box it is 0. With half
    /// extents (1,1,1) and local point (3,0,2) the excess is (2,0,1), giving 5.
    /// </summary>
    private static float SqrDistanceToBox(in WorldShape box, Vector3 p)
    {
        var local = box.ToBoxLocal(p);
        var excess = Vector3.Max(Vector3.Abs(local) - box.HalfExtents, Vector3.Zero);
        return excess.LengthSquared();
    }

    // ------------------------------------------------------------------ overlap

    /// <summary>True when the shapes overlap or touch; the normal points from <paramref name="b"/> toward <paramref name="a"/>.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, out Vector3 point, out Vector3 normal)
    {
        // The order of the pair matters, since the normal must point toward a; box against box
        // falls to the default.
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return Spheres(a.Center, a.Radius, b.Center, b.Radius, out point, out normal);
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                return Spheres(a.Center, a.Radius, ClosestOnSegment(a.Center, b.P0, b.P1), b.Radius, out point, out normal);
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                return Spheres(ClosestOnSegment(b.Center, a.P0, a.P1), a.Radius, b.Center, b.Radius, out point, out normal);
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                {
                    ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
                    return Spheres(ca, a.Radius, cb, b.Radius, out point, out normal);
                }
            case (ShapeKind.Sphere, ShapeKind.Box):
                return SphereBox(a.Center, a.Radius, b, out point, out normal);
            case (ShapeKind.Box, ShapeKind.Sphere):
                {
                    bool hit = SphereBox(b.Center, b.Radius, a, out point, out normal);
                    // SphereBox points its normal at the sphere, which is b here, so it is flipped
                    // to point at a.
                    normal = -normal;
                    return hit;
                }
            case (ShapeKind.Capsule, ShapeKind.Box):
                // The segment point nearest the box decides the contact, so a sphere of the
                // capsule's radius there stands for the whole capsule.
                return SphereBox(NearestSegmentPointToBox(a.P0, a.P1, b), a.Radius, b, out point, out normal);
            case (ShapeKind.Box, ShapeKind.Capsule):
                {
                    bool hit = SphereBox(NearestSegmentPointToBox(b.P0, b.P1, a), b.Radius, a, out point, out normal);
                    normal = -normal;
                    return hit;
                }
            default:
                return Boxes(a, b, out point, out normal);
        }
    }

    private static bool Spheres(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 point, out Vector3 normal)
    {
        var d = ca - cb;
        float dist2 = d.LengthSquared();
        float sum = ra + rb;
        // Strictly greater, so spheres that just touch count as overlapping.
        if (dist2 > sum * sum)
        {
            point = normal = default;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        // Coinciding centres give no direction; world up keeps the normal at unit length.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        // Midway between the two surfaces along the line of centres.
        point = (cb + normal * rb + ca - normal * ra) * 0.5f;
        return true;
    }

    /// <summary>A sphere against a box; the normal points from the box toward the sphere.</summary>
    private static bool SphereBox(Vector3 c, float r, in WorldShape box, out Vector3 point, out Vector3 normal)
    {
        var local = box.ToBoxLocal(c);
        var h = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        // Exact equality works because clamping returns in-range components unchanged; a centre on
        // a face counts as inside.
        if (clamped == local)
        {
            // The centre is inside: leave through the nearest face.
            float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y), dz = h.Z - MathF.Abs(local.Z);
            // The axis with the least depth to a face; ties prefer X, then Y. With h = (2,1,3) and
            // local (1.5,0,0) the depths are 0.5, 1 and 3, so X wins.
            int axis = dx <= dy && dx <= dz ? 0 : dy <= dz ? 1 : 2;
            float sign = local[axis] >= 0f ? 1f : -1f;
            normal = box.AxisOf(axis) * sign;
            var face = local;
            face[axis] = h[axis] * sign;
            point = box.FromBoxLocal(face);
            return true;
        }
        var closest = box.FromBoxLocal(clamped);
        var diff = c - closest;
        float dist2 = diff.LengthSquared();
        if (dist2 > r * r)
        {
            point = normal = default;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        // A centre almost on the surface has no reliable direction to normalise, so the box's Y
        // axis is used.
        normal = dist > 1e-6f ? diff / dist : box.AxisY;
        point = closest;
        return true;
    }

    /// <summary>The point of segment a-b nearest to the box, by a golden-section search on the convex distance.</summary>
    private static Vector3 NearestSegmentPointToBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        var ab = b - a;
        if (ab.LengthSquared() < Eps) return a;
        // With this ratio one of the two samples can be reused after each cut, so a pass needs one
        // new distance. After 28 passes the interval is about 1.4e-6 of the segment.
        const float invPhi = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - invPhi * (hi - lo), x2 = lo + invPhi * (hi - lo);
        float f1 = SqrDistanceToBox(box, a + ab * x1), f2 = SqrDistanceToBox(box, a + ab * x2);
        for (int i = 0; i < 28; i++)
        {
            // The distance is convex along the segment, so when f1 <= f2 a minimum lies in [lo,
            // x2] and the rest can be dropped.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - invPhi * (hi - lo);
                f1 = SqrDistanceToBox(box, a + ab * x1);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + invPhi * (hi - lo);
                f2 = SqrDistanceToBox(box, a + ab * x2);
            }
        }
        // The ends are candidates too: the search only narrows inside the interval.
        float t = (lo + hi) * 0.5f;
        float best = SqrDistanceToBox(box, a + ab * t);
        // Strict comparison: on a tie, as when the whole segment is inside the box, the searched
        // point is kept rather than an end.
        if (SqrDistanceToBox(box, a) < best) { t = 0f; best = SqrDistanceToBox(box, a); }
        if (SqrDistanceToBox(box, b) < best) t = 1f;
        return a + ab * t;
    }

    /// <summary>Two oriented boxes by separating axes; the normal is the axis of least penetration.</summary>
    private static bool Boxes(in WorldShape a, in WorldShape b, out Vector3 point, out Vector3 normal)
    {
        var t = a.Center - b.Center;
        float best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        // Three face axes of each box, then the nine cross products of their edges. For i = 11, i
        // - 6 = 5 selects a's axis 1 and b's axis 2.
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis = i switch
            {
                < 3 => a.AxisOf(i),
                < 6 => b.AxisOf(i - 3),
                _ => Vector3.Cross(a.AxisOf((i - 6) / 3), b.AxisOf((i - 6) % 3)),
            };
            if (i >= 6)
            {
                float len2 = axis.LengthSquared();
                if (len2 < 1e-8f) continue; // parallel edges: covered by the face axes
                // Unit length is needed for overlaps on different axes to be comparable as
                // distances.
                axis /= MathF.Sqrt(len2);
            }
            // Half the length of the box's shadow on the axis; rb is the same for b.
            float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(a.AxisX, axis))
                       + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis))
                       + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
            float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(b.AxisX, axis))
                       + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis))
                       + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
            float dist = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap proves the boxes apart; an overlap of exactly 0 is touching and
            // goes on.
            if (overlap < 0f)
            {
                point = normal = default;
                return false;
            }
            // The margin makes near ties keep the earlier axis, so face axes win over edge axes
            // and rounding does not flip the choice.
            if (overlap < best - 1e-6f)
            {
                best = overlap;
                // dist is a's offset from b along the axis, so its sign turns the normal toward a.
                bestAxis = dist >= 0f ? axis : -axis;
            }
        }
        normal = bestAxis;
        // An estimate taken midway between each box's point nearest the other's centre. Boxes of
        // half extent 1 at x = 0 and x = 1.5 give x = 1 and x = 0.5, so the contact is at 0.75.
        point = (ClosestPoint(a, b.Center) + ClosestPoint(b, a.Center)) * 0.5f;
        return true;
    }

    // ------------------------------------------------------------------ rays

    /// <summary>
    /// Where a ray of unit direction enters the shape, within <paramref name="maxDistance"/>. A ray that starts
    /// inside a shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(s.Center, s.Radius, origin, dir, out distance, out normal),
            ShapeKind.Capsule => RayCapsule(s, origin, dir, out distance, out normal),
            _ => RayBox(s, origin, dir, out distance, out normal),
        };
        // The range is checked last, so a hit beyond maxDistance returns false with distance and
        // normal still filled in.
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Solves the quadratic for a unit d, whose leading coefficient is then 1. From (0,0,-5) along
    /// +Z at a unit sphere on the origin: b = -5, cc = 24, disc = 1, distance = 4.
    /// </summary>
    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false; // starts inside
        if (b > 0f) return false; // outside and pointing away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        // Rounding can push a start just outside the surface slightly negative.
        if (distance < 0f) distance = 0f;
        normal = ScaledNormal(o + d * distance - c, r);
        return true;
    }

    /// <summary>A surface offset divided by the radius it is known to have: the unit normal there.</summary>
    private static Vector3 ScaledNormal(Vector3 offset, float radius) => radius > 1e-9f ? offset / radius : Vector3.UnitY;

    private static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = s.Radius;
        // Must come first: a start in the middle of the capsule can be outside both end spheres,
        // and the ray would then report a hit on one from within.
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, s.P0, s.P1)) <= r * r) return false; // starts inside

        // The capsule is the union of a clipped cylinder and two end spheres; the ray enters it where it first
        // enters one of them.
        bool any = false;
        float best = float.MaxValue;
        var axisVec = s.P1 - s.P0;
        float len = axisVec.Length();
        if (len > 1e-6f)
        {
            var axis = axisVec / len;
            var m = o - s.P0;
            // Removing the parts along the axis leaves a ray against a circle. dp is not unit
            // length, so the full quadratic is used below.
            var dp = d - axis * Vector3.Dot(d, axis);
            var mp = m - axis * Vector3.Dot(m, axis);
            float a = dp.LengthSquared();
            // A ray parallel to the axis cannot enter through the side; the end spheres decide.
            if (a > 1e-12f)
            {
                float b = 2f * Vector3.Dot(mp, dp);
                float c = mp.LengthSquared() - r * r;
                float disc = b * b - 4f * a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / (2f * a);
                    if (t >= 0f)
                    {
                        float along = Vector3.Dot(m + d * t, axis);
                        // The cylinder solved above is endless, so entries beyond either end of
                        // the segment are dropped.
                        if (along >= 0f && along <= len)
                        {
                            any = true;
                            best = t;
                            normal = ScaledNormal(mp + dp * t, r);
                        }
                    }
                }
            }
        }
        if (RaySphere(s.P0, r, o, d, out float t0, out var n0) && t0 < best)
        {
            any = true;
            best = t0;
            normal = n0;
        }
        if (RaySphere(s.P1, r, o, d, out float t1, out var n1) && t1 < best)
        {
            any = true;
            best = t1;
            normal = n1;
        }
        distance = any ? best : 0f;
        return any;
    }

    /// <summary>
    /// Cuts the ray against three pairs of parallel faces; it is in the box from the latest entry
    /// to the earliest exit. With half extents 1, a start at local (-3,0,0) and direction +X, X
    /// gives 2 and 4, so it enters at 2 with normal -X.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var lo = s.ToBoxLocal(o);
        var ld = new Vector3(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        var h = s.HalfExtents;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to these faces stays between them or outside them throughout;
                // this also avoids dividing by zero.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            // Moving in the positive direction enters by the low face, normal -1; the swap below
            // handles the opposite direction.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = i;
                enterSign = sign;
            }
            if (t2 < tExit) tExit = t2;
            // The ray left one pair of faces before entering another, so it misses.
            if (tEnter > tExit) return false;
        }
        // tEnter of exactly 0, a start on a face heading inward, still counts as a hit.
        if (enterAxis < 0 || tEnter < 0f) return false; // starts inside, or the box is behind
        distance = tEnter;
        normal = s.AxisOf(enterAxis) * enterSign;
        return true;
    }
}
